using Raylib_cs;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// The sky's gradient: corners given straight in clip space at the far plane, the vertex colour passed through,
/// no texture read. Drawn after the opaque world with the depth test on, it colours only the pixels the world
/// left showing, which on a software renderer is most of what the sky costs.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            // z = w: depth 1, the far plane, which only the cleared depth passes (raylib tests less-or-equal).
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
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

    private readonly Shader _shader;

    private SkyShader(Shader shader)
    {
        _shader = shader;
    }

    public Shader Shader => _shader;

    /// <summary>The sky shader, or null when it could not be made (the sky is then drawn the plain way).</summary>
    public static SkyShader? TryLoad()
    {
        Shader s = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        return WorldShader.Compiled(s) ? new SkyShader(s) : null;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
