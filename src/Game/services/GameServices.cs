namespace Snackhouse.Game;

/// <summary>
/// The outside services the game talks to, each with a local implementation. Tests and the boot code
/// may swap them; <see cref="Reset"/> puts fresh local ones back.
/// </summary>
public static class GameServices
{
    /// <summary>Where analytics and remote configuration live (the player's data folder).</summary>
    public static Func<string?> DataFolder { get; set; } = () => null;

    public static FileAnalytics LocalAnalytics { get; private set; } = null!;
    public static IPublisherKit Publisher { get; set; } = null!;
    public static IAdMediation Ads { get; set; } = null!;
    public static IAnalytics Analytics { get; set; } = null!;
    public static IAttribution Attribution { get; set; } = null!;
    public static ISocialKit Social { get; set; } = null!;
    public static IDeviceServices Device { get; set; } = null!;

    static GameServices()
    {
        Reset();
        ResetRegistry.Register(typeof(GameServices), static () => { DataFolder = static () => null; Reset(); });
    }

    public static void Reset()
    {
        LocalAnalytics = new FileAnalytics(() => DataFolder());
        Analytics = LocalAnalytics;
        Publisher = new LocalPublisherKit(() => DataFolder(), LocalAnalytics.Record);
        Ads = new LocalAdMediation();
        Attribution = new LocalAttribution();
        Social = new LocalSocialKit();
        Device = new LocalDeviceServices();
    }
}
