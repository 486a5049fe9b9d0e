namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The one lighting model: a sun, hemispheric ambient light, emission, unlit surfaces and distance fog, worked out
/// per vertex. The surfaces are flat-faced or smooth primitives lit by a distant sun with no highlights, so per-pixel
/// lighting would give the same picture at many times the cost under a software rasteriser; the fragment stage only
/// works out the fog from the interpolated offset to the eye and mixes it in. Two vertex stages share it: the merged static world (already in the world's frame,
/// material baked into the vertices) and instanced moving parts (matrix and material per copy).
/// </summary>
/// <remarks>
/// Room to grow without touching the batching: vertex colours already multiply the base colour (baked occlusion
/// goes there), a texture tiled in world space needs only a world-derived coordinate passed on and one lookup in
/// the fragment stage, and the sky is drawn by the renderer after the opaque world, where nothing stands.
/// </remarks>
internal static class Shaders
{
    // Positions stay in the game's frame up to the view-projection, so lighting and fog use game-frame vectors.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 groundAmbientColor;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec3 fragFromEye;
        out vec3 fragPattern;
        flat out vec3 fragCell;
        // Metres one pattern tile covers, by surface (none, asphalt, pavement, sand, grass, plaster, wall tiles,
        // roof tiles, wood, lino, tatami, blackboard, glass, water, bricks, leaves).
        const float tileMetres[16] = float[](1.0, 4.0, 2.0, 3.0, 3.0, 3.0, 1.2, 2.0, 2.4, 2.0, 1.8, 2.0, 1.6, 6.0, 2.4, 2.0);
        void Shade(vec3 world, vec3 normal, vec4 base, vec3 emission, float flags)
        {
            vec3 n = normalize(normal);
            // The flag word: the lit flag, plus twice the surface pattern.
            float surface = floor(flags * 0.5 + 0.01);
            float lit = flags - surface * 2.0;
            float sun = max(dot(n, -sunDirection), 0.0);
            // Hemisphere ambient: the sky's light from above, the ground's warmer bounce from below.
            vec3 ambient = mix(groundAmbientColor, ambientColor, 0.5 + 0.5 * n.y);
            vec3 light = mix(vec3(1.0), ambient + sunColor * sun, lit);
            fragColor = vec4(base.rgb * light + emission, base.a);
            // The offset from the eye interpolates exactly across a long ground triangle; its length would not.
            fragFromEye = world - viewPosition;
            // The pattern is tiled in world space on the plane the face mostly lies in, upright on walls. Positions are
            // linear across a flat face, so working the coordinate out here is exact.
            vec3 an = abs(n);
            vec2 uv = an.y > 0.7 ? world.xz : (an.x > an.z ? vec2(world.z, -world.y) : vec2(world.x, -world.y));
            int k = int(surface + 0.5);
            // Far away the pattern gives way to its average, so it neither shimmers nor shows its repeat.
            float detail = 1.0 - smoothstep(35.0, 110.0, length(fragFromEye));
            fragPattern = vec3(uv / tileMetres[k], detail);
            // Where the pattern's cell starts in the atlas, the surface number, and how much the view grazes the face.
            float grazing = 1.0 - abs(dot(normalize(fragFromEye), n));
            fragCell = vec3(mod(surface - 1.0, 4.0) * 0.25, floor((surface - 1.0) / 4.0) * 0.25, surface + min(grazing, 0.99));
        }
        """;

    public const string LitVertex = "#version 330\n" + Lighting + """

        invariant gl_Position;
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 emissionAdd;
        uniform float unlit;
        void main()
        {
            // Merged meshes are already in the world's frame: no model matrix.
            // The extra vertex data carries emission (rgb) and the lit flag (w).
            Shade(vertexPosition, vertexNormal, vertexColor * colDiffuse, vertexTangent.rgb + emissionAdd, vertexTangent.w * (1.0 - unlit));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The static world's depth alone: its positions worked out exactly as <see cref="LitVertex"/> does (both
    /// invariant), so the lit pass that follows meets the same depths.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        invariant gl_Position;
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(0.0); }
        """;

    public const string InstancedVertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceModel;
        in vec4 instanceTint;
        in vec4 instanceExtra;
        uniform mat4 viewProjection;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // Model matrices are rotation times scale, no shear: the inverse transpose divides each column by its
            // squared length, so the normal needs no matrix inverse.
            mat3 m = mat3(instanceModel);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 normal = m * (vertexNormal / max(s2, vec3(1e-12)));
            Shade(world.xyz, normal, vertexColor * instanceTint, instanceExtra.rgb, instanceExtra.w);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The lit fragment stage with or without the surface patterns, water and glass. What a build leaves out is
    /// compiled out, not skipped by a uniform or a branch: a software rasteriser runs every side of a branch for its
    /// pixel groups (even one no pixel of the group takes), so each pixel of an opaque wall would pay for the water's
    /// two extra atlas reads, and each pixel of a plain arm for the pattern's one. Water is see-through, so only the
    /// see-through draws take the build with it; the static world keeps its glazed parts in batches of their own, and
    /// moving parts without a pattern are batched apart, each drawn with the least build that shows it.
    /// </summary>
    public static string LitFragmentFor(bool patterns, bool water = true, bool glass = true) =>
        LitFragment.Replace("#version 330\n",
            "#version 330\n#define PATTERNS " + Flag(patterns) + "\n#define WATER " + Flag(patterns && water) + "\n#define GLASS " + Flag(patterns && glass) + "\n",
            StringComparison.Ordinal);

    private static string Flag(bool on) => on ? "true" : "false";

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragFromEye;
        in vec3 fragPattern;
        flat in vec3 fragCell;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec3 skyColor;
        uniform vec3 fogParams;
        uniform float time;
        out vec4 finalColor;
        // Each pattern sits in a 256-texel cell of the 1024 atlas: one 128-texel tile with a wrapped border of 64, so
        // the coarser levels of a distant tile never reach a neighbour's pattern. The level is worked out from the
        // unwrapped coordinate, so the wrap inside the tile leaves no seam, and held at 5, where the border still
        // holds. (An explicit level costs the software rasteriser far less than explicit gradients.)
        vec4 Pattern(vec2 uv)
        {
            vec2 at = fragCell.xy + 0.0625 + fract(uv) * 0.125;
            vec2 dx = dFdx(uv), dy = dFdy(uv);
            float lod = clamp(0.5 * log2(max(dot(dx, dx), dot(dy, dy)) * 16384.0), 0.0, 5.0);
            vec4 t = textureLod(texture0, at, lod);
            return vec4(t.rgb * 2.0, t.a);
        }
        void main()
        {
            vec3 c = fragColor.rgb;
            float alpha = fragColor.a;
            float surface = floor(fragCell.z);
            if (PATTERNS && surface > 0.5)
            {
                float grazing = fragCell.z - surface;
                vec2 uv = fragPattern.xy;
                if (WATER && surface == 13.0)
                {
                    // Water: two ripple layers drifting across each other, and the sky mirrored at grazing angles.
                    vec3 p = (Pattern(uv + vec2(time * 0.021, time * 0.013)).rgb + Pattern(uv * 1.37 + vec2(-time * 0.017, time * 0.024)).rgb) * 0.5;
                    float fresnel = grazing * grazing * grazing;
                    c = mix(c * p, skyColor * (0.85 + 0.3 * p.g), 0.25 + 0.6 * fresnel);
                    alpha = mix(alpha, 0.95, fresnel);
                }
                else if (fragPattern.z > 0.001 || (GLASS && surface == 12.0))
                {
                    vec4 t = Pattern(uv);
                    vec3 p = mix(vec3(1.0), t.rgb, fragPattern.z);
                    if (GLASS && surface == 12.0)
                    {
                        // Glass: light frames round panes that catch the sky, more of it at grazing angles.
                        vec3 pane = mix(c * p, skyColor * (0.8 + 0.35 * p.g), 0.3 + 0.5 * grazing * grazing);
                        vec3 frame = vec3(max(c.r, max(c.g, c.b))) * 1.2;
                        c = mix(frame, pane, mix(1.0, t.a, fragPattern.z));
                    }
                    else c *= p;
                }
            }
            float fog = fogParams.z * clamp((length(fragFromEye) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), alpha);
        }
        """;
}
