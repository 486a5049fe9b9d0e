/*
 * Draws picture-bearing mesh parts one at a time with a shader of its own. The constructor
 * compiles the shader and looks up its uniforms; Draw then filters the scene's textured renderers
 * by visibility, layer, distance and frustum, finds each survivor's picture, and hands it to
 * DrawOne. Meshes are uploaded on first use and kept in a table that belongs to one scene at a
 * time, so drawing a different scene empties it. All draws share one shader and one material,
 * whose values are overwritten before each mesh. GPU calls run throughout, so construction,
 * drawing and disposal need a current GL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

/// <summary>
/// Draws the parts whose material shows a picture (a pattern key or a render texture), each with its own draw,
/// lit and fogged like the rest of the world. Such parts are few (an avatar's skin, patterned props), so they are
/// not merged; their meshes stay on the GPU.
/// </summary>
public sealed unsafe class TexturedPass : IDisposable
{
    /// <summary>Layer of the avatar's render plates: filmed by their own camera, never drawn in the world.</summary>
    public const int PlateLayer = 31;
    private readonly RendererSelection _textured = RendererSelection.Textured();

    /// <summary>
    /// The normal is transformed with w = 0, so the part's position cannot shift it. The world
    /// position is passed on because fog is measured per pixel from the viewer.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragUV = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit mixes the light towards plain white, while emission is added after lighting and before
    /// fog, so glowing parts still fade with distance. fogParams holds start, end and an on/off
    /// factor: with start 20, end 100 and fog on, a pixel at distance 60 gets (60 - 20) / 80 = 0.5,
    /// half fog colour. The 0.001 floor avoids dividing by zero when start and end are equal.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform float flipV;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform vec3 emissionAdd;
        out vec4 finalColor;
        void main()
        {
            // The part's region of the picture.
            vec2 uv = uvRect.zw + fragUV * uvRect.xy;
            if (flipV > 0.5) uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 light = mix(ambient + sunColor * sun, vec3(1.0), unlit);
            vec3 c = base.rgb * light + emissionAdd;
            float dist = length(fragWorld - viewPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    private readonly Shader _shader;
    /// <summary>
    /// One material reused by each draw; DrawOne replaces its picture and colour just before
    /// drawing.
    /// </summary>
    private Raylib_cs.Material _material;
    private readonly int _locUv, _locFlip, _locUnlit, _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFogParams, _locViewPos, _locEmission;
    // Room for the textured parts of a scene: each entry holds the library's whole mesh record, so growing the table
    // when a part first comes into view (a passer-by) made kilobytes.
    private readonly Dictionary<Mesh, (Raylib_cs.Mesh gpu, int version)> _meshes = new(64, ReferenceEqualityComparer.Instance);
    private readonly PatternTextures _patterns = new();
    /// <summary>
    /// The scene the uploads in _meshes were made for; null until the first Draw.
    /// </summary>
    private Scene? _meshesScene;
    public readonly RenderTargets targets;

    public int drawCalls { get; private set; }
    /// <summary>
    /// True when the shader did not compile: raylib then hands back its default shader, which lacks
    /// these uniforms, and Draw does nothing.
    /// </summary>
    public bool failed { get; }

    public TexturedPass()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        failed = _shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault();
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locUv = Raylib_cs.Raylib.GetShaderLocation(_shader, "uvRect");
        _locFlip = Raylib_cs.Raylib.GetShaderLocation(_shader, "flipV");
        _locUnlit = Raylib_cs.Raylib.GetShaderLocation(_shader, "unlit");
        _locSunDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambientColor");
        _locFogColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib_cs.Raylib.GetShaderLocation(_shader, "fogParams");
        _locViewPos = Raylib_cs.Raylib.GetShaderLocation(_shader, "viewPosition");
        _locEmission = Raylib_cs.Raylib.GetShaderLocation(_shader, "emissionAdd");
        targets = new RenderTargets(_patterns);
    }

    /// <summary>The host's picture for a material: its render texture, or its pattern; false when it has none.</summary>
    public bool TryGetTexture(Material m, out Texture2D texture, out bool flip)
    {
        flip = false;
        // A render texture wins over a pattern key. When targets has no picture for it, the lookup
        // falls through to the key. Flip is set because OpenGL stores render textures bottom row
        // first.
        if (m.mainTexture is RenderTexture rt && targets.TryGet(rt, out texture)) { flip = true; return true; }
        if (m.texture is { } key) { texture = _patterns.Get(key); return true; }
        texture = default;
        return false;
    }

    /// <summary>Draws the textured parts a camera sees, inside its 3D pass; returns the draw calls used.</summary>
    public int Draw(Scene scene, Camera cam, in Frustum frustum, float cullDistance, float pixelsPerUnit, DynamicBatcher detail)
    {
        // Reset before the early return, so a failed pass reports zero rather than an old count.
        drawCalls = 0;
        if (failed) return 0;
        if (!ReferenceEquals(scene, _meshesScene))
        {
            // The parts of a scene left behind are not drawn again: their uploads are given back with it.
            ReleaseMeshes();
            _meshesScene = scene;
        }
        var all = _textured.Of(scene, Material.texturedVersion);
        var camPos = cam.transform.position;
        // Lighting is sent only once a part is really going to be drawn, so a view without
        // textured parts sets no uniforms.
        bool lightingSet = false;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var mat = r.material;
            if (!r.isVisible) continue;
            // The mask keeps the layer within 0 to 31, a valid bit position. Layer 5, for example,
            // is drawn only if the camera's mask has bit 32 set.
            int layer = r.gameObject.layer & 31;
            if (layer == PlateLayer || (cam.cullingMask & (1 << layer)) == 0) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var wb = mesh.bounds.Transformed(model);
            float dist = Frustum.DistanceToBox(camPos, wb.min, wb.max);
            if (dist > cullDistance || !frustum.Intersects(wb.min, wb.max)) continue;
            // Round parts take as many segments as their size on screen shows, as the batched ones do.
            mesh = detail.RoundCopyFor(mesh, wb.extents.Length() * pixelsPerUnit / MathF.Max(dist, 0.05f));
            if (!TryGetTexture(mat, out var tex, out bool flip)) continue;
            // Uniforms stay set in the shader between draws, so one call serves the remaining
            // parts of this camera's view.
            if (!lightingSet) { SetLighting(scene.renderSettings, camPos); lightingSet = true; }
            DrawOne(r, mesh, model, mat, tex, flip);
        }
        return drawCalls;
    }

    private void DrawOne(MeshRenderer r, Mesh mesh, in Matrix4x4 model, Material mat, Texture2D tex, bool flip)
    {
        // An upload is reused while the mesh's version matches; raising the version is what makes
        // edited geometry reach the GPU.
        if (!_meshes.TryGetValue(mesh, out var g) || g.version != mesh.version)
        {
            // On a first sighting g is the default value with VaoId 0, so there is nothing to
            // unload; otherwise the outdated upload goes before its replacement is made.
            if (g.gpu.VaoId != 0) Unload(g.gpu);
            g = (Upload(mesh), mesh.version);
            _meshes[mesh] = g;
        }
        // Map 0 is the one DrawMesh binds to texture0, and its colour arrives as colDiffuse.
        _material.Maps[0].Texture = tex;
        _material.Maps[0].Color = Renderer3D.ToRl(mat.color);
        var uv = r.uvRect;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locUv, &uv, ShaderUniformDataType.Vec4);
        float f = flip ? 1f : 0f, u = mat.lit && mat.shader != "Unlit" ? 0f : 1f;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locFlip, &f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locUnlit, &u, ShaderUniformDataType.Float);
        var e = new Vector3(mat.emission.r, mat.emission.g, mat.emission.b);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locEmission, &e, ShaderUniformDataType.Vec3);
        // A mirroring scale reverses the triangles' winding, so front faces are culled instead of
        // back faces for this draw. Back-face culling must be restored afterwards, or later meshes
        // would show their insides.
        bool mirrored = ViewMath.SwapWinding(r.transform.lossyScale);
        if (mirrored) Rlgl.SetCullFace(0);
        // System.Numerics keeps translation in the last row, while raylib expects it in the last
        // column, hence the transpose.
        Raylib_cs.Raylib.DrawMesh(g.gpu, _material, Matrix4x4.Transpose(model));
        if (mirrored) Rlgl.SetCullFace(1);
        drawCalls++;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        int vc = mesh.vertices.Length;
        var m = new Raylib_cs.Mesh { VertexCount = vc, TriangleCount = mesh.triangles.Length / 3 };
        // These arrays come from the C allocator because UnloadMesh later frees them along with
        // the GPU buffers; managed memory could not be handed over this way.
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(vc * 2 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(mesh.triangles.Length * sizeof(ushort)));
        for (int i = 0; i < vc; i++)
        {
            var p = mesh.vertices[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            // Vertices beyond the end of a shorter normal array face straight up, and those
            // without a texture coordinate use (0, 0).
            var n = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var t = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < mesh.triangles.Length; i++) m.Indices[i] = (ushort)mesh.triangles[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        GpuObjects.Made(GpuObjects.Kind.TexturedMesh, BytesOf(m));
        return m;
    }

    /// <summary>
    /// Used for both the Made and the Freed report, so the two amounts cancel out. Indices take 6
    /// bytes a triangle: 100 triangles add 600 bytes.
    /// </summary>
    private static long BytesOf(in Raylib_cs.Mesh m) => GpuMesh.VertexBytes(m.VertexCount) + m.TriangleCount * 3L * sizeof(ushort);

    private static void Unload(Raylib_cs.Mesh m)
    {
        GpuObjects.Freed(GpuObjects.Kind.TexturedMesh, BytesOf(m));
        Raylib_cs.Raylib.UnloadMesh(m);
    }

    private void SetLighting(RenderSettings rs, Vector3 camPos)
    {
        // A direction shorter than about 0.0001 is replaced by straight down, since normalising a
        // zero vector gives NaN and would spoil the lighting.
        var sun = rs.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(rs.sunDirection) : -Vector3.UnitY;
        Set(_locSunDir, sun);
        Set(_locSunColor, new Vector3(rs.sunColor.r, rs.sunColor.g, rs.sunColor.b));
        Set(_locAmbient, new Vector3(rs.ambientColor.r, rs.ambientColor.g, rs.ambientColor.b));
        Set(_locFogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        Set(_locFogParams, new Vector3(rs.fogStart, rs.fogEnd, rs.fog ? 1f : 0f));
        Set(_locViewPos, camPos);
    }

    private void Set(int loc, Vector3 v)
    {
        // A location is -1 when the compiled shader has no such active uniform; the value is then
        // skipped.
        if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Clearing the table matters as much as unloading: a leftover entry would be drawn with freed
    /// buffers.
    /// </summary>
    private void ReleaseMeshes()
    {
        foreach (var g in _meshes.Values) Unload(g.gpu);
        _meshes.Clear();
    }

    public void Dispose()
    {
        ReleaseMeshes();
        targets.Dispose();
        _patterns.Dispose();
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
