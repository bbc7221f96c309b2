namespace Snackhouse.Engine.RaylibBackend;

public sealed partial class UiPainter
{
    /// <summary>
    /// Packs and uploads the font atlas of the base characters as soon as the worker has rasterised
    /// them, and draws with it once so the driver has its texture state ready. Main thread, window
    /// open, after <see cref="PrepareFonts"/>; only this thread uses the font from then on. The first
    /// frame adds the characters the scene's texts need beyond the base set.
    /// </summary>
    /// <summary>Whether <see cref="PrepareFonts"/> has started this painter's font.</summary>
    public bool FontsStarted => fonts is not null;

    public void Prewarm()
    {
        var f = Fonts;
        f.EnsureLoaded();
        if (!f.isLoaded) return;
        GpuWarmup.Begin();
        GpuWarmup.Apply(GpuWarmup.Flat2D);
        GpuWarmup.Quad(f.raylibFont.Texture.Id);
        GpuWarmup.End();
    }
}
