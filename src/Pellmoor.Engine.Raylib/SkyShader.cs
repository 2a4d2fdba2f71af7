using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Vertex colours and nothing else, for raylib's batch: the gradient background and untextured panels, which
/// raylib's own shader would draw with a texture read per pixel for a white texture. Falls back to that shader
/// when it does not compile.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vertex = """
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

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader _shader;

    public SkyShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!IsValid) Log.Warning("WARNING: the background shader did not compile; the background is drawn with raylib's default shader");
    }

    public bool IsValid => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    public void Begin() { if (IsValid) Raylib.BeginShaderMode(_shader); }

    public void End() { if (IsValid) Raylib.EndShaderMode(); }

    public void Dispose() { if (IsValid) Raylib.UnloadShader(_shader); }
}
