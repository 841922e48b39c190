using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Checks that a display can be reached before the window library tries: on Linux the window library does not
/// survive a failed display connection, so the host asks the X server itself first.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set; on a machine without a screen run it under xvfb-run)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib)) return true; // let the window library report it
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close)) return true;
            var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            IntPtr d = xOpen(null);
            if (d == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be opened";
                return false;
            }
            xClose(d);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
