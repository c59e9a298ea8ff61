using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Desktop;

/// <summary>
/// Keeps the console for the game's own lines. Raylib's log goes to the game's log (its errors as
/// warnings, the rest as debug lines in the log file); the sound library's search for a device
/// (dozens of ALSA lines on a machine without sound) is silenced, since the game says once that it runs silent.
/// </summary>
internal static unsafe class NativeLogs
{
    private static bool routed;

    public static void Route()
    {
        if (routed) return;
        routed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Warning(text);
            else Log.Debug(text);
        }
        catch (Exception e)
        {
            // Nothing may unwind into native code.
            Log.Debug("raylib: a log line could not be read: " + e.Message);
        }
    }

    /// <summary>The sound backend opens the same libasound: an error handler set here covers its device search.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
    }

    // Called with further variadic arguments, which the C calling convention lets a callee ignore.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
