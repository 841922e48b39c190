using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Checks that a display can be reached before the window library tries: on Linux the window library does not
/// survive a failed display connection, so the host asks the X server itself first. The probe's connection stays
/// open until the window is made: an X server that sees its last client leave resets itself, and a window library
/// connecting during that reset is refused (and crashes).
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private IntPtr library, display;
    private delegate* unmanaged<IntPtr, int> close;

    private DisplayProbe() { }

    /// <summary>Connects to the display; null with a reason when it cannot be reached. Dispose once the window is open.</summary>
    public static DisplayProbe? Connect(out string reason)
    {
        reason = "";
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux()) return probe;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display (DISPLAY is not set; on a machine without a screen run it under xvfb-run)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out probe.library)) return probe; // let the window library report it
        if (!NativeLibrary.TryGetExport(probe.library, "XOpenDisplay", out IntPtr open) ||
            !NativeLibrary.TryGetExport(probe.library, "XCloseDisplay", out IntPtr closeExport))
        {
            probe.Dispose();
            return new DisplayProbe();
        }
        probe.close = (delegate* unmanaged<IntPtr, int>)closeExport;
        probe.display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (probe.display == IntPtr.Zero)
        {
            probe.Dispose();
            reason = $"the display '{name}' cannot be opened";
            return null;
        }
        return probe;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero && close != null) close(display);
        display = IntPtr.Zero;
        if (library != IntPtr.Zero) NativeLibrary.Free(library);
        library = IntPtr.Zero;
    }
}
