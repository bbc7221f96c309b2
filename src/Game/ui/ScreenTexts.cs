namespace Snackhouse.Game.MyUI;

/// <summary>
/// The keys of the fixed texts of the start screen, the play screen, the choices and the advert
/// screen in the "Localization" table.
/// </summary>
public static class ScreenTexts
{
    public const string Play = "GamePanel_Play";
    /// <summary>{0} is the level number.</summary>
    public const string LevelTitle = "GamePanel_Level";
    public const string TimeRunOut = "GamePanel_TimeRunOut";
    public const string AddTime = "GamePanel_AddTime";
    public const string HintEat = "GamePanel_HintEat";
    public const string HintRun = "GamePanel_HintRun";
    /// <summary>The snack's hint where the clock never runs out and the way out is the goal.</summary>
    public const string HintEscape = "GamePanel_HintEscape";
    public const string HintRace = "GamePanel_HintRace";
    public const string SnacksLeft = "GamePanel_SnacksLeft";
    public const string Skins = "GamePanel_Skins";
    public const string Settings = "GamePanel_Settings";
    public const string ChooseSide = "GamePanel_ChooseSide";
    public const string ChildRole = "GamePanel_ChildRole";
    public const string SnackRole = "GamePanel_SnackRole";
    /// <summary>The child role's name on a level whose eater is the puppy.</summary>
    public const string AnimalRole = "GamePanel_AnimalRole";
    public const string ChooseSnack = "GamePanel_ChooseSnack";
    public const string Free = "GamePanel_Free";
    public const string WatchAd = "GamePanel_WatchAd";
    public const string TryProp = "GamePanel_TryProp";
    public const string StartWith = "GamePanel_StartWith";
    public const string NoThanks = "GamePanel_NoThanks";
    public const string AdTitle = "AdsScreen_Title";
    /// <summary>{0} is the whole seconds left.</summary>
    public const string AdCountdown = "AdsScreen_Countdown";
    public const string AdClose = "AdsScreen_Close";
    public const string AdBody = "AdsScreen_Body";
    public const string CrossPromo = "AdsScreen_CrossPromo";
    public const string AdRewardPrefix = "AdsScreen_Reward_";

    /// <summary>The name of the eater role for the character played in it.</summary>
    public static string RoleLabelOf(BaseControl eater) => eater is AnimalControl ? AnimalRole : ChildRole;

    /// <summary>The key of an advert's reward line; placements without a line of their own share the general one.</summary>
    public static string AdRewardKey(string placement) =>
        HasOwnRewardLine(placement) ? AdRewardPrefix + placement : AdRewardPrefix;

    // Placements whose reward has a line of its own in the table.
    static bool HasOwnRewardLine(string placement) => placement is "Addtime" or "TryOutSnack" or "Use_Prop" or "Revive" or "More_Coin"
        or "AddKey" or "Skin_Unlock_Skin" or "Level_Unlock_Skin" or "Get_item" or "TestShowAd";

    /// <summary>The text of a key in the player's language.</summary>
    public static string Get(string key) => Localization.GetString(key);

    public static string Format(string key, int value) => Localization.Format(key, value);
}
