/*
 * Turns a CharacterLook into a tree of bones with simple coloured meshes hung on them, then adds
 * the components that animate it. Build runs a private Builder for one model: the skeleton comes
 * first, since the body, face, hair and clothes look their bones up in it, and the transforms the
 * Builder collected are then handed to the rig, the face and the hair swapper. Materials and
 * generated meshes come from static caches shared between models, each guarded by a lock on its
 * own dictionary. With the avatar option, parts in the look's skin colour get a different renderer
 * and material, and AvatarKit adds its editor at the end.
 */
using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;

namespace SchoolTown.Content.Characters;

/// <summary>
/// Builds a character model from a look: a root with the animator and the rig, a bone hierarchy, and coloured
/// primitive parts on the bones. Feet at local y = 0, facing +z, about 1.7 m tall at height 1. No colliders:
/// the player and person builders add their own.
/// </summary>
public static class CharacterFactory
{
    /// <summary>
    /// Keyed by the colour packed by MaterialFor. Entries stay for the life of the process, and a
    /// material is shared by every part of that colour, so changing one recolours them all.
    /// </summary>
    private static readonly Dictionary<int, Material> s_materials = new();
    /// <summary>
    /// Skirt halves use keys of zero and up, the rounded box uses -1, so the two kinds cannot meet
    /// in one slot.
    /// </summary>
    private static readonly Dictionary<int, Mesh> s_meshes = new();
    private static AnimatorController? s_controller;

    /// <summary>The controller every character shares: all the state names, "Idle" first.</summary>
    public static AnimatorController Controller => s_controller ??= new AnimatorController("Character", "Idle", CharacterPoses.StateNames);

    /// <summary>Standing height of the model of a look, feet to the top of the hair (without a cap), metres.</summary>
    public static float HeightOf(CharacterLook look) => BuildScale(look) * look.hair switch
    {
        HairStyle.Spiky => 1.77f,
        HairStyle.BaldIsh => 1.7f,
        _ => 1.73f,
    };

    /// <summary>
    /// Used by HeightOf and by Skeleton, so the reported height and the built model scale alike. A
    /// female look of height 1 with spiky hair gives 0.95 × 1.77, about 1.68 m.
    /// </summary>
    private static float BuildScale(CharacterLook look) => look.height * (look.female ? 0.95f : 1f);

    public static GameObject Build(CharacterLook look, string name) => Build(look, name, avatar: false);

    /// <summary>
    /// With <paramref name="avatar"/>, the skin takes its colour from a composed texture (see <see cref="AvatarKit"/>)
    /// and every hair style is built, the look's one shown, so the hair can be changed later.
    /// </summary>
    public static GameObject Build(CharacterLook look, string name, bool avatar)
    {
        // The root keeps scale 1; the build's scale goes on the "Skeleton" child, so whatever else
        // hangs from the root is placed in plain metres.
        var root = new GameObject(name);
        var b = new Builder(root.transform, look) { avatar = avatar };
        // Must run before the four calls after it: they all reach their bones through B, which
        // finds only null until the skeleton is there.
        b.Skeleton();
        b.Body();
        b.Face();
        b.HairParts();
        b.Clothes();

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller;
        var rig = root.AddComponent<Rig>();
        rig.library = CharacterPoses.Default;
        rig.animator = animator;
        // Slots the skeleton did not fill are still null and are left unbound.
        for (int i = 0; i < Rig.BoneCount; i++)
            if (b.bones[i] is { } t) rig.Bind((RigBone)i, t);
        var face = root.AddComponent<Face>();
        // Both eyes are null on a look with sunglasses, for which no eyes are built; the mouth is
        // set on every look.
        face.leftEye = b.leftEye;
        face.rightEye = b.rightEye;
        face.mouth = b.mouth;
        face.animator = animator;
        face.rig = rig;
        face.shapes = CharacterPoses.Faces;
        var hair = root.AddComponent<HairSwapper>();
        // Indexed by the HairStyle value, as is current below. Without the avatar option only the
        // look's own slot is filled and the others are null.
        hair.styles = b.hairStyles;
        hair.current = (int)look.hair;
        if (avatar) AvatarKit.Attach(root, look);
        return root;
    }

    /// <summary>One shared material per colour, so the renderer can batch characters together.</summary>
    public static Material MaterialFor(Color c)
    {
        // One byte per channel, red lowest: pure red gives 0x0000FF, pure blue 0xFF0000. Alpha is
        // not in the key, and the material is made without it. Colours that round to the same
        // bytes share the material of whichever was asked for first.
        int key = Quant(c.r) | Quant(c.g) << 8 | Quant(c.b) << 16;
        // Held over both the lookup and the insert, so two threads asking for a new colour cannot
        // each make a material for it.
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(key, out var m))
            {
                m = new Material($"Char#{key:X6}", new Color(c.r, c.g, c.b));
                s_materials[key] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Takes the same lock because a Dictionary may not be read while another thread adds to it.
    /// </summary>
    public static int materialCount { get { lock (s_materials) return s_materials.Count; } }

    /// <summary>
    /// The clamp comes first, so a channel above 1 becomes 255 and cannot spill into the next
    /// channel's bits: 1.2 gives 255, not 306.
    /// </summary>
    private static int Quant(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Half of an open cone section along y, centred, 1 high: top radius 0.5, bottom radius 0.5 × <paramref name="flare"/>;
    /// the +x half, or the -x half when <paramref name="left"/>.
    /// </summary>
    internal static Mesh HalfFrustum(float flare, bool left, bool pleated = false)
    {
        // Flare in hundredths, then one bit for the side and one for the pleats: flare 1.6, left,
        // pleated gives (160 × 2 + 1) × 2 + 1 = 643. Flares that agree to two decimals share a
        // mesh.
        int key = ((int)MathF.Round(flare * 100f) * 2 + (left ? 1 : 0)) * 2 + (pleated ? 1 : 0);
        lock (s_meshes)
        {
            // The same Mesh object goes to every caller, so it must not be edited after it is
            // built.
            if (s_meshes.TryGetValue(key, out var cached)) return cached;
            // Pleats: the hem zigzags in and out and each fold faces a little to its side, so they catch the light in turn.
            int seg = pleated ? 14 : 8;
            float rt = 0.5f, rb = 0.5f * flare, hh = 0.5f;
            // Two vertices for each of the seg + 1 columns, the even index at the hem and the odd
            // one at the waist. With pleats that is 30 vertices and 28 triangles.
            var verts = new Vector3[(seg + 1) * 2];
            var norms = new Vector3[verts.Length];
            var uvs = new Vector2[verts.Length];
            var tris = new int[seg * 6];
            float slope = rb - rt; // a side that widens downwards faces outwards and a little up
            // With x taken from the sine, angles 0 to π sweep the +x side from front to back, and
            // π to 2π the -x side from back to front.
            float start = left ? MathF.PI : 0f;
            for (int s = 0; s <= seg; s++)
            {
                float t = start + MathF.PI * s / seg;
                var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                // Odd columns are drawn in to 0.9 of the hem radius. Both segment counts are even,
                // so the first and last columns stay at full radius and the two halves meet at the
                // seams. The waist ring is not folded.
                float fold = pleated && s % 2 == 1 ? 0.9f : 1f;
                verts[2 * s] = dir * (rb * fold) + new Vector3(0, -hh, 0);
                verts[2 * s + 1] = dir * rt + new Vector3(0, hh, 0);
                norms[2 * s] = norms[2 * s + 1] = n;
                // The end columns keep the plain normal, so the shading matches across the seam
                // with the other half.
                if (pleated && s > 0 && s < seg)
                {
                    var tangent = new Vector3(MathF.Cos(t), 0, -MathF.Sin(t));
                    // The tilt along the tangent changes sign from column to column, which lights
                    // neighbouring folds differently. Only hem normals are tilted; the waist keeps
                    // n.
                    norms[2 * s] = Vector3.Normalize(n + tangent * (s % 2 == 1 ? 0.55f : -0.55f));
                }
                uvs[2 * s] = new((float)s / seg, 0);
                uvs[2 * s + 1] = new((float)s / seg, 1);
            }
            // Same winding as the engine's cylinder side.
            for (int s = 0; s < seg; s++)
            {
                // a is this column's hem vertex, a + 1 its waist, a + 2 and a + 3 the same for the
                // next column. Segment 0 gives the triangles 0, 1, 2 and 1, 3, 2.
                int a = s * 2, o = s * 6;
                tris[o] = a; tris[o + 1] = a + 1; tris[o + 2] = a + 2;
                tris[o + 3] = a + 1; tris[o + 4] = a + 3; tris[o + 5] = a + 2;
            }
            var m = new Mesh { name = $"SkirtHalf{key}", vertices = verts, normals = norms, uv = uvs, triangles = tris };
            m.RecalculateBounds();
            s_meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// A unit box with its four upright edges cut off (an eight-sided prism, 1 across): a torso that reads as rounded
    /// without the triangles of a real curve.
    /// </summary>
    internal static Mesh RoundedBox()
    {
        // Below every key HalfFrustum makes for a positive flare, so both can share the cache.
        const int key = -1;
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(key, out var cached)) return cached;
            // The length cut from each side at a corner. The flat faces keep 1 - 2 × 0.32 = 0.36
            // of the width, so the first ring point lies at x = -0.18.
            const float c = 0.32f;
            // The outline in x-z, counter-clockwise seen from above, starting on the +z face.
            Vector2[] ring =
            {
                new(-0.5f + c, 0.5f), new(0.5f - c, 0.5f), new(0.5f, 0.5f - c), new(0.5f, -0.5f + c),
                new(0.5f - c, -0.5f), new(-0.5f + c, -0.5f), new(-0.5f, -0.5f + c), new(-0.5f, 0.5f - c),
            };
            var verts = new List<Vector3>();
            var norms = new List<Vector3>();
            var tris = new List<int>();
            for (int i = 0; i < ring.Length; i++)
            {
                var p0 = ring[i];
                var p1 = ring[(i + 1) % ring.Length];
                var edge = p1 - p0;
                // The edge turned a quarter way outwards: the first edge runs (0.36, 0) in x-z and
                // gives a normal of (0, 0, 1), the +z face. This relies on the order of the ring;
                // reversed, all side normals would point inwards.
                var n = Vector3.Normalize(new Vector3(-edge.Y, 0, edge.X));
                // Each side gets four vertices of its own instead of sharing them with its
                // neighbours, because a shared vertex could hold only one normal and the edges
                // would not be shaded sharp.
                int b = verts.Count;
                verts.Add(new Vector3(p0.X, -0.5f, p0.Y)); verts.Add(new Vector3(p1.X, -0.5f, p1.Y));
                verts.Add(new Vector3(p1.X, 0.5f, p1.Y)); verts.Add(new Vector3(p0.X, 0.5f, p0.Y));
                for (int k = 0; k < 4; k++) norms.Add(n);
                tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
            }
            // The caps repeat the ring with vertical normals: 8 × 4 side vertices and 2 × 8 cap
            // vertices make 48.
            foreach (float y in new[] { 0.5f, -0.5f })
            {
                int b = verts.Count;
                var n = new Vector3(0, MathF.Sign(y), 0);
                foreach (var p in ring) { verts.Add(new Vector3(p.X, y, p.Y)); norms.Add(n); }
                // A fan from the first ring point, six triangles for the eight corners; it works
                // because the outline is convex.
                for (int i = 1; i + 1 < ring.Length; i++)
                {
                    // The ring runs the same way round for both caps, so the index order is
                    // swapped between them to make each face outwards, as the sides do.
                    if (y > 0) tris.AddRange(new[] { b, b + i + 1, b + i });
                    else tris.AddRange(new[] { b, b + i, b + i + 1 });
                }
            }
            // The UVs are all zero, one per vertex, so the whole box samples a single point of its
            // texture and shows one flat colour.
            var m = new Mesh { name = "RoundedBox", vertices = verts.ToArray(), normals = norms.ToArray(), uv = new Vector2[verts.Count], triangles = tris.ToArray() };
            m.RecalculateBounds();
            s_meshes[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Holds the state of one model while it is built; Build reads the public fields afterwards.
    /// Use one instance per model, since the slots are filled only once.
    /// </summary>
    private sealed class Builder
    {
        /// <summary>
        /// Indexed by RigBone; Bone writes the slots and B reads them.
        /// </summary>
        public readonly Transform?[] bones = new Transform?[Rig.BoneCount];
        public Transform? leftEye, rightEye, mouth;
        /// <summary>
        /// Has to be set before the first part is made: Part, Face and HairParts all branch on it.
        /// </summary>
        public bool avatar;
        public readonly GameObject?[] hairStyles = new GameObject?[HairSwapper.StyleCount];
        private readonly Transform _root;
        private readonly CharacterLook _look;
        /// <summary>
        /// Narrows the shoulder spacing, the torso and the skirt, but not the limbs or the head,
        /// which keep one thickness for all looks.
        /// </summary>
        private readonly float _w; // shoulder/width factor of the build

        public Builder(Transform root, CharacterLook look)
        {
            _root = root;
            _look = look;
            _w = look.female ? 0.9f : 1f;
        }

        private Transform Bone(RigBone bone, Transform parent, Vector3 local)
        {
            // Bones get their positions relative to the parent bone, in units before the build's
            // scale, which they inherit from the "Skeleton" object.
            var go = new GameObject(bone.ToString());
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            bones[(int)bone] = go.transform;
            return go.transform;
        }

        /// <summary>
        /// Valid only after Skeleton has made the bone; the "!" silences the compiler but checks
        /// nothing.
        /// </summary>
        private Transform B(RigBone bone) => bones[(int)bone]!;

        private MeshRenderer Part(RigBone bone, PrimitiveType type, Vector3 pos, Vector3 scale, Color color, Vector3 euler = default)
            => Part(B(bone), Mesh.Primitive(type), type.ToString(), pos, scale, color, euler);

        private MeshRenderer Part(Transform parent, Mesh mesh, string name, Vector3 pos, Vector3 scale, Color color, Vector3 euler = default)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = pos;
            go.transform.localScale = scale;
            if (euler != default) go.transform.localRotation = Rotation.Euler(euler);
            // On an avatar, bare skin wears the avatar material and samples the skin half of the composed texture.
            bool skin = avatar && color == _look.skin;
            // Skin is recognised by its colour alone, so callers must pass _look.skin itself and
            // not a shade of it. The lips, mixed from skin and red, get an ordinary material.
            var mr = skin ? go.AddComponent<SkinnedMeshRenderer>() : go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.material = skin ? AvatarKit.BodyMaterial : MaterialFor(color);
            // The region is set on the renderer because BodyMaterial is one object shared by all
            // avatars; Face later gives the head a different region.
            if (skin) mr.uvRect = AvatarKit.SkinRegion;
            return mr;
        }

        /// <summary>A hair part: a model of its own, named so the avatar set-up finds it.</summary>
        private void Hair(Transform group, PrimitiveType type, Vector3 pos, Vector3 scale, Color color, Vector3 euler = default)
        {
            var go = new GameObject("hair " + type);
            go.transform.SetParent(group, false);
            go.transform.localPosition = pos;
            go.transform.localScale = scale;
            if (euler != default) go.transform.localRotation = Rotation.Euler(euler);
            // Hair uses this renderer with or without the avatar option. It also skips the colour
            // test in Part, so hair that happens to match the skin keeps its own material.
            var mr = go.AddComponent<SkinnedMeshRenderer>();
            mr.mesh = Mesh.Primitive(type);
            mr.material = MaterialFor(color);
        }

        /// <summary>A limb segment hanging down from its joint: a capsule <paramref name="length"/> long.</summary>
        private MeshRenderer Limb(RigBone bone, float length, float thickness, Color color, float start = 0f)
            => Part(bone, PrimitiveType.Capsule, new Vector3(0, -start - length * 0.5f, 0),
                new Vector3(thickness, length * 0.5f, thickness), color);

        public void Skeleton()
        {
            float h = BuildScale(_look);
            _root.localScale = Vector3.One;
            var scale = new GameObject("Skeleton");
            scale.transform.SetParent(_root, false);
            scale.transform.localScale = new Vector3(h, h, h);
            var s = scale.transform;
            // Joint heights add up along the chain: hips 0.9, spine 0.96, chest 1.14, neck 1.39,
            // head 1.46. The usual hair crown reaches 0.27 above the head joint, which gives the
            // 1.73 in HeightOf; change these offsets and those figures must follow.
            var hips = Bone(RigBone.Hips, s, new Vector3(0, 0.9f, 0));
            var spine = Bone(RigBone.Spine, hips, new Vector3(0, 0.06f, 0));
            var chest = Bone(RigBone.Chest, spine, new Vector3(0, 0.18f, 0));
            var neck = Bone(RigBone.Neck, chest, new Vector3(0, 0.25f, 0));
            Bone(RigBone.Head, neck, new Vector3(0, 0.07f, 0));
            // 0.185 or, on a female look, 0.1665 from the middle to each shoulder. The left side
            // is at -x, as the model faces +z.
            float sx = 0.185f * _w;
            var ual = Bone(RigBone.UpperArmL, chest, new Vector3(-sx, 0.21f, 0));
            var lal = Bone(RigBone.LowerArmL, ual, new Vector3(0, -0.27f, 0));
            Bone(RigBone.HandL, lal, new Vector3(0, -0.24f, 0));
            var uar = Bone(RigBone.UpperArmR, chest, new Vector3(sx, 0.21f, 0));
            var lar = Bone(RigBone.LowerArmR, uar, new Vector3(0, -0.27f, 0));
            Bone(RigBone.HandR, lar, new Vector3(0, -0.24f, 0));
            // Hip joint at 0.85, knee at 0.45, ankle at 0.06, so the sole of the shoe box comes
            // out within a few millimetres of the ground.
            var ull = Bone(RigBone.UpperLegL, hips, new Vector3(-0.095f, -0.05f, 0));
            var lll = Bone(RigBone.LowerLegL, ull, new Vector3(0, -0.4f, 0));
            Bone(RigBone.FootL, lll, new Vector3(0, -0.39f, 0));
            var ulr = Bone(RigBone.UpperLegR, hips, new Vector3(0.095f, -0.05f, 0));
            var llr = Bone(RigBone.LowerLegR, ulr, new Vector3(0, -0.4f, 0));
            Bone(RigBone.FootR, llr, new Vector3(0, -0.39f, 0));
        }

        /// <summary>
        /// Both outfits also count as short-sleeved, so code that treats them differently has to
        /// ask for Bare first.
        /// </summary>
        private bool Bare => _look.outfit is Outfit.BathTowel or Outfit.Swimsuit;
        private bool ShortSleeves => _look.outfit is Outfit.Casual or Outfit.Dancer or Outfit.BathTowel or Outfit.Swimsuit;
        /// <summary>
        /// The look can ask for a skirt with any outfit; these three have one regardless. A
        /// swimsuit without that flag has neither skirt nor trousers.
        /// </summary>
        private bool SkirtOn => _look.skirt || _look.outfit is Outfit.Sailor or Outfit.BathTowel or Outfit.Dancer;

        /// <summary>
        /// A sailor top keeps its sleeves white whatever the look's top colour is.
        /// </summary>
        private Color SleeveColor => _look.outfit == Outfit.Sailor ? Color.white : _look.topColor;

        public void Body()
        {
            var skin = _look.skin;
            // Neck and hands.
            Part(RigBone.Neck, PrimitiveType.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(0.085f, 0.055f, 0.085f), skin);
            foreach (var hand in new[] { RigBone.HandL, RigBone.HandR })
                Part(hand, PrimitiveType.Sphere, new Vector3(0, -0.045f, 0.005f), new Vector3(0.075f, 0.1f, 0.055f), skin);

            // Arms: sleeves over the upper arm, and the forearm unless short-sleeved.
            var sleeve = SleeveColor;
            foreach (var (upper, lower) in new[] { (RigBone.UpperArmL, RigBone.LowerArmL), (RigBone.UpperArmR, RigBone.LowerArmR) })
            {
                // Asked before ShortSleeves, which is true for these outfits too; the other way
                // round, a towel or swimsuit would get sleeves. The limb starts 0.02 above the
                // shoulder and ends 0.27 below it, right at the elbow joint.
                if (Bare) Limb(upper, 0.29f, 0.085f, skin, -0.02f);
                else if (ShortSleeves)
                {
                    Limb(upper, 0.29f, 0.085f, skin, -0.02f);
                    // Thicker than the arm (0.105 against 0.085), so it encloses the skin, and it
                    // ends 0.12 below the shoulder, leaving the rest of the upper arm bare.
                    Limb(upper, 0.15f, 0.105f, sleeve, -0.03f);
                }
                else Limb(upper, 0.29f, 0.1f, sleeve, -0.02f);
                Limb(lower, 0.25f, ShortSleeves || Bare ? 0.075f : 0.088f, ShortSleeves || Bare ? skin : sleeve);
            }

            // Legs: trousers, or bare legs with socks under a skirt.
            bool trousers = !SkirtOn && !Bare;
            foreach (var (upper, lower, foot) in new[] { (RigBone.UpperLegL, RigBone.LowerLegL, RigBone.FootL), (RigBone.UpperLegR, RigBone.LowerLegR, RigBone.FootR) })
            {
                if (trousers)
                {
                    Limb(upper, 0.42f, 0.135f, _look.bottomColor, -0.02f);
                    Limb(lower, 0.4f, 0.115f, _look.bottomColor);
                }
                else
                {
                    Limb(upper, 0.42f, 0.125f, skin, -0.02f);
                    Limb(lower, 0.4f, 0.1f, skin);
                    // Starts 0.14 below the knee and ends at 0.40, level with the shin. At 0.108
                    // against 0.1 it lies just outside the skin; any thinner and it would vanish
                    // inside the leg.
                    if (!Bare) Limb(lower, 0.26f, 0.108f, _look.sockColor, 0.14f);
                }
                // Bare outfits still get the foot box, only in skin colour, so the leg does not
                // end at the ankle.
                var shoe = Bare ? skin : _look.shoeColor;
                Part(foot, PrimitiveType.Box, new Vector3(0, -0.03f, 0.045f), new Vector3(0.095f, 0.065f, 0.22f), shoe);
            }
        }

        public void Face()
        {
            var skin = _look.skin;
            var headBall = Part(RigBone.Head, PrimitiveType.Sphere, new Vector3(0, 0.11f, 0.01f), new Vector3(0.235f, 0.26f, 0.25f), skin);
            // Part has already given the head the skin half, since its colour is the look's skin;
            // the face half replaces it here. Ears and neck stay on the skin half.
            if (avatar)
            {
                // The face half of the composed texture; turned so the middle of the sphere's map looks forward.
                headBall.uvRect = AvatarKit.FaceRegion;
                headBall.transform.localRotation = Rotation.Euler(0, 180f, 0);
            }
            // Ears.
            Part(RigBone.Head, PrimitiveType.Sphere, new Vector3(-0.115f, 0.1f, 0f), new Vector3(0.035f, 0.06f, 0.045f), skin);
            Part(RigBone.Head, PrimitiveType.Sphere, new Vector3(0.115f, 0.1f, 0f), new Vector3(0.035f, 0.06f, 0.045f), skin);
            // Sunglasses take the place of eyes, brows and clear glasses together, so leftEye and
            // rightEye stay null and a look with both flags shows only the dark pair.
            if (_look.sunglasses)
            {
                Part(RigBone.Head, PrimitiveType.Box, new Vector3(0, 0.105f, 0.128f), new Vector3(0.2f, 0.045f, 0.02f), new Color(0.05f, 0.05f, 0.06f));
            }
            else
            {
                // Big eyes: white, coloured iris, a dark pupil; brows in the hair colour.
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = 0.046f * side;
                    // Each eye is a group the face flattens to shut it (blinks, the wink).
                    var eye = new GameObject(side < 0 ? "EyeL" : "EyeR");
                    eye.transform.SetParent(B(RigBone.Head), false);
                    eye.transform.localPosition = new Vector3(x, 0.1f, 0.121f);
                    // The left eye is the one at -x. Only the white and the iris hang from this
                    // group; the brow is fixed to the head, so it keeps its shape when the eye is
                    // flattened.
                    if (side < 0) leftEye = eye.transform; else rightEye = eye.transform;
                    Part(eye.transform, Mesh.Primitive(PrimitiveType.Sphere), "Eye white", Vector3.Zero, new Vector3(0.05f, 0.062f, 0.02f), new Color(0.97f, 0.97f, 0.97f));
                    Part(eye.transform, Mesh.Primitive(PrimitiveType.Sphere), "Iris", new Vector3(0, -0.003f, 0.007f), new Vector3(0.036f, 0.05f, 0.014f), _look.eyeColor);
                    // Three tenths darker than the hair, to stand out under a fringe of the same
                    // colour; the tilt is mirrored by side, +8 degrees left and -8 right.
                    Part(RigBone.Head, PrimitiveType.Box, new Vector3(x, 0.147f, 0.122f), new Vector3(0.05f, 0.011f, 0.012f), Color.Lerp(_look.hairColor, Color.black, 0.3f), new Vector3(0, 0, -8f * side));
                }
                if (_look.glasses)
                    Part(RigBone.Head, PrimitiveType.Box, new Vector3(0, 0.1f, 0.133f), new Vector3(0.19f, 0.01f, 0.008f), new Color(0.15f, 0.15f, 0.18f));
            }
            // Mouth: a group the face widens for a smile and opens for a cry.
            var mouthGo = new GameObject("Mouth");
            mouthGo.transform.SetParent(B(RigBone.Head), false);
            mouthGo.transform.localPosition = new Vector3(0, 0.035f, 0.127f);
            mouth = mouthGo.transform;
            Part(mouth, Mesh.Primitive(PrimitiveType.Box), "Lips", Vector3.Zero, new Vector3(0.04f, 0.009f, 0.012f), Color.Lerp(skin, new Color(0.75f, 0.25f, 0.3f), 0.6f));
            if (_look.beard)
                Part(RigBone.Head, PrimitiveType.Sphere, new Vector3(0, -0.012f, 0.055f), new Vector3(0.17f, 0.09f, 0.15f), _look.hairColor);
        }

        public void HairParts()
        {
            // Each style is a group under the head; an avatar gets them all (only its own shown) to change later.
            for (int k = 0; k < HairSwapper.StyleCount; k++)
            {
                var style = (HairStyle)k;
                // Skipped styles leave null in their slot, so the array keeps its full length and
                // its index still means the style.
                if (style != _look.hair && !avatar) continue;
                var group = new GameObject("HairStyle " + style);
                group.transform.SetParent(B(RigBone.Head), false);
                HairStyleParts(group.transform, style);
                // Hidden and not left out, so that a later change of style needs no building.
                if (style != _look.hair) group.SetActive(false);
                hairStyles[k] = group;
            }
            // Hangs from the head and not from a style group, so a cap stays on when the hair is
            // changed.
            Cap();
        }

        /// <summary>
        /// Works in two passes: the first switch lays the base on the skull, the second adds what
        /// hangs from it. Long, ponytail, twin tails and bob take the default crown and then their
        /// own parts; the bald-ish and spiky styles match nothing in the second switch.
        /// </summary>
        private void HairStyleParts(Transform g, HairStyle hair)
        {
            var c = _look.hairColor;
            switch (hair)
            {
                case HairStyle.BaldIsh:
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.075f, -0.015f), new Vector3(0.255f, 0.14f, 0.255f), c);
                    break;
                case HairStyle.Spiky:
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.14f, -0.015f), new Vector3(0.265f, 0.26f, 0.265f), c);
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.08f, -0.05f), new Vector3(0.25f, 0.2f, 0.2f), c);
                    for (int i = 0; i < 5; i++)
                    {
                        // Five spikes fan out at -60, -30, 0, 30 and 60 degrees. The last sits at
                        // x = sin 60° × 0.07, about 0.061, and leans by 60 × 0.6 = 36 degrees to
                        // its own side.
                        float a = -60f + i * 30f;
                        Hair(g, PrimitiveType.Capsule, new Vector3(MathF.Sin(a * Mathf.Deg2Rad) * 0.07f, 0.25f, -0.02f - MathF.Cos(a * Mathf.Deg2Rad) * 0.02f),
                            new Vector3(0.06f, 0.05f, 0.06f), c, new Vector3(-25f, 0, -a * 0.6f));
                    }
                    break;
                default:
                    // Crown that leaves the face open below the fringe, and the back of the head down to the nape.
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.135f, -0.015f), new Vector3(0.27f, 0.27f, 0.27f), c);
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.07f, -0.05f), new Vector3(0.255f, 0.22f, 0.2f), c);
                    break;
            }
            switch (hair)
            {
                case HairStyle.Long:
                    Hair(g, PrimitiveType.Box, new Vector3(0, -0.08f, -0.085f), new Vector3(0.25f, 0.42f, 0.07f), c, new Vector3(8f, 0, 0));
                    Hair(g, PrimitiveType.Box, new Vector3(-0.11f, 0.0f, 0.02f), new Vector3(0.045f, 0.26f, 0.09f), c);
                    Hair(g, PrimitiveType.Box, new Vector3(0.11f, 0.0f, 0.02f), new Vector3(0.045f, 0.26f, 0.09f), c);
                    break;
                case HairStyle.Ponytail:
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.17f, -0.145f), new Vector3(0.08f, 0.08f, 0.08f), _look.accentColor);
                    Hair(g, PrimitiveType.Capsule, new Vector3(0, 0.02f, -0.19f), new Vector3(0.095f, 0.16f, 0.075f), c, new Vector3(-18f, 0, 0));
                    break;
                case HairStyle.TwinTails:
                    for (int side = -1; side <= 1; side += 2)
                    {
                        Hair(g, PrimitiveType.Sphere, new Vector3(0.12f * side, 0.2f, -0.05f), new Vector3(0.06f, 0.06f, 0.06f), _look.accentColor);
                        Hair(g, PrimitiveType.Capsule, new Vector3(0.16f * side, 0.02f, -0.06f), new Vector3(0.085f, 0.18f, 0.085f), c, new Vector3(0, 0, 10f * side));
                    }
                    break;
                case HairStyle.Bob:
                    Hair(g, PrimitiveType.Sphere, new Vector3(0, 0.06f, -0.025f), new Vector3(0.3f, 0.24f, 0.28f), c);
                    break;
            }
        }

        private void Cap()
        {
            var H = RigBone.Head;
            if (_look.cap)
            {
                // The cap takes the colour of the trousers or skirt; a look has no colour for it
                // alone.
                var capColor = _look.bottomColor;
                Part(H, PrimitiveType.Cylinder, new Vector3(0, 0.225f, -0.005f), new Vector3(0.275f, 0.055f, 0.275f), capColor);
                Part(H, PrimitiveType.Cylinder, new Vector3(0, 0.275f, 0f), new Vector3(0.3f, 0.02f, 0.3f), capColor);
                Part(H, PrimitiveType.Box, new Vector3(0, 0.19f, 0.14f), new Vector3(0.21f, 0.015f, 0.1f), new Color(0.05f, 0.05f, 0.06f), new Vector3(12f, 0, 0));
                Part(H, PrimitiveType.Box, new Vector3(0, 0.24f, 0.14f), new Vector3(0.04f, 0.04f, 0.01f), new Color(0.95f, 0.8f, 0.3f));
            }
        }

        public void Clothes()
        {
            var o = _look.outfit;
            var top = _look.topColor;
            var bottom = _look.bottomColor;
            var skin = _look.skin;
            var white = new Color(0.96f, 0.96f, 0.95f);
            float w = _w;
            var chestColor = o is Outfit.Sailor or Outfit.BathTowel ? white : top;
            // Picks the outfits with an open jacket front. The accent colour is then the tie,
            // except for Yakuza, where it is the shirt.
            bool dressShirt = o is Outfit.SchoolBlazer or Outfit.TeacherSuit or Outfit.OfficeSuit or Outfit.Yakuza;

            // Chest: the one part that casts the character's shadow.
            var chest = o == Outfit.Swimsuit || o == Outfit.Dancer
                ? Part(B(RigBone.Chest), RoundedBox(), "Box", new Vector3(0, 0.1f, 0), new Vector3(0.3f * w, 0.22f, 0.18f), top)
                : Part(B(RigBone.Chest), RoundedBox(), "Box", new Vector3(0, 0.12f, 0), new Vector3(0.32f * w, 0.26f, 0.19f), chestColor);
            chest.castShadow = true;
            // The strip covers 0.205 to 0.255 above the chest joint. The swimsuit and dancer torso
            // ends at 0.21 and the towel's at 0.25, so 4.5 cm of skin shows above the first and
            // half a centimetre above the second.
            if (o is Outfit.Swimsuit or Outfit.Dancer or Outfit.BathTowel)
            {
                // Bare shoulders above a strapless line.
                Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.23f, 0), new Vector3(0.31f * w, 0.05f, 0.16f), skin);
            }
            // Shoulder caps so that the arms join the torso.
            foreach (var arm in new[] { RigBone.UpperArmL, RigBone.UpperArmR })
                Part(arm, PrimitiveType.Sphere, new Vector3(0, -0.01f, 0), new Vector3(0.115f, 0.11f, 0.115f), Bare || o == Outfit.Dancer ? skin : SleeveColor);

            // Waist and hips.
            var waistColor = o switch
            {
                Outfit.BathTowel or Outfit.Sailor => white,
                Outfit.Dancer => skin,
                _ => top,
            };
            // Its top is 0.17 above the spine joint, where both chest boxes begin (0.18 up to the
            // chest joint, less 0.01). Moving either one alone opens a gap at the waist or makes
            // them overlap.
            Part(B(RigBone.Spine), RoundedBox(), "Box", new Vector3(0, 0.09f, 0), new Vector3(0.27f * w, 0.16f, 0.17f), waistColor);
            var hipsColor = o switch
            {
                Outfit.BathTowel => white,
                Outfit.Swimsuit => top,
                _ => bottom,
            };
            Part(B(RigBone.Hips), RoundedBox(), "Box", new Vector3(0, -0.015f, 0), new Vector3(0.29f * w, 0.15f, 0.185f), hipsColor);

            if (dressShirt)
            {
                // Open front of the jacket: shirt and tie (the yakuza wears his shirt open, no tie).
                var shirt = o == Outfit.Yakuza ? _look.accentColor : white;
                // Layers are set by depth: the chest front is at z 0.095, the shirt front at 0.099
                // and the tie front at 0.106. Each has to stay ahead of the one beneath or it is
                // hidden by it.
                Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.17f, 0.093f), new Vector3(0.09f, 0.17f, 0.012f), shirt);
                if (o != Outfit.Yakuza)
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.13f, 0.101f), new Vector3(0.035f, 0.2f, 0.01f), _look.accentColor);
                else
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.215f, 0.1f), new Vector3(0.05f, 0.05f, 0.01f), skin);
            }
            // Small details on top of the torso; an outfit without a case here is complete
            // already.
            switch (o)
            {
                case Outfit.Sailor:
                    // Dark collar over the back and down the front in a V, with the scarf tied at the chest.
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.2f, -0.07f), new Vector3(0.3f * w, 0.14f, 0.06f), bottom);
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(-0.06f, 0.2f, 0.09f), new Vector3(0.06f, 0.12f, 0.015f), bottom, new Vector3(0, 0, 30f));
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0.06f, 0.2f, 0.09f), new Vector3(0.06f, 0.12f, 0.015f), bottom, new Vector3(0, 0, -30f));
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.145f, 0.1f), new Vector3(0.08f, 0.05f, 0.02f), _look.accentColor);
                    break;
                case Outfit.Police:
                    Part(RigBone.Spine, PrimitiveType.Box, new Vector3(0, 0.02f, 0), new Vector3(0.28f * w, 0.04f, 0.18f), new Color(0.08f, 0.08f, 0.08f));
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.14f, 0.1f), new Vector3(0.03f, 0.19f, 0.01f), bottom);
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(-0.08f, 0.17f, 0.098f), new Vector3(0.035f, 0.04f, 0.01f), new Color(0.95f, 0.8f, 0.3f));
                    break;
                case Outfit.Casual:
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.13f, 0.097f), new Vector3(0.12f, 0.1f, 0.01f), _look.accentColor);
                    break;
                case Outfit.Swimsuit:
                    Part(RigBone.Chest, PrimitiveType.Box, new Vector3(0, 0.11f, 0.093f), new Vector3(0.2f, 0.03f, 0.01f), _look.accentColor);
                    break;
                case Outfit.Dancer:
                    Part(RigBone.Spine, PrimitiveType.Box, new Vector3(0, 0.02f, 0), new Vector3(0.275f * w, 0.035f, 0.175f), _look.accentColor);
                    break;
            }
            if (SkirtOn)
            {
                // The suits reach this only when the look asks for a skirt, and get the longest
                // one. Lengths are before the build's scale.
                float length = o == Outfit.TeacherSuit || o == Outfit.OfficeSuit ? 0.44f : o == Outfit.Dancer ? 0.24f : 0.32f;
                // Hem width over waist width: a dancer's 0.3 waist opens to 0.57, a towel's only
                // to 0.33.
                float flare = o == Outfit.BathTowel ? 1.1f : o == Outfit.Dancer ? 1.9f : o is Outfit.TeacherSuit or Outfit.OfficeSuit ? 1.15f : 1.6f;
                var skirtColor = o == Outfit.BathTowel ? white : bottom;
                // Each half hangs from its thigh, so the skirt swings with the stride and lies on the lap when seated.
                float y = 0.01f - length * 0.5f;
                foreach (var (thigh, left) in new[] { (RigBone.UpperLegL, true), (RigBone.UpperLegR, false) })
                {
                    // Taking the joint's own offset away puts both halves back on the body's
                    // middle line. For a 0.32 skirt, y is -0.15 and the left thigh joint is at
                    // (-0.095, -0.05), so the part sits at (0.095, -0.10) from the thigh, which is
                    // (0, -0.15) from the hips.
                    var joint = B(thigh).localPosition;
                    // The mesh is 1 high and 1 wide at the waist, so this scale is the skirt's
                    // size directly; a depth of 0.22 against 0.3 makes it oval. The towel is the
                    // one skirt without pleats.
                    Part(B(thigh), HalfFrustum(flare, left, pleated: o != Outfit.BathTowel), "Skirt", new Vector3(-joint.X, y - joint.Y, 0), new Vector3(0.3f * w, length, 0.22f), skirtColor);
                }
            }
        }
    }
}
