namespace Snackhouse.Engine;

/// <summary>Size of the drawing surface in pixels. The window backend keeps it current; headless runs keep the portrait default.</summary>
public static class Screen
{
    public const int DefaultWidth = 540, DefaultHeight = 960;

    static int w = DefaultWidth, h = DefaultHeight;

    static Screen() { World.OnReset += () => { w = DefaultWidth; h = DefaultHeight; fullScreen = false; }; }

    public static int width { get => w; set => w = Math.Max(1, value); }
    public static int height { get => h; set => h = Math.Max(1, value); }
    public static bool fullScreen { get; set; }
    public static float aspect => (float)w / h;
}
