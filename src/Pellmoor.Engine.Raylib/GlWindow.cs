using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Opens raylib's window with the multisampling asked for. Left to the default, 4× MSAA is on, except on a
/// software GL renderer (Mesa's llvmpipe or softpipe), where it is most of a frame's CPU. Multisampling can
/// only be chosen when the window is made, and the renderer is known only once a context exists: so the window
/// is first made without it, and made again with it when the renderer proves to be a real GPU.
/// </summary>
internal static class GlWindow
{
    private const uint GL_RENDERER = 0x1F01;
    private static readonly System.Collections.Immutable.ImmutableArray<string> SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>Whether the window got 4× multisampling (false too when it could not be opened).</summary>
    public static bool Open(WindowSettings settings)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        bool msaa = settings.Msaa ?? false;
        // raylib adds configuration flags and never takes one away: the window without MSAA must come first.
        Raylib.SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady() || settings.Msaa is not null) return msaa;
        string? renderer = Renderer();
        if (renderer is not null && IsSoftware(renderer))
        {
            Log.Info($"the GL renderer is software ({renderer}): 4x multisampling is off (--msaa on forces it)");
            return false;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        return Raylib.IsWindowReady();
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The current context's GL_RENDERER string, or null when the GL library cannot be asked.</summary>
    private static unsafe string? Renderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return null;
            var glGetString = (delegate* unmanaged<uint, byte*>)export;
            byte* text = glGetString(GL_RENDERER);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
