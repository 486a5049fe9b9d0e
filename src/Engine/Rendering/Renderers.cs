using System.Numerics;

namespace SchoolTown.Engine;

/// <summary>
/// A surface pattern the host tiles over a part in world space (so merged pieces line up and nothing stretches),
/// multiplied with the material's colour. Drawn in the same batches as plain parts.
/// </summary>
public enum SurfacePattern
{
    None, Asphalt, Pavement, Sand, Grass, Plaster, WallTiles, RoofTiles, Wood, Lino, Tatami, Blackboard, Glass, Water, Bricks, Leaves,
}

/// <summary>Surface look of a mesh. Shared by many renderers; the static batcher groups by material.</summary>
public sealed class Material
{
    public static readonly Material Default = new("Default", new Color(0.8f, 0.8f, 0.8f));

    public string name;
    public Color color;
    /// <summary>Lit by sun and ambient; false draws the plain colour (signs, sky, effects).</summary>
    public bool lit = true;
    /// <summary>Added light, e.g. lamps and screens.</summary>
    public Color emission = Color.black;
    /// <summary>Optional texture key the host knows how to make (procedural patterns).</summary>
    public string? texture
    {
        get => _texture;
        set => SetPicture(ref _texture, value);
    }
    private string? _texture;
    public bool transparent;
    /// <summary>World-space pattern of the surface; kept in the merged batches, unlike <see cref="texture"/>.</summary>
    public SurfacePattern surface;

    /// <summary>A picture the surface shows (a render texture), multiplied with <see cref="color"/>; null for none.</summary>
    public Texture? mainTexture
    {
        get => _mainTexture;
        set => SetPicture(ref _mainTexture, value);
    }
    private Texture? _mainTexture;

    private void SetPicture<T>(ref T? field, T? value) where T : class
    {
        bool was = isTextured;
        field = value;
        if (was != isTextured) NoteTexturedChange();
    }

    /// <summary>
    /// Bumped whenever a material turns textured or plain, or a renderer takes a material that differs in that: the
    /// host keeps its list of textured parts until then.
    /// </summary>
    public static int texturedVersion { get; private set; }

    internal static void NoteTexturedChange() => texturedVersion++;

    /// <summary>How the host shades the surface: "Lit" (sun, ambient, fog) or "Unlit".</summary>
    public string shader = "Lit";

    /// <summary>Drawn by the host's textured pass instead of being merged with plain-coloured parts.</summary>
    public bool isTextured => mainTexture is not null || texture is not null;

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
        transparent = color.a < 0.999f;
    }

    /// <summary>A new material with the shader, properties and name of <paramref name="source"/>.</summary>
    public Material(Material source) : this(source.name, source.color)
    {
        lit = source.lit;
        emission = source.emission;
        texture = source.texture;
        surface = source.surface;
        transparent = source.transparent;
        mainTexture = source.mainTexture;
        shader = source.shader;
    }

    public Material Clone(string? newName = null) => new(this) { name = newName ?? name };

    /// <summary>Sets a texture property; "_MainTex" is the surface picture.</summary>
    public void SetTexture(string property, Texture? value)
    {
        if (property == "_MainTex") mainTexture = value;
        else throw new ArgumentException($"Material '{name}' has no texture property '{property}'.", nameof(property));
    }

    public Texture? GetTexture(string property) => property == "_MainTex" ? mainTexture : null;
}

/// <summary>Draws a mesh with a material at the object's pose.</summary>
public class MeshRenderer : Component
{
    /// <summary>Where in a texture this part samples: scale (x, y) and offset (z, w) of its mesh coordinates.</summary>
    public Vector4 uvRect = new(1f, 1f, 0f, 0f);
    public Mesh mesh = Mesh.Primitive(PrimitiveType.Box);
    public Material material
    {
        get => _material;
        set
        {
            if (value?.isTextured != _material?.isTextured) Material.NoteTexturedChange();
            _material = value!;
        }
    }
    private Material _material = Material.Default;
    public bool enabled = true;
    /// <summary>Drawn in a blob-shadow pass (characters).</summary>
    public bool castShadow;

    public bool isVisible => enabled && gameObject.activeInHierarchy && !_destroyed;
    public Bounds worldBounds => mesh.bounds.Transformed(transform.localToWorldMatrix);
}

/// <summary>A part of a character model bound to its rig (each of our parts follows one bone).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view into the scene. The enabled camera with the highest depth draws last, on top.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Viewport in normalised window coordinates.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = ~0;
    /// <summary>A flat view of <see cref="orthographicSize"/> half-height instead of a perspective one.</summary>
    public bool orthographic;
    public float orthographicSize = 5f;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in SceneManager.activeScene.cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => SceneManager.activeScene.cameras;

    /// <summary>World position to pixels (origin top left); z is the distance along the view, negative behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformDirection(world - transform.position);
        if (local.Z <= 1e-4f) return new Vector3(-1, -1, local.Z);
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = (float)Screen.width / Math.Max(1, Screen.height);
        float x = local.X / local.Z * f / aspect;
        float y = local.Y / local.Z * f;
        return new Vector3((x * 0.5f + 0.5f) * Screen.width, (0.5f - y * 0.5f) * Screen.height, local.Z);
    }

    /// <summary>Ray from the camera through a pixel (origin top left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixel)
    {
        float f = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = (float)Screen.width / Math.Max(1, Screen.height);
        float x = (pixel.X / Screen.width * 2f - 1f) * f * aspect;
        float y = (1f - pixel.Y / Screen.height * 2f) * f;
        var dir = transform.TransformDirection(Vector3.Normalize(new Vector3(x, y, 1f)));
        return (transform.position, dir);
    }
}

/// <summary>A picture a material can show.</summary>
public abstract class Texture
{
    public int width, height;
    public string name = "";
    /// <summary>Opaque slot for the host's uploaded copy.</summary>
    public object? hostData;
}

public enum RenderTextureFormat { ARGB32 }

/// <summary>An off-screen picture a camera can draw into.</summary>
public sealed class RenderTexture : Texture
{
    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int depth;
    public RenderTextureFormat format = RenderTextureFormat.ARGB32;
    public RenderTexture(int width, int height) : this(width, height, 24) { }
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
    }
}

/// <summary>A text label placed in the world; turned towards the camera when <see cref="faceCamera"/> is set.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public bool faceCamera = true;
    public Color background = new(0, 0, 0, 0.45f);
    /// <summary>Reads colour and size tags in the text (see <see cref="RichText"/>).</summary>
    public bool richText;
    /// <summary>Smallest height of a line on screen, in pixels, however far away the label is; 0 leaves it to the distance.</summary>
    public float minPixelHeight;
    public bool isVisible => gameObject.activeInHierarchy && !_destroyed && text.Length > 0;

    private string? _parsedText;
    private Color _parsedColor;
    private bool _parsedRich;
    private string _plain = "";
    private readonly List<RichTextRun> _runs = new(2);

    /// <summary>The text without tags, and its runs of one look; parsed again only when the text or colour changes.</summary>
    public string PlainText(out IReadOnlyList<RichTextRun> runs)
    {
        if (!ReferenceEquals(_parsedText, text) || _parsedColor != color || _parsedRich != richText)
        {
            _parsedText = text;
            _parsedColor = color;
            _parsedRich = richText;
            if (richText) _plain = RichText.Parse(text, color, _runs);
            else
            {
                _plain = text;
                _runs.Clear();
                if (text.Length > 0) _runs.Add(new RichTextRun(0, text.Length, color, 1f));
            }
        }
        runs = _runs;
        return _plain;
    }
}
