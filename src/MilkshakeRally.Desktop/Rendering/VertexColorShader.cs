using Raylib_cs;

namespace MilkshakeRally.Desktop.Rendering;

/// <summary>
/// A shader that passes each vertex's colour on and samples nothing: the cheapest fill there is on a software
/// GL, for the sky's gradients and the interface's plain colour. Callers check that it compiled.
/// </summary>
internal static class VertexColorShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public static Shader Load() => Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
}
