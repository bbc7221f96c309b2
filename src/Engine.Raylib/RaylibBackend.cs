using System.Runtime.InteropServices;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>Checks before opening a window: raylib kills the process when there is no display.</summary>
public static class RaylibBackend
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(IntPtr display, int screen);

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
        var d = OpenDisplay(out reason);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }

    public static bool HasDisplay() => HasDisplay(out _);

    /// <summary>
    /// Opens a connection to the X server and keeps it: pass it to <see cref="ReleaseDisplay"/> once the
    /// window is open. An X server can turn away a connection made right after a client hung up (Xvfb
    /// does, about one in fifty); raylib does not survive that inside InitWindow (its GL set-up then
    /// calls functions that were never loaded). Holding this connection across InitWindow means no
    /// hang-up of ours comes just before raylib connects, and a turned-away attempt here is retried.
    /// Returns zero (and why) when there is no display; on other systems a non-zero token.
    /// </summary>
    public static IntPtr HoldDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return new IntPtr(1);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            HasDisplay(out reason);
            return IntPtr.Zero;
        }
        return OpenDisplay(out reason);
    }

    /// <summary>Height in pixels of the default screen of a display from <see cref="HoldDisplay"/>, or 0 when unknown.</summary>
    public static int ScreenHeight(IntPtr display)
    {
        if (!OperatingSystem.IsLinux() || display == IntPtr.Zero) return 0;
        try { return Math.Max(0, XDisplayHeight(display, XDefaultScreen(display))); }
        catch (EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Closes a connection from <see cref="HoldDisplay"/>.</summary>
    public static void ReleaseDisplay(IntPtr display)
    {
        if (OperatingSystem.IsLinux() && display != IntPtr.Zero) XCloseDisplay(display);
    }

    static IntPtr OpenDisplay(out string reason)
    {
        reason = "";
        try
        {
            // A busy X server can refuse a connection now and take it a moment later.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return d;
                Thread.Sleep(20 << attempt);
            }
            reason = $"no display: cannot open X display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
            return IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: libX11 is not installed";
            return IntPtr.Zero;
        }
    }
}
