namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// GLSL 330 sources of the two programs. "Lit": one directional light, a hemisphere ambient
/// between ground and sky colours, a rim term in the material's fresnel colour, fog by distance.
/// "Unlit": the flat colour with the same fog. Both multiply by the vertex colour (white unless a
/// mesh built in code carries colours). Positions and normals are in world space, left-handed:
/// lighting is dot products only, so handedness does not matter here.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Shared by both programs. Eased so the far edge melts into the sky rather than ending at a line.
    const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        vec3 fogged(vec3 c, float dist)
        {
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            return mix(c, fogColor, f * (2.0 - f));
        }
        """;

    public const string LitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambient;
        uniform vec4 fresnelColor;
        {{Fog}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Soft toy look: a gentle shoulder instead of a hard terminator.
            float ndl = dot(n, -lightDir);
            float diffuse = smoothstep(-0.15, 0.85, ndl);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 c = base.rgb * (amb + lightColor * diffuse);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), 3.0);
            c += fresnelColor.rgb * fresnelColor.a * rim;
            finalColor = vec4(fogged(c, dist), base.a);
        }
        """;

    public const string UnlitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        {{Fog}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float dist = length(viewPos - fragPosition);
            finalColor = vec4(fogged(base.rgb, dist), base.a);
        }
        """;
}
