/*
 * Runs the preference store and the log file against real file system faults and checks that saved
 * progress outlives them. StoreFault takes one row of Faults by name, arranges the fault in the
 * data folder, reads and changes values while it lasts, then heals it, restarts and reads again.
 * The remaining tests cover a full disk, staged on a 64 KB mount that needs root, and an overlong
 * string. Log lines are part of each result, since a fault has to be reported a fixed number of
 * times.
 */
using Snackhouse.Engine.Tests.Services;

namespace Snackhouse.Engine.Tests.Faults;

/// <summary>
/// The store's fault table. Every row starts from a data folder holding real progress (level 12,
/// 40 coins), stages one fault, and checks what a player would care about: what the game reads,
/// whether the file with the progress survives a change made while the fault lasts, how often it
/// is said, and what is there once the fault is gone.
/// </summary>
[Collection("World")]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoreFaultTests : ServiceTestBase
{
    const string Progress = "\"Level\":{\"int\":12},\"Coin\":{\"int\":40}";

    /// <summary>
    /// Read asks for Level with a default of 1, so levelRead 1 means the stored level could not be
    /// used and 12 means it was recovered. With fileUntouched false the file is not compared at
    /// all, whereas keptAside is checked both ways. A null heal means there is nothing to undo
    /// before the next change.
    /// </summary>
    public sealed record Fault(
        string name,
        Action<string> arrange,
        int levelRead,
        int warnings,
        int errors,
        bool fileUntouched,
        bool keptAside,
        Action<string>? heal,
        int levelAfterHeal,
        bool asPlainUser = false);

    static void Write(string dir, string values) =>
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{" + values + "}}");

    static string FileOf(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// Some expected values need the row's details. An int of 11.6 reads as 12, so it is rounded
    /// and not cut to 11. Healing the FIFO and folder rows deletes what stood in the file's place,
    /// so no progress is left and the level stays 1. The huge string costs only itself: Level is
    /// still read as 12, although the file is also set aside.
    /// </summary>
    public static readonly Fault[] Faults =
    [
        new("damaged JSON", d => File.WriteAllText(FileOf(d), "{\"format\":\"snackhouse-prefs\",\"vers"),
            levelRead: 1, warnings: 1, errors: 0, fileUntouched: false, keptAside: true, heal: null, levelAfterHeal: 1),
        new("Level stored as a float", d => Write(d, "\"Level\":{\"float\":12.0},\"Coin\":{\"int\":40}"),
            levelRead: 12, warnings: 1, errors: 0, fileUntouched: false, keptAside: false, heal: null, levelAfterHeal: 12),
        new("Level stored as a fraction in an int", d => Write(d, "\"Level\":{\"int\":11.6},\"Coin\":{\"int\":40}"),
            levelRead: 12, warnings: 1, errors: 0, fileUntouched: false, keptAside: false, heal: null, levelAfterHeal: 12),
        new("Level stored as a bare number", d => Write(d, "\"Level\":12,\"Coin\":{\"int\":40}"),
            levelRead: 12, warnings: 0, errors: 0, fileUntouched: false, keptAside: false, heal: null, levelAfterHeal: 12),
        new("no permission to read the file", d => { Write(d, Progress); File.SetUnixFileMode(FileOf(d), UnixFileMode.None); },
            levelRead: 1, warnings: 1, errors: 0, fileUntouched: true, keptAside: false,
            heal: d => File.SetUnixFileMode(FileOf(d), UnixFileMode.UserRead | UnixFileMode.UserWrite), levelAfterHeal: 12, asPlainUser: true),
        new("a FIFO in the file's place", d => FaultSystem.MakeFifo(FileOf(d)),
            levelRead: 1, warnings: 1, errors: 0, fileUntouched: true, keptAside: false,
            heal: d => File.Delete(FileOf(d)), levelAfterHeal: 1),
        new("a folder in the file's place", d => Directory.CreateDirectory(FileOf(d)),
            levelRead: 1, warnings: 1, errors: 0, fileUntouched: true, keptAside: false,
            heal: d => Directory.Delete(FileOf(d)), levelAfterHeal: 1),
        new("a 300 MB string in the file", d => WriteHugeString(d, 300 << 20),
            levelRead: 12, warnings: 2, errors: 0, fileUntouched: false, keptAside: true, heal: null, levelAfterHeal: 12),
    ];

    /// <summary>
    /// Only the names go to the test runner; StoreFault finds the row again with Single, so two
    /// rows with the same name would make it throw.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var f in Faults) data.Add(f.name);
        return data;
    }

    static void WriteHugeString(string dir, int length)
    {
        using var w = new StreamWriter(FileOf(dir));
        w.Write("{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{" + Progress + ",\"Note\":{\"string\":\"");
        var chunk = new string('x', 1 << 20);
        // Written in pieces of 1,048,576 characters, so 300 << 20 takes 300 writes and the whole
        // text never sits in memory as one string.
        for (int written = 0; written < length; written += chunk.Length) w.Write(chunk);
        w.Write("\"}}}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void StoreFault(string name)
    {
        var f = Faults.Single(x => x.name == name);
        Directory.CreateDirectory(dataDir);
        f.arrange(dataDir);
        // Taken before the store touches the folder, so that any later write shows up as a
        // difference.
        var before = Snapshot();

        // The fault lasts: reads, then a change. All on a thread of its own (the plain-user rows
        // drop root's file rights on it) and under a deadline, so a hang fails instead of blocking.
        int level = 0;
        OnThread(() =>
        {
            level = f.asPlainUser ? FaultSystem.WithoutFileOverride(Read) : Read();
            // The read and the change each drop the rights for themselves, because
            // WithoutFileOverride restores them on return. The 0 is only there because it takes a
            // Func.
            if (f.asPlainUser) FaultSystem.WithoutFileOverride(() => { PlayerPrefs.SetInt("Coin", 41); return 0; });
            else PlayerPrefs.SetInt("Coin", 41);
        });

        Assert.Equal(f.levelRead, level);
        // The new value is served during the fault even in rows where the file must not be
        // written.
        Assert.Equal(41, PlayerPrefs.GetInt("Coin"));
        // Counted over the read and the change together, so saying the same thing again on the
        // second call fails the row.
        Assert.True(f.warnings == Lines(LogLevel.Warning).Length, $"warnings: {string.Join(" | ", Lines(LogLevel.Warning))}");
        Assert.True(f.errors == Lines(LogLevel.Error).Length, $"errors: {string.Join(" | ", Lines(LogLevel.Error))}");
        if (f.fileUntouched) Assert.Equal(before, Snapshot());
        Assert.Equal(f.keptAside, Directory.GetFiles(dataDir, "prefs.json.damaged-*").Length == 1);

        // The fault is gone: the next change reaches the disk, with the progress the file held.
        f.heal?.Invoke(dataDir);
        PlayerPrefs.SetInt("Coin", 42);
        Restart();
        Assert.Equal(f.levelAfterHeal, PlayerPrefs.GetInt("Level", 1));
        Assert.Equal(42, PlayerPrefs.GetInt("Coin"));
    }

    static int Read() => PlayerPrefs.GetInt("Level", 1);

    /// <summary>
    /// Uses metadata only, because opening the FIFO for reading would block until a writer came.
    /// The folder is tested first since FileInfo.Exists is false for a directory. A rewrite of
    /// equal length still shows in the write time.
    /// </summary>
    string Snapshot()
    {
        var p = FileOf(dataDir);
        if (Directory.Exists(p)) return "folder";
        var info = new FileInfo(p);
        return info.Exists ? $"{info.Length} {info.LastWriteTimeUtc.Ticks} {info.UnixFileMode}" : "none";
    }

    /// <summary>
    /// An exception that escaped a raw thread would end the test process, so it is caught there and
    /// thrown again here after the join. Being a background thread, a hung one cannot keep the
    /// process alive.
    /// </summary>
    static void OnThread(Action a)
    {
        Exception? failure = null;
        var t = new Thread(() => { try { a(); } catch (Exception e) { failure = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(30)), "the store hung");
        if (failure is not null) throw new Xunit.Sdk.XunitException("the store threw: " + failure);
    }

    [Fact]
    public void FullDiskKeepsTheProgressFileAndWritesOnceThereIsRoomAgain()
    {
        Assert.True(FaultSystem.IsRoot, "mounting the small disk needs root");
        using var disk = FaultSystem.MountTinyDisk(dataDir, 64);
        Write(dataDir, Progress);
        Assert.Equal(12, PlayerPrefs.GetInt("Level", 1));
        var filler = FaultSystem.Fill(dataDir);

        PlayerPrefs.SetInt("Coin", 41);
        // Two changes and an explicit Save all meet the full disk, yet only one error may be
        // logged for them.
        PlayerPrefs.SetInt("Coin", 43);
        Assert.Equal(43, PlayerPrefs.GetInt("Coin"));
        PlayerPrefs.Save();
        Assert.Single(Lines(LogLevel.Error));
        // The file must still hold the 40 coins from before the disk filled up; spaces are
        // stripped so that its formatting does not matter.
        Assert.Contains("\"int\":40", File.ReadAllText(FileOf(dataDir)).Replace(" ", ""));

        // Removing the filler makes room, and the next change has to reach the disk without any
        // other prompting.
        File.Delete(filler);
        PlayerPrefs.SetInt("Coin", 44);
        Restart();
        Assert.Equal(12, PlayerPrefs.GetInt("Level", 1));
        Assert.Equal(44, PlayerPrefs.GetInt("Coin"));
    }

    [Fact]
    public void LogFileOnAFullDiskStopsQuietlyAndClosesWithoutThrowing()
    {
        Assert.True(FaultSystem.IsRoot, "mounting the small disk needs root");
        using var disk = FaultSystem.MountTinyDisk(dataDir, 64);
        LogFile.Open(dataDir);
        Assert.True(LogFile.IsOpen);
        FaultSystem.Fill(dataDir);
        // Neither these calls nor Close may throw, and Close must leave the log marked as closed
        // even though its lines had nowhere to go.
        for (int i = 0; i < 200; i++) Log.Info("a line the full disk has no room for " + i);
        LogFile.Close();
        Assert.False(LogFile.IsOpen);
    }

    [Fact]
    public void StringsTooLongToKeepAreRefusedWithoutEffect()
    {
        PlayerPrefs.SetString("Note", "kept");
        // One character over the limit: the call logs an error instead of throwing, and the
        // earlier value stays.
        PlayerPrefs.SetString("Note", new string('y', PrefsStore.MaxStringLength + 1));
        Assert.Equal("kept", PlayerPrefs.GetString("Note"));
        Assert.Single(Lines(LogLevel.Error));
    }
}
