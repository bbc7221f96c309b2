namespace Snackhouse.Engine;

/// <summary>Size of the drawing surface in pixels. The window backend keeps it current; headless it stays 540x960.</summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    static int w = DefaultWidth, h = DefaultHeight;

    public static int width { get => w; set => w = Math.Max(1, value); }
    public static int height { get => h; set => h = Math.Max(1, value); }
    public static float aspect => (float)w / h;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96f;

    /// <summary>Sets the surface size; sizes below one pixel are clamped so layout never divides by zero.</summary>
    public static void SetSize(int w, int h)
    {
        Screen.w = Math.Max(1, w);
        Screen.h = Math.Max(1, h);
    }

    internal static void Reset()
    {
        w = DefaultWidth;
        h = DefaultHeight;
        fullScreen = false;
        dpi = 96f;
    }
}
