namespace Snackhouse.Game.MyUI;

/// <summary>
/// The fixed texts of the reward screens (win, lose, shop, reward offers), by key, whose texts
/// in every language are in the "Localization" table.
/// </summary>
public static class RewardTexts
{
    public const string WinReplay = "WinPanel_Replay";
    /// <summary>The advert claim; {0} is the multiplied reward.</summary>
    public const string WinClaim = "WinPanel_Claim";
    public const string WinSkinProgress = "WinPanel_SkinProgress";
    public const string WinNewSkin = "WinPanel_NewSkin";
    public const string PrizeTitle = "WinPanel_PrizeTitle";
    public const string PrizeAddKey = "WinPanel_PrizeAddKey";
    public const string LoseRevive = "LosePanel_Revive";
    public const string LoseReviveHint = "LosePanel_ReviveHint";
    public const string LoseWeaponHint = "LosePanel_WeaponHint";
    public const string ShopTitle = "SkinPanel_Title";
    public const string ShopKids = "SkinPanel_Kids";
    public const string ShopSnacks = "SkinPanel_Snacks";
    public const string ShopNotEnough = "SkinPanel_NotEnough";
    public const string ShopBack = "SkinPanel_Back";
    public const string NewSkinTitle = "GetNewSkinPanel_Title";
    public const string NewSkinGet = "GetNewSkinPanel_Get";
    public const string NoThanks = "Reward_NoThanks";
    public const string NewPropTitle = "GetNewPropPanel_Title";
    public const string NewPropGet = "GetNewPropPanel_Get";
    public const string NewPropOn = "GetNewPropPanel_Continue";
    public const string PropHammer = "GetNewPropPanel_Hammer";
    public const string PropPepper = "GetNewPropPanel_Pepper";

    public const string WinNext = "WinPanel_Next";
    public const string LoseRetry = "LosePanel_Retry";

    /// <summary>The text of a key in the player's language.</summary>
    public static string Get(string key) => Localization.GetString(key);

    /// <summary>The text of a key with its placeholder filled.</summary>
    public static string Format(string key, object arg) => Localization.Format(key, arg);
}
