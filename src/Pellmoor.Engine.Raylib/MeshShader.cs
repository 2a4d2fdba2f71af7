using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// The shader every mesh is drawn with: instanced (one draw per batch of identical meshes), one directional
/// light with wrap-around diffuse and a soft highlight so spheres read as round, the theme's rim light and
/// linear fog by view depth. Unlit materials skip the light. GLSL 330 (the core profile raylib opens).
/// </summary>
internal sealed class MeshShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float uLit;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uViewPos;
        uniform vec3 uViewForward;
        uniform float uOrtho;
        uniform vec4 uRimColor;
        uniform float uRimPower;
        uniform float uFog;
        uniform vec4 uFogColor;
        uniform vec2 uFogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            vec3 toEye = uOrtho > 0.5 ? -uViewForward : normalize(uViewPos - fragWorld);
            if (uLit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -uLightDir;
                float diffuse = max(dot(n, l) * 0.8 + 0.2, 0.0);
                vec3 h = normalize(l + toEye);
                float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.35;
                color = base.rgb * (uAmbient + uLightColor * diffuse) + uLightColor * highlight;
                float facing = max(dot(n, toEye), 0.0);
                color += uRimColor.rgb * uRimColor.a * pow(1.0 - facing, max(uRimPower, 0.01));
            }
            if (uFog > 0.5)
            {
                float depth = dot(fragWorld - uViewPos, uViewForward);
                float f = clamp((depth - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.0001), 0.0, 1.0);
                color = mix(color, uFogColor.rgb, f * uFogColor.a);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    private readonly int _lit, _lightDir, _lightColor, _ambient, _viewPos, _viewForward, _ortho;
    private readonly int _rimColor, _rimPower, _fog, _fogColor, _fogRange;

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    public unsafe MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // raylib hands instance matrices to the attribute in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lit = Raylib.GetShaderLocation(Shader, "uLit");
        _lightDir = Raylib.GetShaderLocation(Shader, "uLightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "uLightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "uAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "uViewPos");
        _viewForward = Raylib.GetShaderLocation(Shader, "uViewForward");
        _ortho = Raylib.GetShaderLocation(Shader, "uOrtho");
        _rimColor = Raylib.GetShaderLocation(Shader, "uRimColor");
        _rimPower = Raylib.GetShaderLocation(Shader, "uRimPower");
        _fog = Raylib.GetShaderLocation(Shader, "uFog");
        _fogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "uFogRange");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>Whether the driver compiled it (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Scene-wide values for one camera.</summary>
    public void SetCamera(in CameraView view)
    {
        Set(_viewPos, view.position);
        Set(_viewForward, view.forward);
        Set(_ortho, view.orthographic ? 1f : 0f);
        Set(_lightDir, RenderSettings.lightDirection);
        var lc = RenderSettings.lightColor;
        Set(_lightColor, new Vector3(lc.r, lc.g, lc.b));
        var a = RenderSettings.ambientLight;
        Set(_ambient, new Vector3(a.r, a.g, a.b));
    }

    /// <summary>Values of one batch's material; the texture is bound through the material map.</summary>
    public unsafe void SetMaterial(in MaterialValues v, uint textureId)
    {
        Set(_lit, v.shader == ShaderKind.Lit ? 1f : 0f);
        Set(_rimColor, ToVec4(v.rimColor));
        Set(_rimPower, v.rimPower);
        Set(_fog, v.fog ? 1f : 0f);
        Set(_fogColor, ToVec4(v.fogColor));
        Set(_fogRange, new Vector2(v.fogStart, v.fogEnd));
        Material.Maps[0].Color = RaylibColors.From(v.color);
        Material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static Vector4 ToVec4(Color c) => new(c.r, c.g, c.b, c.a);

    private void Set(int loc, float value) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float); }
    private void Set(int loc, Vector2 value) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2); }
    private void Set(int loc, Vector3 value) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3); }
    private void Set(int loc, Vector4 value) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4); }

    public unsafe void Dispose()
    {
        // The material's maps are raylib's; its shader is ours and unloaded here, so detach it first.
        Material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(Material);
        Raylib.UnloadShader(Shader);
    }
}

/// <summary>Engine colours as raylib's 8-bit colours.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color From(Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
}
