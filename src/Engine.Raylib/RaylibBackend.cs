using System.Runtime.InteropServices;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>Checks before opening a window: raylib kills the process when there is no display.</summary>
public static class RaylibBackend
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    // Xlib is not thread-safe before XInitThreads: two threads opening a display at once can fail.
    static readonly object gate = new();

    /// <summary>True when a window can be opened (on Linux: an X server answers on $DISPLAY).</summary>
    public static bool HasDisplay(out string reason)
    {
        lock (gate) return Probe(out reason);
    }

    static bool Probe(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set" : "no X display: DISPLAY is not set (Wayland needs XWayland)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) { reason = $"no display: cannot open X display '{Environment.GetEnvironmentVariable("DISPLAY")}'"; return false; }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: libX11 is not installed";
            return false;
        }
    }

    public static bool HasDisplay() => HasDisplay(out _);
}
