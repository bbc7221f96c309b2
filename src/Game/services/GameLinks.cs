namespace Snackhouse.Game;

/// <summary>
/// The addresses the settings and rating screens open: the game's pages on three social networks and its community page,
/// the publisher's site and the store's rating page (empty: no store on the desktop). They come
/// from the text resource "GameLinks" (JSON, these field names) so a release can change them
/// without a rebuild of the code; a missing or bad resource leaves these defaults.
/// </summary>
public sealed class GameLinks
{
    public const string Resource = "GameLinks";

    public string twitter = "https://snackhouse.example/social/twitter";
    public string instagram = "https://snackhouse.example/social/instagram";
    public string youtube = "https://snackhouse.example/social/youtube";
    public string community = "https://snackhouse.example/community";
    public string publisher = "https://snackhouse.example/";
    public string rate = "";

    static GameLinks? current;

    static GameLinks() => ResetRegistry.Register(typeof(GameLinks), static () => current = null);

    /// <summary>The addresses in use (read once per run; tests may set their own).</summary>
    public static GameLinks Current { get => current ??= Read(); set => current = value; }

    static GameLinks Read()
    {
        var text = AssetsLoader.Load<string>(Resource);
        if (text is null) return new GameLinks();
        try { return JsonUtility.FromJson<GameLinks>(text) ?? new GameLinks(); }
        catch (FormatException e)
        {
            Log.Error($"GameLinks: {e.Message}; the built-in addresses are used");
            return new GameLinks();
        }
    }

    /// <summary>Opens an address with the system opener; an empty one does nothing.</summary>
    public static void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Info("no address set for this button"); return; }
        GameServices.Device.OpenUrl(url);
    }
}
