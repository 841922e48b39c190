using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Keeps the sound libraries' own messages off standard error while the host probes for a sound device: without a
/// device the system's sound library prints dozens of lines, and the game's log already says it runs silent.
/// </summary>
internal static unsafe class SoundLibraryQuiet
{
    private const string SystemSoundLibrary = "libasound.so.2";

    /// <summary>Runs <paramref name="probe"/> with the window library's and the system sound library's messages silenced.</summary>
    public static void During(Action probe)
    {
        var setHandler = SystemErrorHandlerHook();
        if (setHandler is not null) setHandler((delegate* unmanaged<byte*, int, byte*, int, byte*, void>)&Ignore);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { probe(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Back to the library's own handler for what happens later, once the device is settled.
            if (setHandler is not null) setHandler(null);
        }
    }

    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    private static delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int> SystemErrorHandlerHook()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad(SystemSoundLibrary, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return null;
        return (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)export;
    }
}
