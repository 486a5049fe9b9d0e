/*
 * Loads the lit shaders and keeps the locations of their inputs, looked up by name once in the
 * constructors so that drawing needs no lookups. StaticProgram takes its matrix and colour as
 * uniforms, while InstancedProgram reads them as vertex attributes for each copy. Both hold a
 * LightingLocations, through which SetLighting writes the same sun, ambient, fog and sky values to
 * either kind. A program's failed should be checked before it is used for drawing.
 */
using System.Numerics;
using Raylib_cs;

namespace SchoolTown.Engine.Raylib;

// The lit programs: where each reads its uniforms and the lighting shared by all of them.
public sealed unsafe partial class Renderer3D
{
    /// <summary>Where a shader reads the lighting shared by both programs.</summary>
    private readonly struct LightingLocations(Shader s)
    {
        /// <summary>
        /// A name the linked shader does not use gives -1, which the setters skip. These lookups
        /// run only through the constructor taking a shader; a default value would hold 0
        /// everywhere, which can be a real location.
        /// </summary>
        public readonly int sunDir = Raylib_cs.Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int sunColor = Raylib_cs.Raylib.GetShaderLocation(s, "sunColor");
        public readonly int ambient = Raylib_cs.Raylib.GetShaderLocation(s, "ambientColor");
        public readonly int fogColor = Raylib_cs.Raylib.GetShaderLocation(s, "fogColor");
        public readonly int fogParams = Raylib_cs.Raylib.GetShaderLocation(s, "fogParams");
        public readonly int viewPos = Raylib_cs.Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int groundAmbient = Raylib_cs.Raylib.GetShaderLocation(s, "groundAmbientColor");
        public readonly int skyColor = Raylib_cs.Raylib.GetShaderLocation(s, "skyColor");
        public readonly int time = Raylib_cs.Raylib.GetShaderLocation(s, "time");
    }


    /// <summary>The merged static world's program: model matrix and material colour as uniforms.</summary>
    private sealed class StaticProgram
    {
        public readonly Shader shader;
        public readonly LightingLocations lit;
        public readonly int emission, unlit, mvp, colour;

        public StaticProgram(string fragment, string vertex = Shaders.LitVertex)
        {
            // Must come first, as every lookup below asks the linked shader.
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
            lit = new LightingLocations(shader);
            emission = Raylib_cs.Raylib.GetShaderLocation(shader, "emissionAdd");
            unlit = Raylib_cs.Raylib.GetShaderLocation(shader, "unlit");
            mvp = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
            colour = Raylib_cs.Raylib.GetShaderLocation(shader, "colDiffuse");
        }

        /// <summary>
        /// raylib falls back to its default shader when compiling or linking fails, so an id other
        /// than 0 is not enough to show success.
        /// </summary>
        public bool failed => shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault();
    }

    /// <summary>The moving parts' program: matrix and material per copy, read from the instance buffer.</summary>
    private sealed class InstancedProgram
    {
        public readonly Shader shader;
        public readonly LightingLocations lit;
        public readonly int viewProjection, model, tint, extra;

        public InstancedProgram(string fragment)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, fragment);
            lit = new LightingLocations(shader);
            viewProjection = Raylib_cs.Raylib.GetShaderLocation(shader, "viewProjection");
            // A 4x4 matrix attribute takes four locations in a row, one for each column:
            // DrawInstanced fills model to model + 3.
            model = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceModel");
            tint = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTint");
            extra = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceExtra");
        }

        /// <summary>
        /// The attributes are tested as well because DrawInstanced casts their locations to uint
        /// unchecked, where -1 would become 4294967295.
        /// </summary>
        public bool failed => shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || model < 0 || tint < 0 || extra < 0;
    }

    /// <summary>
    /// Uniform values belong to one program, so this has to run for each program that is to show
    /// the current lighting and camera position.
    /// </summary>
    private static void SetLighting(Shader shader, in LightingLocations at, RenderSettings rs, Vector3 camPos)
    {
        // Directions shorter than about 0.0001 are replaced by straight down, since normalising a
        // zero vector gives NaN and would spoil the lighting.
        var sun = rs.sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(rs.sunDirection) : -Vector3.UnitY;
        SetVec3(shader, at.sunDir, sun);
        SetVec3(shader, at.sunColor, new Vector3(rs.sunColor.r, rs.sunColor.g, rs.sunColor.b));
        SetVec3(shader, at.ambient, new Vector3(rs.ambientColor.r, rs.ambientColor.g, rs.ambientColor.b));
        SetVec3(shader, at.fogColor, new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        // Three settings share one vector: a start of 40 and an end of 200 with fog on go out as
        // (40, 200, 1). With fog off only the last number changes, to 0.
        SetVec3(shader, at.fogParams, new Vector3(rs.fogStart, rs.fogEnd, (rs.fog ? 1f : 0f)));
        SetVec3(shader, at.viewPos, camPos);
        SetVec3(shader, at.groundAmbient, new Vector3(rs.groundAmbientColor.r, rs.groundAmbientColor.g, rs.groundAmbientColor.b));
        SetVec3(shader, at.skyColor, new Vector3(rs.skyColor.r, rs.skyColor.g, rs.skyColor.b));
        // The remainder is taken in double before the cast to float: 7300 seconds become 100.
        if (at.time >= 0)
        {
            // Wrapped, so the water's drift keeps its precision in a long session.
            float t = (float)(Raylib_cs.Raylib.GetTime() % 3600.0);
            Raylib_cs.Raylib.SetShaderValue(shader, at.time, &t, ShaderUniformDataType.Float);
        }
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v)
    {
        // v is this method's own copy on the stack, so its address can be passed without fixed.
        if (loc < 0) return;
        Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static void SetFloat(Shader shader, int loc, float v)
    {
        if (loc < 0) return;
        Raylib_cs.Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
    }
}
