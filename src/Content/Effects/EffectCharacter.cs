/*
 * Builds the horned, winged character that the effect actions are played on, and the clips it
 * moves by. Build passes one of two looks to CharacterFactory, strips the Animator, hangs extra
 * meshes and named empty points on the rig's bones, then hands the posing to a ClipPlayer that
 * starts on the variant's idle. The clips come from LibraryA or LibraryB, which call Clips on
 * first use and keep the result in a static field, so characters of one variant share one
 * PoseLibrary. ClipNames ties the two halves together: Build and Clips both pick names by position
 * in its array.
 */
using System.Numerics;
using SchoolTown.Content.Characters;
using SchoolTown.Engine;
using static SchoolTown.Engine.RigBone;

namespace SchoolTown.Content.Effects;

/// <summary>
/// The effect character in its two variants: our rig with horns, wings and a tail, the bone points the effect
/// behaviours look up ("Head_null", "RightHanditem_Null", "b_lip_center"), and a clip player with the clips of
/// each variant.
/// </summary>
public static class EffectCharacter
{
    public const string RootName = "succubus";

    public static readonly CharacterLook LookA = new()
    {
        label = "Variant A", female = true, skirt = true, outfit = Outfit.Dancer, hair = HairStyle.Long, hairColor = HairColor.Purple,
        skin = Skin.Fair, eyeColor = new(0.75f, 0.15f, 0.35f), topColor = new(0.2f, 0.08f, 0.25f), bottomColor = new(0.3f, 0.1f, 0.35f),
        accentColor = new(0.95f, 0.3f, 0.55f), shoeColor = new(0.15f, 0.05f, 0.15f), sockColor = new(0.15f, 0.05f, 0.15f),
    };

    public static readonly CharacterLook LookB = new()
    {
        label = "Variant B", female = true, skirt = true, outfit = Outfit.Dancer, hair = HairStyle.TwinTails, hairColor = HairColor.Silver,
        skin = Skin.Light, eyeColor = new(0.85f, 0.6f, 0.1f), topColor = new(0.55f, 0.05f, 0.1f), bottomColor = new(0.12f, 0.05f, 0.08f),
        accentColor = new(0.95f, 0.8f, 0.3f), shoeColor = new(0.1f, 0.05f, 0.05f), sockColor = new(0.1f, 0.05f, 0.05f),
    };

    public static GameObject Build(bool variantB)
    {
        // The factory must have put a Rig and a Face on the root: both are used below without a
        // null check.
        var root = CharacterFactory.Build(variantB ? LookB : LookA, RootName);
        var rig = root.GetComponent<Rig>()!;
        // The effect character has no animator: the clip player poses the rig.
        var animator = root.GetComponent<Animator>()!;
        // The rig and the face let go of the animator as it is destroyed, so neither is left
        // holding a dead component. DestroyImmediate removes it at once, before the ClipPlayer
        // arrives to pose the same bones.
        rig.animator = null;
        rig.library = null;
        EngineObject.DestroyImmediate(animator);
        root.GetComponent<Face>()!.animator = null;
        var head = rig[Head]!;
        var chest = rig[Chest]!;
        var hips = rig[Hips]!;
        var horn = new Material("Horn", new Color(0.18f, 0.12f, 0.16f));
        var wing = new Material("Wing", variantB ? new Color(0.35f, 0.05f, 0.08f) : new Color(0.22f, 0.08f, 0.3f));
        // side is -1, then 1. The x position and the y and z angles change sign with it, which
        // mirrors the part across the body's middle: the wing sits at x = -0.22, then at 0.22,
        // with height, depth and scale unchanged.
        for (int side = -1; side <= 1; side += 2)
        {
            Part(head, PrimitiveType.Capsule, new Vector3(0.07f * side, 0.27f, 0.02f), new Vector3(0.035f, 0.06f, 0.035f), horn, new Vector3(-20f, 0, -25f * side));
            Part(chest, PrimitiveType.Box, new Vector3(0.22f * side, 0.12f, -0.16f), new Vector3(0.38f, 0.3f, 0.02f), wing, new Vector3(0, -25f * side, 20f * side));
        }
        Part(hips, PrimitiveType.Capsule, new Vector3(0, -0.05f, -0.2f), new Vector3(0.03f, 0.2f, 0.03f), wing, new Vector3(-50f, 0, 0));
        // These points are looked up by exact name, so the spelling and case must stay. As
        // children of a bone they move with it: an effect placed at the hand point follows the
        // arm.
        Point(head, "Head_null", new Vector3(0, 0.34f, 0.02f));
        Point(head, "b_lip_center", new Vector3(0, 0.035f, 0.14f));
        Point(rig[HandR]!, "RightHanditem_Null", new Vector3(0, -0.09f, 0.03f));
        var player = root.AddComponent<ClipPlayer>();
        // Library, rig and wrap mode are in place before Play, which is given only a clip name.
        // The prefix passed to ClipNames must be the one the chosen library was built with, or the
        // name will not be in it.
        player.library = variantB ? LibraryB : LibraryA;
        player.rig = rig;
        // The character stands in its idle loop from the start: an action that asks for the idle only once its own
        // time is up (magic) would otherwise stand in the bare rig until then.
        player.wrapMode = WrapMode.Loop;
        player.Play(ClipNames(variantB ? "succubus_b" : "succubus_a")[0]);
        return root;
    }

    /// <summary>
    /// Position, scale and angles are local to the bone, so the part moves with it as the clips
    /// pose the rig. The object is named after its primitive type, so the horns and the tail are
    /// all called Capsule.
    /// </summary>
    private static void Part(Transform parent, PrimitiveType type, Vector3 pos, Vector3 scale, Material m, Vector3 euler)
    {
        var go = new GameObject(type.ToString(), parent);
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
        go.transform.localRotation = Rotation.Euler(euler);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(type);
        mr.material = m;
    }

    private static void Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
    }

    /// <summary>
    /// Filled on first use by the two properties below and then reused, so a change made to a
    /// library reaches all characters of that variant.
    /// </summary>
    private static PoseLibrary? s_a, s_b;
    public static PoseLibrary LibraryA => s_a ??= Clips("succubus_a", variantB: false);
    public static PoseLibrary LibraryB => s_b ??= Clips("succubus_b", variantB: true);

    /// <summary>Clip names of a variant, in the order the showcase lists them.</summary>
    public static string[] ClipNames(string prefix) =>
        [prefix + "_idle_01", prefix + "_damage_l", prefix + "_appear_float", prefix + "_charm_02", prefix + "_magic_01", prefix + "_death_lp"];

    /// <summary>
    /// Returns a new Pose at each call, so a clip can build on it without altering the stance in
    /// another clip.
    /// </summary>
    private static Pose Stand() => new Pose().Both(UpperArmR, 2f, 0f, 9f).Both(LowerArmR, -12f).Both(UpperLegR, 0f, 0f, 2f);

    private static PoseLibrary Clips(string prefix, bool variantB)
    {
        // The positions 0 to 5 used below must keep to the order in ClipNames; a swap there would
        // put a motion under the wrong name without any error.
        var n = ClipNames(prefix);
        var lib = new PoseLibrary(prefix);
        // Variant B sways three times as far in the idle; the other five clips have the same keys
        // in both variants.
        float sway = variantB ? 6f : 2f;
        var idle = new (float, Pose)[8];
        for (int i = 0; i < 8; i++)
        {
            // The eight keys lie 0.3 seconds apart, from 0 to 2.1, and the cycle of 2.4 leaves 0.3
            // for the way back to the first. sin(t * 0.5) covers only half a wave, so the head
            // turns to one side and back: 0 at key 0, 5 at key 4, and 0 again at a full turn,
            // where the loop closes without a jump.
            float t = MathF.Tau * i / 8;
            idle[i] = (2.4f * i / 8, Stand().Set(Spine, 0f, 0f, sway * MathF.Sin(t)).Set(Head, 3f * MathF.Sin(t + 1f), 5f * MathF.Sin(t * 0.5f), -sway * 0.5f * MathF.Sin(t))
                .Both(UpperArmR, 4f + 3f * MathF.Sin(t), 0f, 12f + 3f * MathF.Sin(t)).Hips(0f, 0.02f + 0.02f * MathF.Sin(t), 0f));
        }
        lib.Add(new PoseClip(n[0], idle, loop: true, cycle: 2.4f));

        var hit = Stand().Set(Spine, -18f, 0f, 8f).Set(Chest, -10f).Set(Head, -25f, 15f, 10f)
            .Both(UpperArmR, -30f, 0f, 35f).Both(LowerArmR, -60f).Hips(0f, -0.03f, -0.08f);
        // The blow lands within 0.12 seconds and is held, with the head coming part of the way
        // back, until 0.45. Clone keeps that head change out of the pose used at 0.12.
        lib.Add(new PoseClip(n[1], [(0f, Stand()), (0.12f, hit), (0.45f, hit.Clone().Set(Head, -15f, 10f, 5f)), (0.9f, Stand())], loop: false, eased: true));

        var crouch = Stand().Set(Spine, 35f).Set(Head, 20f).Both(UpperLegR, -80f).Both(LowerLegR, 120f).Both(FootR, -30f)
            .Both(UpperArmR, -20f, 0f, 10f).Both(LowerArmR, -70f).Hips(0f, -0.55f, 0f);
        var spread = Stand().Set(Spine, -10f).Set(Head, -15f).Both(UpperArmR, 0f, 0f, 80f).Both(LowerArmR, -10f).Hips(0f, 0.25f, 0f);
        lib.Add(new PoseClip(n[2], [(0f, crouch), (0.6f, crouch.Clone().Hips(0f, -0.3f, 0f)), (1.3f, spread), (2f, Stand())], loop: false, eased: true));

        var kiss = Stand().Set(UpperArmR, -40f, -30f, -10f).Set(LowerArmR, -130f, 0f, 0f).Set(Head, 8f, 10f, -12f);
        var blow = Stand().Set(UpperArmR, -80f, -10f, 10f).Set(LowerArmR, -10f).Set(HandR, -20f).Set(Head, -5f, 0f, -8f).Set(Spine, -5f, -10f, 0f);
        // The kiss pose stands at both 0.4 and 0.8 so that the hand rests there before it moves on
        // to the blow.
        lib.Add(new PoseClip(n[3], [(0f, Stand()), (0.4f, kiss), (0.8f, kiss), (1.1f, blow), (1.6f, Stand())], loop: false, eased: true));

        var raise = Stand().Set(UpperArmR, -150f, 0f, 10f).Set(LowerArmR, -20f).Set(Spine, -8f).Set(Head, -20f);
        var cast = Stand().Set(UpperArmR, -85f, -15f, 0f).Set(LowerArmR, 0f).Set(UpperArmL, -30f, 0f, -20f).Set(LowerArmL, -60f).Set(Spine, 10f, -15f, 0f).Hips(0f, 0f, 0.05f);
        // Ends in the cast pose, not in Stand like the other one-shot clips, so the return to the
        // idle is left to whatever is played next.
        lib.Add(new PoseClip(n[4], [(0f, Stand()), (0.5f, raise), (0.8f, cast), (1.2f, cast.Clone().Set(Head, 5f))], loop: false, eased: true));

        var kneel = Stand().Both(UpperLegR, -90f).Both(LowerLegR, 150f).Both(FootR, -60f).Set(Spine, 25f).Set(Head, 30f)
            .Both(UpperArmR, -10f, 0f, 5f).Both(LowerArmR, -40f).Hips(0f, -0.45f, -0.05f);
        var down = new (float, Pose)[6];
        for (int i = 0; i < 6; i++)
        {
            // Six keys 0.5 seconds apart under a cycle of 3, closed in the same way as the idle.
            // At key 1, t is 60 degrees: the spine's first angle is 25 + 5 * 0.87 = 29.3 and its
            // third is 4 * 0.5 = 2.
            float t = MathF.Tau * i / 6;
            down[i] = (3f * i / 6, kneel.Clone().Set(Spine, 25f + 5f * MathF.Sin(t), 0f, 4f * MathF.Sin(t * 0.5f)).Set(Head, 30f + 6f * MathF.Sin(t + 0.7f)));
        }
        lib.Add(new PoseClip(n[5], down, loop: true, cycle: 3f));
        return lib;
    }
}
