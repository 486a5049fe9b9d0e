namespace SchoolTown.Engine.Raylib;

/// <summary>
/// The one lighting model: a sun, hemispheric ambient light, emission, unlit surfaces and distance fog, worked out
/// per vertex. The surfaces are flat-faced or smooth primitives lit by a distant sun with no highlights, so per-pixel
/// lighting would give the same picture at many times the cost under a software rasteriser; the fragment stage only
/// works out the fog from the interpolated offset to the eye and mixes it in. Two vertex stages share it: the merged static world (model matrix as a uniform,
/// material baked into the vertices) and instanced moving parts (matrix and material per copy).
/// </summary>
/// <remarks>
/// Room to grow without touching the batching: vertex colours already multiply the base colour (baked occlusion
/// goes there), a texture tiled in world space needs only a world-derived coordinate passed on and one lookup in
/// the fragment stage, and the sky is drawn by the renderer before the world.
/// </remarks>
internal static class Shaders
{
    // Positions stay in the game's frame up to the view-projection, so lighting and fog use game-frame vectors.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec4 fragColor;
        out vec3 fragFromEye;
        void Shade(vec3 world, vec3 normal, vec4 base, vec3 emission, float lit)
        {
            vec3 n = normalize(normal);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Light from the sky above, a little less from the ground below.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 light = mix(vec3(1.0), ambient + sunColor * sun, lit);
            fragColor = vec4(base.rgb * light + emission, base.a);
            // The offset from the eye interpolates exactly across a long ground triangle; its length would not.
            fragFromEye = world - viewPosition;
        }
        """;

    public const string LitVertex = "#version 330\n" + Lighting + """

        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emissionAdd;
        uniform float unlit;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            // The extra vertex data carries emission (rgb) and the lit flag (w).
            Shade(world, normal, vertexColor * colDiffuse, vertexTangent.rgb + emissionAdd, vertexTangent.w * (1.0 - unlit));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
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

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragFromEye;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = fogParams.z * clamp((length(fragFromEye) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a);
        }
        """;
}
