using System.Numerics;
using SchoolTown.Engine;
using SchoolTown.Game.Appearance;

namespace SchoolTown.Content.Characters;

/// <summary>
/// The avatar set-up of a character model: below the root, an "Avatar" object holding the avatar editor, its camera
/// and the render plates, far under the feet where nothing else looks. The composed texture is two squares: the
/// skin on the left, the face on the right (skin colour with cheeks), which the head samples.
/// </summary>
public static class AvatarKit
{
    /// <summary>Material of the bare skin parts; its name lies within the avatar material's name.</summary>
    public static readonly Material BodyMaterial = new("avatar", Color.white);

    /// <summary>The skin half and the face half of the composed texture (scale u, v; offset u, v).</summary>
    public static readonly Vector4 SkinRegion = new(0.5f, 1f, 0f, 0f);
    public static readonly Vector4 FaceRegion = new(0.5f, 1f, 0.5f, 0f);

    /// <summary>Patterns of the face layer, in the order its swapper goes through them.</summary>
    public static readonly string[] FacePatterns = ["face_blush", "face_freckles", "plain"];

    private static Material[]? s_palette;

    /// <summary>The skin palette, one entry per skin tone.</summary>
    public static Material[] Palette => s_palette ??= Skin.All.Select((c, i) => new Material("skin " + i, c)).ToArray();

    /// <summary>The palette entry nearest a look's skin.</summary>
    public static int PaletteIndex(Color skin)
    {
        int best = 0;
        float d = float.MaxValue;
        for (int i = 0; i < Skin.All.Length; i++)
        {
            var c = Skin.All[i];
            float e = (c.r - skin.r) * (c.r - skin.r) + (c.g - skin.g) * (c.g - skin.g) + (c.b - skin.b) * (c.b - skin.b);
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    /// <summary>How far below the feet the plates and their camera lie.</summary>
    public const float Depth = 1000f;
    /// <summary>
    /// Each avatar's plates lie this much deeper than the last one's, so that no avatar camera films a neighbour's
    /// plates however close the characters stand (a camera sees one metre of height).
    /// </summary>
    public const float Spacing = 7f;
    private static int s_count;

    public static AvatarEditor Attach(GameObject root, CharacterLook look)
    {
        var holder = new GameObject("Avatar", root.transform);
        holder.transform.localPosition = new Vector3(0, -Depth - Spacing * (s_count++ % 1000), 0);
        var editorGo = new GameObject("AvatarEditor", holder.transform);
        var editor = editorGo.AddComponent<AvatarEditor>();
        editor.avatarMat = new Material(look.female ? "avatar_female" : "avatar_male", Color.white);

        var camGo = new GameObject("AvatarCamera", editorGo.transform);
        camGo.transform.localPosition = new Vector3(0, 0, -1f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 0.5f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 3f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.white;
        cam.cullingMask = 1 << PlateLayer;
        // Until the set-up gives it the real one, the camera films into a placeholder, never onto the screen.
        cam.targetTexture = new RenderTexture(1, 1, 0);
        editor.avatarCam = cam;

        var plates = new GameObject("RenderPlates", editorGo.transform);
        var skinPlate = Plate(plates.transform, "SkinPlate", new Vector3(-0.5f, 0, 0), new Material("skin plate", look.skin) { texture = "plain" });
        var facePlate = Plate(plates.transform, "FacePlate", new Vector3(0.5f, 0, -0.01f), new Material("face plate", look.skin) { texture = FacePatterns[0] });
        var swapper = facePlate.gameObject.AddComponent<TextureSwapper>();
        swapper.plate = facePlate;
        swapper.textures = FacePatterns;
        var colors = plates.AddComponent<SkinColors>();
        colors.skinPlate = skinPlate;
        colors.facePlate = facePlate;
        colors.skinColors = Palette;
        colors.skinColorCurrentIndex = PaletteIndex(look.skin);
        return editor;
    }

    /// <summary>Layer the plates live on: only the avatar camera draws it.</summary>
    public const int PlateLayer = 31;

    private static MeshRenderer Plate(Transform parent, string name, Vector3 at, Material material)
    {
        var go = new GameObject(name, parent) { layer = PlateLayer };
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Primitive(PrimitiveType.Quad);
        mr.material = material;
        return mr;
    }
}
