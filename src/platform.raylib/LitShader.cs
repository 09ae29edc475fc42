using System.Numerics;
using Color = Plantas.Platform.Core.Color;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// GLSL 330 sources of the two programs. "Lit": one directional light, a hemisphere ambient
/// between ground and sky colours, a rim term in the material's fresnel colour, fog by distance.
/// "Unlit": the flat colour with the same fog. Both multiply by the vertex colour (white unless a
/// mesh built in code carries colours). Positions and normals are in world space, left-handed:
/// lighting is dot products only, so handedness does not matter here. Every draw is instanced
/// (raylib's DrawMeshInstanced): each instance brings its model matrix, and the matrix's bottom
/// row, always (0, 0, 0, 1) for a pose, carries its colours instead (<see cref="Pack"/>), so meshes
/// of one shape in many materials go out in one draw.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFresnel;
        vec3 unpackRgb(float f)
        {
            float r = floor(f / 65536.0);
            float g = floor((f - r * 65536.0) / 256.0);
            return vec3(r, g, f - r * 65536.0 - g * 256.0) / 255.0;
        }
        void main()
        {
            vec3 x = instanceTransform[0].xyz, y = instanceTransform[1].xyz, z = instanceTransform[2].xyz;
            vec3 world = x * vertexPosition.x + y * vertexPosition.y + z * vertexPosition.z + instanceTransform[3].xyz;
            // Normals go through the inverse transpose, which is the cofactor matrix up to its scale.
            vec3 cx = cross(y, z), cy = cross(z, x), cz = cross(x, y);
            float handed = dot(x, cx) < 0.0 ? -1.0 : 1.0;
            fragNormal = normalize(cx * vertexNormal.x + cy * vertexNormal.y + cz * vertexNormal.z) * handed;
            fragPosition = world;
            fragColor = vertexColor * vec4(unpackRgb(instanceTransform[0].w), instanceTransform[2].w);
            fragFresnel = vec4(unpackRgb(instanceTransform[1].w), instanceTransform[3].w);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// An instance for <see cref="Vertex"/>: the world matrix as raylib takes it (transposed), its
    /// bottom row replaced by the base colour (RGB in 8 bits each as one whole number, then alpha)
    /// and the rim colour likewise.
    /// </summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color, Color fresnel)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = Rgb(color);
        m.M42 = Rgb(fresnel);
        m.M43 = Math.Clamp(color.A, 0, 1);
        m.M44 = Math.Clamp(fresnel.A, 0, 1);
        return m;
    }

    // Whole numbers up to 2^24 are exact in a float, so the shader takes the bytes back out unchanged.
    static float Rgb(Color c) => B(c.R) * 65536 + B(c.G) * 256 + B(c.B);
    static int B(float f) => (int)(Math.Clamp(f, 0, 1) * 255 + 0.5f);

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
        in vec4 fragFresnel;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float ambient;
        {{Fog}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            vec3 n = normalize(fragNormal);
            // Soft toy look: a gentle shoulder instead of a hard terminator.
            float ndl = dot(n, -lightDir);
            float diffuse = smoothstep(-0.15, 0.85, ndl);
            vec3 amb = mix(groundColor, skyColor, n.y * 0.5 + 0.5) * ambient;
            vec3 c = base.rgb * (amb + lightColor * diffuse);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            // Cubed by hand: pow costs a logarithm and an exponential per pixel on a software renderer.
            float rim = 1.0 - max(dot(n, toEye) / max(dist, 1e-4), 0.0);
            rim = rim * rim * rim;
            c += fragFresnel.rgb * fragFresnel.a * rim;
            finalColor = vec4(fogged(c, dist), base.a);
        }
        """;

    public const string UnlitFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 viewPos;
        {{Fog}}
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            float dist = length(viewPos - fragPosition);
            finalColor = vec4(fogged(base.rgb, dist), base.a);
        }
        """;
}
