/*
 * Checks that GameData is a thin layer over PlayerPrefs: which key each accessor uses, what it
 * returns when the key is missing or unusable, and that nothing is cached. Each test boots the
 * headless host on its own temporary folder, so it starts as a fresh install, and Dispose removes
 * that folder. IntAccessors is the shared table behind both the per-key theory and the erase test.
 */
using Snackhouse.Engine;
using Snackhouse.TestSupport;

namespace Snackhouse.Game.Tests.Core;

[Collection("World")]
public sealed class GameDataTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "snackhouse-gamedata-" + Guid.NewGuid().ToString("N"));

    public GameDataTests()
    {
        // The Resources folder must exist before SandboxModeIsAnExactZeroInTheTextResource writes
        // its file there.
        Directory.CreateDirectory(Path.Combine(root, "content", "Resources"));
        HeadlessHost.Boot(Path.Combine(root, "data"), Path.Combine(root, "content"));
    }

    public void Dispose()
    {
        World.Reset();
        // A file still in use must not turn a passed test into a failed one, so the folder is then
        // left behind.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>Every int accessor: its key, its default, and how to read and write it.</summary>
    public static TheoryData<string, int, Func<int>, Action<int>> IntAccessors => new()
    {
        { "Coin", 0, () => GameData.Coin, v => GameData.Coin = v },
        { "Level", 1, () => GameData.Level, v => GameData.Level = v },
        { "RandomLevel", 1, () => GameData.RandomLevel, v => GameData.RandomLevel = v },
        { "AdSkinId", 1, () => GameData.AdSkinId, v => GameData.AdSkinId = v },
        { "ABGroup", -1, () => GameData.ABGroup, v => GameData.ABGroup = v },
        { "Ads", 1, () => GameData.Ads, v => GameData.Ads = v },
        { "ShowDebug", 0, () => GameData.ShowDebug, v => GameData.ShowDebug = v },
        { "CanShake", 1, () => GameData.CanShake, v => GameData.CanShake = v },
        { "PrizeKey", 0, () => GameData.PrizeKey, v => GameData.PrizeKey = v },
        { "Difficulty", 0, () => GameData.Difficulty, v => GameData.Difficulty = v },
        { "RvOptimized", 0, () => GameData.RvOptimized, v => GameData.RvOptimized = v },
    };

    /// <summary>
    /// The written values must be valid for all keys, because level reads are clamped. RandomLevel
    /// gets 1 + 5 = 6, exactly its lowest valid value, and 30 lies inside 6 to 38.
    /// </summary>
    [Theory, MemberData(nameof(IntAccessors))]
    public void IntAccessorsUseTheirKeyAndDefault(string key, int fallback, Func<int> get, Action<int> set)
    {
        Assert.Equal(fallback, get());
        set(fallback + 5);
        // The -999 fallback tells a write to the wrong key apart from a stored value.
        Assert.Equal(fallback + 5, PlayerPrefs.GetInt(key, -999));
        PlayerPrefs.SetInt(key, 30);          // no cache: a write behind its back shows at once
        Assert.Equal(30, get());
        PlayerPrefs.SetString(key, "junk");   // a value of another type reads as the default
        // For RandomLevel this is 1, below the clamped range: the default is returned as it is,
        // and only stored numbers are clamped.
        Assert.Equal(fallback, get());
    }

    // Hand-edited or older saves: never a start that cannot load its scene, one warning per key.
    [Theory]
    [InlineData("Level", 0, 1)]
    [InlineData("Level", -5, 1)]
    [InlineData("Level", int.MinValue, 1)]
    [InlineData("RandomLevel", 5, 6)]
    [InlineData("RandomLevel", -1, 6)]
    [InlineData("RandomLevel", 39, 38)]
    [InlineData("RandomLevel", int.MaxValue, 38)]
    public void OutOfRangeLevelsReadAsTheNearestValidOne(string key, int stored, int expected)
    {
        PlayerPrefs.SetInt(key, stored);
        // Capture starts before the first read, since the warning is given once per key; the
        // second read must add none.
        using var log = new LogCapture();
        Func<int> get = key == "Level" ? () => GameData.Level : () => GameData.RandomLevel;
        Assert.Equal(expected, get());
        Assert.Equal(expected, get());
        Assert.Single(log.Warnings);
        // Reading corrects only the returned value. The stored number stays, so a read never
        // writes to the save.
        Assert.Equal(stored, PlayerPrefs.GetInt(key)); // left for the game's next write
    }

    [Fact]
    public void FreshInstallDefaults()
    {
        Assert.Equal(0f, GameData.SkinProgress);
        // The key is absent on a fresh install, so the fallback passed in comes back.
        Assert.Equal(-1, PlayerPrefs.GetInt(ConstDefine.IsDebug, -1));
        Assert.False(GameData.IsRateScore);
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Child));
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Snack, 0));
        Assert.False(PlayerPrefs.HasKey("MusicVolume"));
        Assert.False(GameData.IsSandboxMode);
    }

    [Fact]
    public void SkinProgressIsAFloat()
    {
        GameData.SkinProgress = 0.66f;
        Assert.Equal(0.66f, PlayerPrefs.GetFloat("SkinProgress"));
        Assert.Equal(0.66f, GameData.SkinProgress);
    }

    [Fact]
    public void IsRateScoreIsTrueOnlyForAnExactOne()
    {
        // A stored 2 must read as false, so the getter compares with 1 and does not test for
        // non-zero.
        PlayerPrefs.SetInt("IsRateScore", 2);
        Assert.False(GameData.IsRateScore);
        GameData.IsRateScore = true;
        Assert.Equal(1, PlayerPrefs.GetInt("IsRateScore"));
        Assert.True(GameData.IsRateScore);
        GameData.IsRateScore = false;
        // With -1 as fallback, a result of 0 proves that false is stored and the key is not merely
        // missing.
        Assert.Equal(0, PlayerPrefs.GetInt("IsRateScore", -1));
    }

    /// <summary>
    /// Only Child gets the ChildSkin prefix; every other role, NULL included, falls to SnackSkin.
    /// The id is appended as it is, even when negative.
    /// </summary>
    [Theory]
    [InlineData(ChildOrSnack.Snack, 12, "SnackSkin12")]
    [InlineData(ChildOrSnack.Child, 3, "ChildSkin3")]
    [InlineData(ChildOrSnack.Snack, 0, "SnackSkin0")]
    [InlineData(ChildOrSnack.Child, -1, "ChildSkin-1")]
    [InlineData(ChildOrSnack.NULL, 5, "SnackSkin5")]
    public void OwnershipKeys(ChildOrSnack role, int id, string key)
    {
        GameData.SetHasSkinId(role, id, 1);
        Assert.Equal(1, PlayerPrefs.GetInt(key));
        Assert.Equal(1, GameData.GetHasSkinId(role, id));
        // For NULL this picks Child, because NULL shares the snack keys and would find its own
        // value there.
        var other = role == ChildOrSnack.Child ? ChildOrSnack.Snack : ChildOrSnack.Child;
        Assert.Equal(0, GameData.GetHasSkinId(other, id));
    }

    /// <summary>
    /// The same fallback as for ownership: NULL reads and writes the snack key.
    /// </summary>
    [Theory]
    [InlineData(ChildOrSnack.Child, "ChoseChildSkinId")]
    [InlineData(ChildOrSnack.Snack, "ChoseSnackSkinId")]
    [InlineData(ChildOrSnack.NULL, "ChoseSnackSkinId")]
    public void ChosenSkinKeys(ChildOrSnack role, string key)
    {
        PlayerPrefs.SetInt(key, 7);
        Assert.Equal(7, GameData.GetChoseSkinId(role));
        GameData.SetChoseSkinId(role, 9);
        Assert.Equal(9, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void AStoredZeroVolumeIsNotTheDefault()
    {
        // A muted player has a stored 0, which must win over the fallback of 1. Only HasKey can
        // tell it from a missing value.
        PlayerPrefs.SetFloat("MusicVolume", 0f);
        Assert.True(PlayerPrefs.HasKey("MusicVolume"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("MusicVolume", 1f));
    }

    [Fact]
    public void EraseAllBringsBackEveryDefault()
    {
        // Columns are key, default, getter and setter. 77 differs from all the defaults, so a key
        // that survives the erase shows up below. It is out of range for RandomLevel, but it is
        // never read back.
        foreach (var row in IntAccessors) ((Action<int>)row[3])(77);
        GameData.SkinProgress = 0.5f;
        GameData.IsRateScore = true;
        GameData.SetHasSkinId(ChildOrSnack.Child, 4, 1);
        GameData.SetChoseSkinId(ChildOrSnack.Snack, 4);

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();

        foreach (var row in IntAccessors) Assert.Equal((int)row[1], ((Func<int>)row[2])());
        Assert.Equal(0f, GameData.SkinProgress);
        Assert.False(GameData.IsRateScore);
        Assert.Equal(0, GameData.GetHasSkinId(ChildOrSnack.Child, 4));
        Assert.Equal(0, GameData.GetChoseSkinId(ChildOrSnack.Snack));
    }

    /// <summary>
    /// The text is compared without trimming, so a trailing line break is enough to turn the mode
    /// off.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("0\n", false)]
    [InlineData("", false)]
    public void SandboxModeIsAnExactZeroInTheTextResource(string text, bool expected)
    {
        // The file is written after the host has booted, so the setting has to be read when asked
        // for and not fixed at start-up.
        File.WriteAllText(Path.Combine(root, "content", "Resources", "SandboxMode.txt"), text);
        Assert.Equal(expected, GameData.IsSandboxMode);
    }
}
