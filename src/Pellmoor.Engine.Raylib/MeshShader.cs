using System.Numerics;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>What a material asks of the mesh shader; each combination is a shader variant of its own.</summary>
[Flags]
internal enum MeshFeatures
{
    /// <summary>Flat colour: the simplest variant, and the one a variant that failed to compile falls back to.</summary>
    None = 0,
    /// <summary>The directional light with its highlight, and the rim light.</summary>
    Lit = 1,
    /// <summary>Linear fog by view depth.</summary>
    Fog = 2,
    /// <summary>"_MainTex" is sampled (untextured variants never sample).</summary>
    Textured = 4,
}

/// <summary>
/// One variant of the mesh shader: instanced (one draw per batch of identical meshes), GLSL 330. Lit variants
/// use one directional light with wrap-around diffuse and the theme's rim light, both per vertex (they change
/// slowly over the small low-poly meshes), and a soft highlight per pixel so spheres keep a round glint; fog
/// is linear in view depth, so its amount is exact per vertex. On a software renderer every instruction of the
/// fragment shader is paid per pixel, which is why the rest lives in the vertex shader.
/// </summary>
internal sealed class MeshShader : IDisposable
{
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #if defined(LIT) || defined(FOG)
        uniform vec3 uViewPos;
        uniform vec3 uViewForward;
        #endif
        #ifdef LIT
        uniform float uOrtho;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec4 uRimColor;
        uniform float uRimPower;
        out vec3 fragNormal;
        out vec3 fragHalf;
        #ifdef TEXTURED
        out vec3 fragLight;
        out vec3 fragRim;
        #endif
        #endif
        #ifdef FOG
        uniform vec2 uFogRange;
        uniform float uFogAmount;
        out float fragFog;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef LIT
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec3 toEye = uOrtho > 0.5 ? -uViewForward : normalize(uViewPos - world.xyz);
            vec3 l = -uLightDir;
            float diffuse = max(dot(n, l) * 0.8 + 0.2, 0.0);
            vec3 light = uAmbient + uLightColor * diffuse;
            vec3 rim = uRimColor.rgb * uRimColor.a * pow(1.0 - max(dot(n, toEye), 0.0), max(uRimPower, 0.01));
            fragNormal = n;
            fragHalf = normalize(l + toEye);
        #ifdef TEXTURED
            fragLight = light;
            fragRim = rim;
            fragColor = base;
        #else
            fragColor = vec4(base.rgb * light + rim, base.a);
        #endif
        #else
            fragColor = base;
        #endif
        #ifdef FOG
            float depth = dot(world.xyz - uViewPos, uViewForward);
            fragFog = clamp((depth - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.0001), 0.0, 1.0) * uFogAmount;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        in vec4 fragColor;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        in vec3 fragHalf;
        uniform vec3 uLightColor;
        #ifdef TEXTURED
        in vec3 fragLight;
        in vec3 fragRim;
        #endif
        #endif
        #ifdef FOG
        in float fragFog;
        uniform vec3 uFogColor;
        #endif
        void main()
        {
            vec4 c = fragColor;
        #ifdef TEXTURED
            c *= texture(texture0, fragTexCoord);
        #ifdef LIT
            c.rgb = c.rgb * fragLight + fragRim;
        #endif
        #endif
        #ifdef LIT
            // pow(x, 40) by squaring: the glint of a wet ball, cheap enough to keep per pixel.
            float s = max(dot(normalize(fragNormal), fragHalf), 0.0);
            float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8;
            s32 *= s32;
            c.rgb += uLightColor * (s32 * s8 * 0.35);
        #endif
        #ifdef FOG
            c.rgb = mix(c.rgb, uFogColor, fragFog);
        #endif
            finalColor = c;
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _viewForward, _ortho;
    private readonly int _rimColor, _rimPower, _fogColor, _fogRange, _fogAmount;

    public MeshFeatures Features { get; }
    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    /// <summary>The camera whose values were last set on this variant (see <see cref="SetCamera"/>).</summary>
    public int cameraStamp = -1;

    /// <summary>Whether the driver compiled it (raylib falls back to its default shader otherwise).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public static string Name(MeshFeatures f) => f == MeshFeatures.None ? "flat" : f.ToString().Replace(", ", "+", StringComparison.Ordinal).ToLowerInvariant();

    /// <summary>The GLSL header that selects a variant's features.</summary>
    internal static string Header(MeshFeatures f)
    {
        string h = "#version 330\n";
        if ((f & MeshFeatures.Lit) != 0) h += "#define LIT\n";
        if ((f & MeshFeatures.Fog) != 0) h += "#define FOG\n";
        if ((f & MeshFeatures.Textured) != 0) h += "#define TEXTURED\n";
        return h;
    }

    public unsafe MeshShader(MeshFeatures features)
    {
        Features = features;
        string header = Header(features);
        Shader = Raylib.LoadShaderFromMemory(header + Vertex, header + Fragment);
        Material = Raylib.LoadMaterialDefault();
        if (!IsValid) return;
        // raylib hands instance matrices to the attribute in the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "uLightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "uLightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "uAmbient");
        _viewPos = Raylib.GetShaderLocation(Shader, "uViewPos");
        _viewForward = Raylib.GetShaderLocation(Shader, "uViewForward");
        _ortho = Raylib.GetShaderLocation(Shader, "uOrtho");
        _rimColor = Raylib.GetShaderLocation(Shader, "uRimColor");
        _rimPower = Raylib.GetShaderLocation(Shader, "uRimPower");
        _fogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "uFogRange");
        _fogAmount = Raylib.GetShaderLocation(Shader, "uFogAmount");
        Material.Shader = Shader;
    }

    /// <summary>Scene-wide values for one camera.</summary>
    public void SetCamera(in CameraView view, int stamp)
    {
        cameraStamp = stamp;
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
        if ((Features & MeshFeatures.Lit) != 0)
        {
            Set(_rimColor, ToVec4(v.rimColor));
            Set(_rimPower, v.rimPower);
        }
        if ((Features & MeshFeatures.Fog) != 0)
        {
            Set(_fogColor, new Vector3(v.fogColor.r, v.fogColor.g, v.fogColor.b));
            Set(_fogAmount, v.fogColor.a);
            Set(_fogRange, new Vector2(v.fogStart, v.fogEnd));
        }
        Material.Maps[0].Color = RaylibColors.From(v.color);
        Material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The variant a material needs.</summary>
    public static MeshFeatures For(in MaterialValues v)
    {
        var f = MeshFeatures.None;
        if (v.shader == ShaderKind.Lit) f |= MeshFeatures.Lit;
        if (v.fog && v.fogColor.a > 0f) f |= MeshFeatures.Fog;
        if (v.mainTexture is not null) f |= MeshFeatures.Textured;
        return f;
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
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}

/// <summary>Engine colours as raylib's 8-bit colours.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color From(Color c) =>
        new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));
}
