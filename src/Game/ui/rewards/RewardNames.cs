namespace Snackhouse.Game.MyUI;

/// <summary>Bus events and advert placements of the reward screens, and the pictures they load by name.</summary>
public static class RewardNames
{
    /// <summary>A skin was won elsewhere; payload: its <see cref="SkinInfo"/>.</summary>
    public const string GetNewSkin = "GetNewSkin";
    /// <summary>The new-skin offer was declined.</summary>
    public const string LoseNewSkin = "LoseNewSkin";

    public const string AdMoreCoin = "More_Coin";
    public const string AdAddKey = "AddKey";
    public const string AdRevive = "Revive";
    public const string AdSkinUnlock = "Skin_Unlock_Skin";
    public const string AdLevelSkin = "Level_Unlock_Skin";
    public const string AdGetItem = "Get_item";

    public const string CoinIcon = "UI/CoinIcon";
    public const string SkinItem = "UI/SkinItem";
    public const string KeyFull = "Texture/KeyFull";
    public const string KeyEmpty = "Texture/KeyEmpty";
    public const string LockSkinBg = "Texture/LockSkinBg";
    public const string NormalSkinBg = "Texture/NormalSkinBg";
    public const string ChoseSkinBg = "Texture/ChoseSkinBg";
    public const string TabChosen = "Texture/TabChosen";
    public const string TabNormal = "Texture/TabNormal";
    public const string SilhouetteBlack = "Texture/jy_black";
    public const string SilhouetteGreen = "Texture/jy_green";
    public const string HammerName = "Texture/HammerName";
    public const string PepperName = "Texture/PepperName";
    public const string ShowcaseLight = "RewardLight";

    static readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);

    static RewardNames() => ResetRegistry.Register(typeof(RewardNames), static () => sprites.Clear());

    /// <summary>The picture at a resource path, made once; none (with one warning) when the file is missing.</summary>
    public static Sprite? Picture(string path)
    {
        if (sprites.TryGetValue(path, out var s)) return s;
        s = File.Exists(System.IO.Path.Combine(DataPaths.resourcesPath, path + ".png")) ? Sprite.FromResource(path) : null;
        if (s is null) Log.Warning($"picture \"{path}\" not found");
        sprites[path] = s;
        return s;
    }
}
