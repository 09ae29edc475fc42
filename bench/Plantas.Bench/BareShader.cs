namespace Plantas.Bench;

/// <summary>What the bare raylib loops draw with: the game's fragment programs behind a plain vertex program.</summary>
public static class BareShader
{
    /// <summary>The plainest vertex program for the game's fragment programs: one model matrix and colour per draw.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 fresnelColor;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragFresnel;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor * colDiffuse;
            fragFresnel = fresnelColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
