namespace Snackhouse.Engine;

/// <summary>Size of the drawing surface in pixels. The window backend keeps it current; headless it stays 540x960.</summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;
    public static bool fullScreen { get; set; }
    public static float dpi { get; set; } = 96f;

    /// <summary>Sets the surface size; sizes below one pixel are clamped so layout never divides by zero.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        fullScreen = false;
        dpi = 96f;
    }
}
