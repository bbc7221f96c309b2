/*
 * Checks that PlayerPrefs keeps typed values across a restart and copes with a store file that is
 * damaged, half written or impossible to write. Most tests set values, call Restart and read
 * again, so the answer has to come from prefs.json and not from memory. The store opens on the
 * first PlayerPrefs call, so tests that plant a file do it before touching PlayerPrefs. Log lines
 * are counted as well, because a problem should be reported once and not on every call.
 */
namespace Snackhouse.Engine.Tests.Services;

[Collection("World")]
public sealed class PlayerPrefsTests : ServiceTestBase
{
    string StoreFile => Path.Combine(dataDir, "prefs.json");

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntSurvivesRestart(int value)
    {
        PlayerPrefs.SetInt("Coin", value);
        Restart();
        // The fallback 12345 matches none of the rows, so a lost value cannot pass as a stored
        // one.
        Assert.Equal(value, PlayerPrefs.GetInt("Coin", 12345));
    }

    [Theory]
    [InlineData(0.33f)]
    [InlineData(-0f)]
    [InlineData(1e-38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatSurvivesRestartBitForBit(float value)
    {
        PlayerPrefs.SetFloat("SkinProgress", value);
        Restart();
        // Bits are compared because -0 and 0 are equal as floats; the fallback 7 matches no row.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("SkinProgress", 7f)));
    }

    /// <summary>
    /// Covers an empty key, an empty value, characters that JSON must escape, and text outside
    /// ASCII. HasKey is asserted too, so a stored empty string is told apart from a missing key.
    /// </summary>
    [Theory]
    [InlineData("Localization.language", "zh-CN")]
    [InlineData("", "empty key")]
    [InlineData("name", "")]
    [InlineData("quote\"and\\slash", "line1\nline2\t\"q\"")]
    [InlineData("中文键", "你好，世界 😀")]
    public void StringSurvivesRestart(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        Restart();
        Assert.True(PlayerPrefs.HasKey(key));
        Assert.Equal(value, PlayerPrefs.GetString(key, "default"));
    }

    /// <summary>
    /// Each delegate writes one type and reads another, returning the result boxed so that one
    /// pattern can test int, float and string fallbacks. NaN belongs here and not with the
    /// converted numbers, since it has no nearest int.
    /// </summary>
    public static TheoryData<string, Func<object>> WrongTypeReads => new()
    {
        { "int read as string", () => { PlayerPrefs.SetInt("k", 5); return PlayerPrefs.GetString("k", "d"); } },
        { "NaN read as int", () => { PlayerPrefs.SetFloat("k", float.NaN); return PlayerPrefs.GetInt("k", -2); } },
        { "string read as int", () => { PlayerPrefs.SetString("k", "5"); return PlayerPrefs.GetInt("k", -2); } },
        { "string read as float", () => { PlayerPrefs.SetString("k", "5"); return PlayerPrefs.GetFloat("k", -2f); } },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void ReadingAnotherTypeGivesTheDefault(string what, Func<object> write_then_read)
    {
        var got = write_then_read();
        Assert.True(got is -2 or -2f or "d", $"{what}: got {got}");
        Restart(); // the type is kept on disk too
        Assert.True(write_then_read() is -2 or -2f or "d", what);
    }

    // A number is progress whatever its stored type: converted to the nearest value, with one warning per key.
    [Theory]
    [InlineData("int 5 read as float", 5, 0f, false, 5f)]
    [InlineData("float 5 read as int", 0, 5f, true, 5f)]
    [InlineData("float 7.6 read as int", 0, 7.6f, true, 8f)]
    [InlineData("float 1e30 read as int", 0, 1e30f, true, int.MaxValue)]
    [InlineData("float -1e30 read as int", 0, -1e30f, true, int.MinValue)]
    public void NumbersOfTheOtherNumericTypeAreConverted(string what, int storedInt, float storedFloat, bool storeFloat, float expected)
    {
        // Only one of the two stored arguments is used, chosen by storeFloat; the read then asks
        // for the other numeric type.
        if (storeFloat) PlayerPrefs.SetFloat("k", storedFloat); else PlayerPrefs.SetInt("k", storedInt);
        for (int i = 0; i < 3; i++)
        {
            // An int result is widened to float for the comparison. 7.6 must give 8, so it is
            // rounded and not cut to 7. 1e30 stops at int.MaxValue, and both sides of that
            // comparison become the same float.
            float got = storeFloat ? PlayerPrefs.GetInt("k", -2) : PlayerPrefs.GetFloat("k", -2f);
            Assert.True(expected == got, $"{what}: got {got}");
        }
        // Three converted reads of the same key must leave a single warning.
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("\"k\"", warning);
    }

    [Fact]
    public void OverwritingWithAnotherTypeChangesTheType()
    {
        PlayerPrefs.SetInt("k", 3);
        PlayerPrefs.SetString("k", "x");
        Restart();
        // The string replaced the int under this key, so an int read finds the wrong type and
        // gives the default, 0.
        Assert.Equal(0, PlayerPrefs.GetInt("k"));
        Assert.Equal("x", PlayerPrefs.GetString("k"));
    }

    [Fact]
    public void MissingKeysGiveTheCallersDefault()
    {
        Assert.False(PlayerPrefs.HasKey("Level"));
        Assert.Equal(1, PlayerPrefs.GetInt("Level", 1));
        Assert.Equal(1f, PlayerPrefs.GetFloat("MusicVolume", 1f));
        Assert.Equal("en", PlayerPrefs.GetString("Localization.language", "en"));
        Assert.False(File.Exists(StoreFile)); // reading alone creates nothing
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreDurable()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.DeleteKey("a");
        // No Save comes before this, so the restart itself must bring the deletion to disk.
        Restart();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Restart();
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.False(PlayerPrefs.HasKey("c"));
        PlayerPrefs.SetInt("after", 1); // the store keeps working after erase-all
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("after"));
    }

    [Fact]
    public void NullKeysAndValuesAreRejectedWithoutEffect()
    {
        PlayerPrefs.SetString("name", "kept");
        PlayerPrefs.SetInt(null!, 1);
        PlayerPrefs.SetString("name", null!);
        // Reading with a null key returns the caller's default and logs nothing; the two errors
        // counted below come from the two rejected writes.
        Assert.Equal(5, PlayerPrefs.GetInt(null!, 5));
        Assert.False(PlayerPrefs.HasKey(null!));
        Assert.Equal("kept", PlayerPrefs.GetString("name"));
        Assert.Equal(2, Lines(LogLevel.Error).Length);
    }

    /// <summary>
    /// Beyond plain garbage, the rows include valid JSON of the wrong shape and the right format
    /// with version 99. These are set aside as well, so a file the store does not understand is
    /// never simply overwritten.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{\"Coin\":{\"int\":5}")] // cut short
    [InlineData("[1,2,3]")]
    [InlineData("{\"something\":\"else\"}")]
    [InlineData("{\"format\":\"snackhouse-prefs\",\"version\":99,\"values\":{}}")]
    [InlineData("\u0000\u0001\u00ff\u00fe")]
    public void DamagedFileIsSetAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(StoreFile, content);
        // Taken before the first PlayerPrefs call, which opens the store and moves the file; the
        // copy set aside must match it byte for byte.
        var original = File.ReadAllBytes(StoreFile);

        Assert.Equal(1, PlayerPrefs.GetInt("Level", 1));

        var aside = Directory.GetFiles(dataDir, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        var warning = Assert.Single(Lines(LogLevel.Warning));
        // The warning has to name the new file so that a user can find the old data.
        Assert.Contains(Path.GetFileName(aside[0]), warning);

        PlayerPrefs.SetInt("Level", 4);
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("Level", 1));
        // Still one copy: the file written after the damage loads normally and is not set aside in
        // turn.
        Assert.Single(Directory.GetFiles(dataDir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndTheOriginalIsKept()
    {
        Directory.CreateDirectory(dataDir);
        // Bad holds text where an int belongs and Big is beyond the int range. Only those two are
        // dropped; Coin and Vol still load, and the file is set aside because entries were lost.
        File.WriteAllText(StoreFile,
            "{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{" +
            "\"Coin\":{\"int\":50},\"Bad\":{\"int\":\"x\"},\"Big\":{\"int\":1e40},\"Vol\":{\"float\":0.5}}}");

        Assert.Equal(50, PlayerPrefs.GetInt("Coin"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Vol"));
        Assert.False(PlayerPrefs.HasKey("Bad"));
        Assert.False(PlayerPrefs.HasKey("Big"));
        Assert.Single(Directory.GetFiles(dataDir, "prefs.json.damaged-*"));
    }

    [Fact]
    public void LeftoverTemporaryFileFromAKilledWriteIsIgnored()
    {
        PlayerPrefs.SetInt("Coin", 7);
        // Ends the store first, so Coin is already in prefs.json when the broken temporary file is
        // planted. Restart must then read the main file and ignore the leftover without a warning.
        HeadlessHost.ResetProcessState();
        File.WriteAllText(StoreFile + ".tmp", "{ half a fi");
        Restart();
        Assert.Equal(7, PlayerPrefs.GetInt("Coin"));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void FailedWriteKeepsTheValueLogsOnceAndIsRetriedBySave()
    {
        PlayerPrefs.SetInt("Coin", 1);
        PlayerPrefs.Save();
        // A directory where the temporary file goes makes every write fail.
        Directory.CreateDirectory(StoreFile + ".tmp");
        PlayerPrefs.SetInt("Coin", 2);
        PlayerPrefs.SetInt("Coin", 3);
        // Memory holds the newest value even though neither change can reach the disk.
        Assert.Equal(3, PlayerPrefs.GetInt("Coin"));
        PlayerPrefs.Save(); // the writes behind are done (and the last one tried once more)
        Assert.Single(Lines(LogLevel.Error));

        Directory.Delete(StoreFile + ".tmp");
        // There is no new change since the failure, so Save must remember that 3 is still
        // unwritten and try again.
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("Coin"));
    }

    [Fact]
    public void ChangingTheDataFolderReopensTheStoreThere()
    {
        PlayerPrefs.SetInt("Coin", 1);
        var other = dataDir + "-other";
        try
        {
            // The next call opens a store in the other folder, where Coin does not exist yet.
            DataPaths.Configure(other, null);
            Assert.False(PlayerPrefs.HasKey("Coin"));
            PlayerPrefs.SetInt("Coin", 2);
            DataPaths.Configure(dataDir, null);
            // Gives 1 and not 2: the first store's change was on disk before the switch, and the
            // two folders do not share values.
            Assert.Equal(1, PlayerPrefs.GetInt("Coin"));
        }
        finally { Directory.Delete(other, true); }
    }
}
