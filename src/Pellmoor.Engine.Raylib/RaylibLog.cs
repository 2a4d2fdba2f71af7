using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Sends raylib's own messages into the engine log instead of straight to the terminal: its chatty start-up
/// lines and device warnings become info lines (kept in the log file), its errors stay errors. The backend
/// says what matters to the player in its own single lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _attached;

    public static void Attach()
    {
        if (_attached) return;
        _attached = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error(message);
            else Log.Info(message);
        }
        catch (Exception)
        {
            // Never let an exception unwind into native code.
        }
    }
}
