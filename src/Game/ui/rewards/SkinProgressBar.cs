namespace Snackhouse.Game.MyUI;

/// <summary>The new-skin bar: a third more per won level; once it passes 95% it shows full and starts again from 0.</summary>
public static class SkinProgressBar
{
    public const float Step = 0.33f;

    /// <summary>The bar's value after one more win from the stored <paramref name="stored"/>, and what is stored.</summary>
    public static (float shown, float stored) Advance(float stored)
    {
        float p = stored + Step;
        return p > 0.95f ? (1f, 0f) : (p, p);
    }
}
