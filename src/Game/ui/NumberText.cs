using System.Globalization;

namespace Snackhouse.Game;

/// <summary>
/// The text of a whole number for counters that change in play (coins, kills, snacks left). Numbers
/// below <see cref="Cached"/> are made once, all together on first use, so a counter that moves while
/// the level runs allocates nothing; larger or negative numbers are formatted each time.
/// </summary>
public static class NumberText
{
    public const int Cached = 10000;

    static string[]? texts;

    static NumberText() => ResetRegistry.Register(typeof(NumberText), static () => texts = null);

    /// <summary>Makes the cached texts now (a screen calls this while it opens, not in play).</summary>
    public static void Prepare() => _ = Texts;

    public static string Of(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    static string[] Texts
    {
        get
        {
            if (texts is not null) return texts;
            var all = new string[Cached];
            for (int i = 0; i < all.Length; i++) all[i] = i.ToString(CultureInfo.InvariantCulture);
            return texts = all;
        }
    }
}
