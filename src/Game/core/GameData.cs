using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Typed access to the stored player data. Every get reads the store and every set writes it,
/// so there is no cache to fall out of step with the store.
/// </summary>
public static class GameData
{
    public static int Coin { get => PlayerPrefs.GetInt("Coin", 0); set => PlayerPrefs.SetInt("Coin", value); }

    /// <summary>The level reached, 1-based; it keeps counting after the last level. A stored value below 1 reads as 1.</summary>
    public static int Level { get => StoredRange.Read("Level", 1, 1, int.MaxValue); set => PlayerPrefs.SetInt("Level", value); }

    /// <summary>The scene drawn for loop levels: 1 until one is drawn, then 6..38; a stored value outside that reads as the nearest one.</summary>
    public static int RandomLevel
    {
        get => StoredRange.HoldsNumber("RandomLevel") ? StoredRange.Read("RandomLevel", 1, LevelScenes.FirstRandomScene, LevelScenes.LastRandomScene) : 1;
        set => PlayerPrefs.SetInt("RandomLevel", value);
    }

    public static float SkinProgress { get => PlayerPrefs.GetFloat("SkinProgress", 0f); set => PlayerPrefs.SetFloat("SkinProgress", value); }

    public static int AdSkinId { get => PlayerPrefs.GetInt("AdSkinId", 1); set => PlayerPrefs.SetInt("AdSkinId", value); }

    /// <summary>0 = group a, 1 = group b, −1 until a group is drawn.</summary>
    public static int ABGroup { get => PlayerPrefs.GetInt("ABGroup", -1); set => PlayerPrefs.SetInt("ABGroup", value); }

    /// <summary>Adverts are requested only while this is 1.</summary>
    public static int Ads { get => PlayerPrefs.GetInt("Ads", 1); set => PlayerPrefs.SetInt("Ads", value); }

    public static int ShowDebug { get => PlayerPrefs.GetInt("ShowDebug", 0); set => PlayerPrefs.SetInt("ShowDebug", value); }

    /// <summary>Vibration on (1) or off (0).</summary>
    public static int CanShake { get => PlayerPrefs.GetInt("CanShake", 1); set => PlayerPrefs.SetInt("CanShake", value); }

    public static int PrizeKey { get => PlayerPrefs.GetInt("PrizeKey", 0); set => PlayerPrefs.SetInt("PrizeKey", value); }

    public static int Difficulty { get => PlayerPrefs.GetInt("Difficulty", 0); set => PlayerPrefs.SetInt("Difficulty", value); }

    public static int RvOptimized { get => PlayerPrefs.GetInt("RvOptimized", 0); set => PlayerPrefs.SetInt("RvOptimized", value); }

    /// <summary>The rating panel has been shown. Stored as 1/0; only an exact 1 reads true.</summary>
    public static bool IsRateScore
    {
        get => PlayerPrefs.GetInt("IsRateScore", 0) == 1;
        set => PlayerPrefs.SetInt("IsRateScore", value ? 1 : 0);
    }

    /// <summary>The attribution service's test environment: the text resource "SandboxMode" exists and is exactly "0".</summary>
    public static bool IsSandboxMode => Resources.Load<TextAsset>("SandboxMode")?.text == "0";

    /// <summary>1 when the skin with that id is owned. Any role but Child uses the snack keys.</summary>
    public static int GetHasSkinId(ChildOrSnack childOrSnack, int _id) => PlayerPrefs.GetInt(HasSkinKey(childOrSnack, _id), 0);

    public static void SetHasSkinId(ChildOrSnack childOrSnack, int _id, int _have) => PlayerPrefs.SetInt(HasSkinKey(childOrSnack, _id), _have);

    public static int GetChoseSkinId(ChildOrSnack childOrSnack) => PlayerPrefs.GetInt(ChoseSkinKey(childOrSnack), 0);

    public static void SetChoseSkinId(ChildOrSnack childOrSnack, int _value) => PlayerPrefs.SetInt(ChoseSkinKey(childOrSnack), _value);

    static string HasSkinKey(ChildOrSnack childOrSnack, int id) =>
        (childOrSnack == ChildOrSnack.Child ? "ChildSkin" : "SnackSkin") + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string ChoseSkinKey(ChildOrSnack childOrSnack) =>
        childOrSnack == ChildOrSnack.Child ? "ChoseChildSkinId" : "ChoseSnackSkinId";
}
