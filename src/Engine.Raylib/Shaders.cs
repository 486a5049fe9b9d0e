namespace SchoolTown.Engine.Raylib;

/// <summary>The one lighting shader: a sun, hemispheric ambient light, emission, unlit surfaces and distance fog.</summary>
internal static class Shaders
{
    // Positions stay in the game's frame up to the view matrix, so lighting and fog use game-frame vectors.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragExtra;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragExtra = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragExtra;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform vec3 emissionAdd;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float lit = fragExtra.w * (1.0 - unlit);
            float sun = max(dot(n, -sunDirection), 0.0);
            // Light from the sky above, a little less from the ground below.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 light = mix(vec3(1.0), ambient + sunColor * sun, lit);
            vec3 c = base.rgb * light + fragExtra.rgb + emissionAdd;
            float dist = length(fragWorld - viewPosition);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;
}
