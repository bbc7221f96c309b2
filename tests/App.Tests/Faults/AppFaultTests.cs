/*
 * Starts the built game as child processes through AppProcess, each against files prepared under a
 * work folder, and checks the exit code, the printed text and what is left on disk. Two static
 * tables hold the cases as delegates; a theory receives just a row's name, looks the row up, lets
 * it prepare its files, then runs the game. Progress is read back from the JSON event lines that
 * --report prints and from prefs.json. The remaining facts cover a full disk and repeated starts
 * on a held folder, which need steps a table row cannot express.
 */
using System.Text.Json;
using Snackhouse.Engine;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Faults;

/// <summary>
/// The fault tables of the running game: the command line (with the data and content it is given)
/// and instances on one data folder. Each row is a real process and its expected outcome: the exit
/// code, one clear line, and what the player keeps.
/// </summary>
public sealed class AppFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each table row, so the constructor and Dispose bracket a
    /// single case.
    /// </summary>
    readonly string work = TestData.NewFolder("app-fault");
    /// <summary>
    /// Just a path: the folder does not exist until a test or the game makes it.
    /// </summary>
    string Data => Path.Combine(work, "data");

    public AppFaultTests() => Directory.CreateDirectory(work);

    public void Dispose() => TestData.Delete(work);

    /// <summary>
    /// The values text is pasted unescaped between the braces, so it must be JSON members joined by
    /// commas, such as "Level":{"int":12},"Coin":{"int":40}.
    /// </summary>
    static void WritePrefs(string dir, string values)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{" + values + "}}");
    }

    /// <summary>
    /// Log lines may be mixed into stdout, so lines that do not start with a brace are dropped. One
    /// that does but is not valid JSON throws and so fails the test. Clone lets an element outlive
    /// the document it was parsed from.
    /// </summary>
    static List<JsonElement> Events(string stdout) =>
        stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    static IEnumerable<JsonElement> Of(List<JsonElement> events, string kind) => events.Where(e => e.GetProperty("event").GetString() == kind);

    /// <summary>
    /// The check delegate receives stdout, then stderr, and runs once the exit code and the text
    /// have passed; null means those two are enough.
    /// </summary>
    public sealed record Case(string name, Func<string, string[]> arrange, int exitCode, string said, Action<string, string>? check = null);

    // arrange gets the work folder and returns the arguments; said is text the run must print (stdout or stderr).
    public static readonly Case[] CommandLine =
    [
        new("--data-dir names a file", w => { File.WriteAllText(Path.Combine(w, "file"), "x"); return ["--headless", "--frames", "10", "--data-dir", Path.Combine(w, "file")]; },
            ExitCodes.BadCommandLine, "is a file, not a folder"),
        new("--level 2147483647, then a win", w => ["--headless", "--autoplay", "--seed", "4", "--level", "2147483647", "--seconds", "150", "--report", "--data-dir", Path.Combine(w, "data")],
            ExitCodes.Done, "\"event\":\"load\"", (stdout, _) =>
            {
                // The level is int.MaxValue, so adding one after a win would wrap to -2147483648.
                // The load events show whether the number stayed put.
                var events = Events(stdout);
                // A win is required first: a level reloaded after a loss would show the same
                // number without ever trying to go past it.
                Assert.Contains(Of(events, "end"), e => e.GetProperty("result").GetString() == "win");
                var loads = Of(events, "load").ToList();
                // The first load merely repeats the command line; the second is the one that
                // follows a finished level.
                Assert.True(loads.Count >= 2, "no level loaded after the first one ended");
                Assert.All(loads, l =>
                {
                    Assert.Equal(int.MaxValue, l.GetProperty("level").GetInt32());
                    // Cuts the five letters of "level" off the scene name, so "level12" gives 12.
                    int scene = int.Parse(l.GetProperty("scene").GetString()!["level".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    Assert.InRange(scene, 6, 38);
                });
            }),
        new("stored Level below 1", w => { WritePrefs(Path.Combine(w, "data"), "\"Level\":{\"int\":-5}"); return ["--headless", "--frames", "30", "--report", "--data-dir", Path.Combine(w, "data")]; },
            ExitCodes.Done, "outside 1..", (stdout, _) => Assert.Equal("level1", Of(Events(stdout), "load").First().GetProperty("scene").GetString())),
        new("stored RandomLevel outside 6..38", w => { WritePrefs(Path.Combine(w, "data"), "\"Level\":{\"int\":50},\"RandomLevel\":{\"int\":99}"); return ["--headless", "--frames", "30", "--report", "--data-dir", Path.Combine(w, "data")]; },
            ExitCodes.Done, "outside 6..38", (stdout, _) => Assert.Equal("level38", Of(Events(stdout), "load").First().GetProperty("scene").GetString())),
        new("Level stored as a float", w => { WritePrefs(Path.Combine(w, "data"), "\"Level\":{\"float\":7.0}"); return ["--headless", "--frames", "30", "--report", "--data-dir", Path.Combine(w, "data")]; },
            ExitCodes.Done, "read as an int", (stdout, _) => Assert.Equal("level7", Of(Events(stdout), "load").First().GetProperty("scene").GetString())),
        new("prefs.json is a FIFO", w => { Directory.CreateDirectory(Path.Combine(w, "data")); MakeFifo(Path.Combine(w, "data", "prefs.json")); return ["--headless", "--frames", "30", "--report", "--data-dir", Path.Combine(w, "data")]; },
            ExitCodes.Done, "is not a regular file", (stdout, _) => Assert.Single(Of(Events(stdout), "load"))),
        new("a 300 MB string in prefs.json", w => { WriteHugePrefs(Path.Combine(w, "data"), 300 << 20); return ["--headless", "--frames", "30", "--report", "--data-dir", Path.Combine(w, "data")]; },
            ExitCodes.Done, "unreadable", (stdout, _) => Assert.Equal("level9", Of(Events(stdout), "load").First().GetProperty("scene").GetString())),
        new("Boot.json empty", w => ["--headless", "--frames", "30", "--data-dir", Path.Combine(w, "data"), "--content", Damaged(w, "Resources/Scenes/Boot.json", "")],
            ExitCodes.ContentFailed, "the boot scene is empty"),
        new("Boot.json bad JSON", w => ["--headless", "--frames", "30", "--data-dir", Path.Combine(w, "data"), "--content", Damaged(w, "Resources/Scenes/Boot.json", "{\"objects\":[{")],
            ExitCodes.ContentFailed, "the boot scene is damaged"),
        new("UIPanelTypeJson missing", w => ["--headless", "--frames", "30", "--data-dir", Path.Combine(w, "data"), "--content", Damaged(w, "Resources/UIPanelTypeJson.json", null)],
            ExitCodes.ContentFailed, "the panel list UIPanelTypeJson is missing"),
        new("UIPanelTypeJson bad JSON", w => ["--headless", "--frames", "30", "--data-dir", Path.Combine(w, "data"), "--content", Damaged(w, "Resources/UIPanelTypeJson.json", "{\"panelInfoList\":[")],
            ExitCodes.ContentFailed, "the panel list UIPanelTypeJson is damaged"),
    ];

    /// <summary>
    /// Theory data carries names because xUnit cannot serialize the delegates in a row; with plain
    /// strings each row is listed as its own test.
    /// </summary>
    public static TheoryData<string> CommandLineNames() => Names(CommandLine.Select(c => c.name));

    static TheoryData<string> Names(IEnumerable<string> names)
    {
        var data = new TheoryData<string>();
        foreach (var n in names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(CommandLineNames))]
    public void CommandLineFault(string name)
    {
        // Single throws on a missing or repeated name, so names must be unique within the table.
        var c = CommandLine.Single(x => x.name == name);
        // The arrange call is evaluated as an argument, so the row's files are in place before the
        // process starts.
        var (code, stdout, stderr) = AppProcess.Run(window: false, seconds: 120, c.arrange(work));
        Assert.True(c.exitCode == code, $"exit {code}, expected {c.exitCode}; stderr: {Tail(stderr)}");
        // Both streams are searched together, so a row need not say which one carries its message.
        Assert.True((stdout + stderr).Contains(c.said, StringComparison.Ordinal), $"'{c.said}' not said; stderr: {Tail(stderr)}");
        c.check?.Invoke(stdout, stderr);
    }

    [Fact]
    public void FullDiskEndsTheRunCleanlyAndKeepsTheProgress()
    {
        // Without root the test fails here instead of being skipped.
        Assert.True(Environment.IsPrivilegedProcess, "mounting the small disk needs root");
        Directory.CreateDirectory(Data);
        // The mount must come before any file is written, since it would hide what the folder
        // already held. The unmount sits in a finally block so that it happens before Dispose
        // deletes the work folder; -l detaches it even if something still has a file open.
        Run("mount", $"-t tmpfs -o size=256k tmpfs {Data}");
        try
        {
            // Written while the disk still has room; after the filler there might be none.
            WritePrefs(Data, "\"Level\":{\"int\":12},\"Coin\":{\"int\":40}");
            var filler = Path.Combine(Data, "filler");
            // 1 MiB cannot fit on a 256 KiB disk, so the IOException is the expected outcome.
            try { File.WriteAllBytes(filler, new byte[1 << 20]); } catch (IOException) { }
            var (code, stdout, stderr) = AppProcess.Run(false, 120, "--headless", "--autoplay", "--seconds", "40", "--report", "--data-dir", Data);
            Assert.True(code == ExitCodes.Done, $"exit {code}; stderr: {Tail(stderr)}");
            Assert.Equal("level12", Of(Events(stdout), "load").First().GetProperty("scene").GetString());
            File.Delete(filler);
            // Spaces are stripped so that the match does not depend on how the game formats its
            // JSON.
            Assert.Contains("\"int\":12", File.ReadAllText(Path.Combine(Data, "prefs.json")).Replace(" ", "", StringComparison.Ordinal));
        }
        finally { Run("umount", "-l " + Data); }
    }

    // ---- instances --------------------------------------------------------------------------

    /// <summary>Starts a game that runs until killed and waits until it holds the folder.</summary>
    AppProcess StartHolder(string data)
    {
        // No --frames or --seconds is passed, so no limit from the command line ends this game
        // during the test.
        var p = AppProcess.Start(false, "--headless", "--autoplay", "--data-dir", data);
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        // Polls for up to 300 x 50 ms = 15 s. Running out of time does not fail by itself; the
        // lock file check below decides.
        for (int i = 0; i < 300 && !File.Exists(Path.Combine(data, "log.txt")); i++) Thread.Sleep(50);
        Assert.True(File.Exists(lockFile), "the first game made no lock file");
        return p;
    }

    /// <summary>
    /// The delegates take the test object because the table is static while the data folder belongs
    /// to an instance. A null from first means no game is left running to compare with; said
    /// receives that game because its message can hold a process id known only at run time.
    /// </summary>
    public sealed record Instance(string name, Func<AppFaultTests, AppProcess?> first, Func<AppFaultTests, string[]> second, int exitCode, Func<AppProcess?, string>? said);

    /// <summary>
    /// The last two rows end their first game inside the delegate and return null, one by killing
    /// it and one by letting it finish its 30 frames, so InstanceFault leaves out the checks on a
    /// live game.
    /// </summary>
    public static readonly Instance[] Instances =
    [
        new("a second game on a held folder", t => t.StartHolder(t.Data), t => ["--headless", "--frames", "30", "--data-dir", t.Data],
            ExitCodes.DataFolderLocked, first => $"in use by process {first!.Id}"),
        new("a second game pointed at another folder", t => t.StartHolder(t.Data), t => ["--headless", "--frames", "30", "--data-dir", t.Data + "-other"],
            ExitCodes.Done, null),
        new("a lock left by a killed game", t => { var p = t.StartHolder(t.Data); p.Kill(); return null; }, t => ["--headless", "--frames", "30", "--data-dir", t.Data],
            ExitCodes.Done, _ => "is taken over"),
        new("a game after the first one ended", t => { AppProcess.Run(false, 60, "--headless", "--frames", "30", "--data-dir", t.Data); return null; },
            t => ["--headless", "--frames", "30", "--data-dir", t.Data], ExitCodes.Done, null),
    ];

    public static TheoryData<string> InstanceNames() => Names(Instances.Select(c => c.name));

    [Theory]
    [MemberData(nameof(InstanceNames))]
    public void InstanceFault(string name)
    {
        var c = Instances.Single(x => x.name == name);
        // A using on null does nothing. Otherwise the holder is killed when the method ends, even
        // on a failed assert, and so before Dispose deletes its folder.
        using var first = c.first(this);
        // Must be read before the second game starts, or damage done by that game would become
        // part of the baseline.
        var logBefore = first is null ? null : File.ReadAllText(Path.Combine(Data, "log.txt"));
        var (code, stdout, stderr) = AppProcess.Run(false, 90, c.second(this));
        Assert.True(c.exitCode == code, $"exit {code}, expected {c.exitCode}; stderr: {Tail(stderr)}");
        // A null said, or one that returns null, skips the text check.
        if (c.said?.Invoke(first) is { } said) Assert.Contains(said, stdout + stderr);
        if (first is not null)
        {
            // The first game is untouched: still running, its log neither moved nor restarted.
            Assert.False(first.HasExited, "the first game stopped");
            Assert.False(File.Exists(Path.Combine(Data, "log.prev.txt")), "the first game's log was moved");
            // A prefix match, not equality: the first game is still running and may append to its
            // log in the meantime.
            Assert.StartsWith(logBefore!, File.ReadAllText(Path.Combine(Data, "log.txt")));
        }
    }

    [Fact]
    public void TheHeldFolderKeepsItsProgressWhileASecondGameTriesIt()
    {
        // Must precede StartHolder, so that the first game finds level 20 stored when it starts.
        WritePrefs(Data, "\"Level\":{\"int\":20}");
        using var first = StartHolder(Data);
        // Each try asks for level 3, a number that could reach prefs.json only if a refused game
        // wrote there.
        for (int i = 0; i < 5; i++)
            Assert.Equal(ExitCodes.DataFolderLocked, AppProcess.Run(false, 60, "--headless", "--level", "3", "--frames", "10", "--data-dir", Data).code);
        // Killed before the read, so the file cannot change underneath it.
        first.Kill();
        var text = File.ReadAllText(Path.Combine(Data, "prefs.json")).Replace(" ", "", StringComparison.Ordinal);
        // Only the absence of 3 is checked, since the first game plays on by itself and this test
        // does not predict its own level.
        Assert.DoesNotContain("\"Level\":{\"int\":3}", text);
    }

    // ---- helpers ----------------------------------------------------------------------------

    static string Damaged(string work, string file, string? content)
    {
        // Null deletes the file while an empty string leaves it with no content, which are
        // separate cases in the table. The result is the root of the copy, ready for --content.
        var copy = AppProcess.CopyContent(Path.Combine(work, "content"));
        var path = Path.Combine(copy, file);
        if (content is null) File.Delete(path); else File.WriteAllText(path, content);
        return copy;
    }

    /// <summary>
    /// Level comes before the huge string, and the table row expects that 9 to be used although the
    /// file is reported unreadable.
    /// </summary>
    static void WriteHugePrefs(string dir, int length)
    {
        Directory.CreateDirectory(dir);
        using var w = new StreamWriter(Path.Combine(dir, "prefs.json"));
        w.Write("{\"format\":\"snackhouse-prefs\",\"version\":1,\"values\":{\"Level\":{\"int\":9},\"Note\":{\"string\":\"");
        // Writing one 1 MiB chunk repeatedly avoids building the whole string in memory. The
        // length is rounded up to whole chunks: 300 << 20 takes exactly 300 writes.
        var chunk = new string('x', 1 << 20);
        for (int n = 0; n < length; n += chunk.Length) w.Write(chunk);
        w.Write("\"}}}");
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until a writer appears, and none does here, so a game that
    /// simply opened it would hang until the row's time limit.
    /// </summary>
    static void MakeFifo(string path) => Run("mkfifo", path);

    static void Run(string file, string args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        // Read to the end before waiting: a child blocked on a full stderr pipe would never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {args}: {err}");
    }

    /// <summary>
    /// Keeps the last 1500 characters, where the output nearest the exit is.
    /// </summary>
    static string Tail(string s) => s.Length > 1500 ? s[^1500..] : s;
}
