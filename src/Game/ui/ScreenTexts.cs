using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The fixed texts of the start screen, the play screen, the choices and the advert screen, by key,
/// with their English wording. Screens and the content builder read them here only.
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
    public const string HintRace = "GamePanel_HintRace";
    public const string SnacksLeft = "GamePanel_SnacksLeft";
    public const string Skins = "GamePanel_Skins";
    public const string Settings = "GamePanel_Settings";
    public const string ChooseSide = "GamePanel_ChooseSide";
    public const string ChildRole = "GamePanel_ChildRole";
    public const string SnackRole = "GamePanel_SnackRole";
    public const string ChooseSnack = "GamePanel_ChooseSnack";
    public const string Free = "GamePanel_Free";
    public const string Coins100 = "GamePanel_Coins100";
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

    static readonly Dictionary<string, string> english = new(StringComparer.Ordinal)
    {
        [Play] = "PLAY",
        [LevelTitle] = "Level {0}",
        [TimeRunOut] = "Hurry up!",
        [AddTime] = "+30 s",
        [HintEat] = "Find the snacks and eat them!",
        [HintRun] = "Hide from the kids until time runs out!",
        [HintRace] = "Eat more snacks than your rival!",
        [SnacksLeft] = "left",
        [Skins] = "SKINS",
        [Settings] = "SETTINGS",
        [ChooseSide] = "Who do you play?",
        [ChildRole] = "KID",
        [SnackRole] = "SNACK",
        [ChooseSnack] = "Pick your snack",
        [Free] = "FREE",
        [Coins100] = "100",
        [WatchAd] = "AD",
        [TryProp] = "Try this for one level!",
        [StartWith] = "START WITH IT",
        [NoThanks] = "No, thanks",
        [AdTitle] = "Advert",
        [AdCountdown] = "Reward in {0} s",
        [AdClose] = "Close: no reward",
        [AdBody] = "A pretend advert plays here.",
        [CrossPromo] = "More games!",
        [AdRewardPrefix + "Addtime"] = "Reward: 30 more seconds",
        [AdRewardPrefix + "TryOutSnack"] = "Reward: play this level as the new snack",
        [AdRewardPrefix + "Use_Prop"] = "Reward: start the level with the prop",
        [AdRewardPrefix + "Revive"] = "Reward: another go",
        [AdRewardPrefix + "More_Coin"] = "Reward: more coins",
        [AdRewardPrefix + "AddKey"] = "Reward: three keys",
        [AdRewardPrefix + "Skin_Unlock_Skin"] = "Reward: one step to a new skin",
        [AdRewardPrefix + "Level_Unlock_Skin"] = "Reward: a new skin",
        [AdRewardPrefix + "Get_item"] = "Reward: a new prop",
        [AdRewardPrefix + "TestShowAd"] = "Reward: a test reward",
        [AdRewardPrefix] = "Reward: a bonus",
    };

    /// <summary>Every key with its English text.</summary>
    public static IReadOnlyDictionary<string, string> All => english;

    /// <summary>The key of an advert's reward line; placements without a line of their own share the general one.</summary>
    public static string AdRewardKey(string placement) =>
        english.ContainsKey(AdRewardPrefix + placement) ? AdRewardPrefix + placement : AdRewardPrefix;

    /// <summary>The text of a key, or "[invalid key: key]".</summary>
    public static string Get(string key) => english.TryGetValue(key, out var t) ? t : "[invalid key: " + key + "]";

    public static string Format(string key, int value) => string.Format(CultureInfo.InvariantCulture, Get(key), value);
}
