using System.Text.Json;

namespace Snackhouse.Engine.Tests.Services;

/// <summary>
/// The store writes behind: a change is in memory at once and on disk after Save, the file is written
/// on the writer's thread, changes made while a write is under way end in one write of the newest
/// values, a failed write is retried, and every way the store ends leaves the file holding the changes.
/// </summary>
[Collection("World")]
public sealed class PrefsWriteBehindTests : ServiceTestBase
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    string StoreFile => Path.Combine(dataDir, PrefsStore.FileName);

    /// <summary>The stored ints, read from the file itself (not through the store).</summary>
    int? IntOnDisk(string key)
    {
        if (!File.Exists(StoreFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(StoreFile));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty("int").GetInt32() : null;
    }

    [Fact]
    public void AChangeIsOnDiskAfterSaveWrittenByTheWriterThread()
    {
        PlayerPrefs.SetInt("Coin", 7);
        PlayerPrefs.SetString("Name", "Pip");
        Assert.Equal(7, PlayerPrefs.GetInt("Coin"));
        PlayerPrefs.Save();

        Assert.Equal(7, IntOnDisk("Coin"));
        Assert.Contains("\"Pip\"", File.ReadAllText(StoreFile));
        var writer = PlayerPrefs.Writer!;
        Assert.NotEqual(Environment.CurrentManagedThreadId, writer.LastWriteThreadId);
        Assert.False(File.Exists(StoreFile + ".tmp"));
    }

    // A store is ready to write as it opens: the first change of a fresh start (a coin in the first
    // level) costs the frame no more than later ones, and is still written on the writer's thread.
    [Fact]
    public void TheFirstChangeAfterAStartAllocatesNothing()
    {
        PlayerPrefs.SetInt("Coin", 1);               // this code path has run once in the process
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("Coin")); // opens the store again
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayerPrefs.SetInt("Coin", 2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        PlayerPrefs.Save();
        Assert.Equal(2, IntOnDisk("Coin"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, PlayerPrefs.Writer!.LastWriteThreadId);
    }

    [Fact]
    public void ChangesMadeWhileAWriteIsUnderWayEndInOneWriteOfTheNewest()
    {
        PlayerPrefs.SetInt("Coin", 0);
        PlayerPrefs.Save();
        var writer = PlayerPrefs.Writer!;
        int before = writer.Writes;

        using var held = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        writer.beforeWrite = () => { held.Set(); release.Wait(Deadline); };
        PlayerPrefs.SetInt("Coin", 1);
        Assert.True(held.Wait(Deadline), "the writer never started the write");
        writer.beforeWrite = null;

        // The disk is busy: changes still return at once and read back at once.
        var changes = Task.Run(() =>
        {
            for (int coin = 2; coin <= 100; coin++) PlayerPrefs.SetInt("Coin", coin);
        });
        Assert.True(changes.Wait(Deadline), "a change waited for the disk");
        Assert.Equal(100, PlayerPrefs.GetInt("Coin"));
        Assert.Equal(0, IntOnDisk("Coin"));

        release.Set();
        PlayerPrefs.Save();
        Assert.Equal(100, IntOnDisk("Coin"));
        Assert.Equal(before + 2, writer.Writes); // the held write, then one for all 99 changes
    }

    public static TheoryData<string, bool> Heals => new()
    {
        // what brings the write back, and whether the writer thread (not the caller) then writes
        { "the next change", true },
        { "Save", false },
    };

    [Theory]
    [MemberData(nameof(Heals))]
    public void AFailedWriteIsReportedOnceAndRetried(string heal, bool byWriterThread)
    {
        PlayerPrefs.SetInt("Coin", 1);
        PlayerPrefs.Save();
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(StoreFile + ".tmp");
        PlayerPrefs.SetInt("Coin", 2);
        PlayerPrefs.SetInt("Coin", 3);
        PlayerPrefs.Save();
        Assert.Equal(3, PlayerPrefs.GetInt("Coin"));
        Assert.Equal(1, IntOnDisk("Coin"));
        Assert.Single(Lines(LogLevel.Error));
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.Contains("works again", StringComparison.Ordinal));

        Directory.Delete(StoreFile + ".tmp");
        if (heal == "the next change") PlayerPrefs.SetInt("Other", 1);
        PlayerPrefs.Save();

        Assert.Equal(3, IntOnDisk("Coin"));
        Assert.Single(Lines(LogLevel.Error));
        Assert.Single(Lines(LogLevel.Info), l => l.Contains("works again", StringComparison.Ordinal));
        var writer = PlayerPrefs.Writer!;
        Assert.Equal(byWriterThread, writer.LastWriteThreadId != Environment.CurrentManagedThreadId);
    }

    public static TheoryData<string> Ends => new() { "reset", "another data folder", "restart" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void EveryEndOfTheStoreLeavesTheChangesOnDiskAndStopsTheWriter(string end)
    {
        Assert.False(PlayerPrefs.HasKey("Coin")); // opens the store
        var writer = PlayerPrefs.Writer!;
        // A slow disk: one write is held until the store has begun to end, a newer change waits behind it.
        using var release = new ManualResetEventSlim(false);
        writer.beforeWrite = () => release.Wait(Deadline);
        PlayerPrefs.SetInt("Coin", 5);
        PlayerPrefs.SetInt("Coin", 6);
        using var slowDisk = new System.Threading.Timer(_ => release.Set(), null, 100, Timeout.Infinite);
        var other = dataDir + "-other";
        try
        {
            switch (end)
            {
                case "reset": HeadlessHost.ResetProcessState(); break;
                case "restart": Restart(); break;
                default:
                    DataPaths.Configure(other, null);
                    Assert.False(PlayerPrefs.HasKey("Coin")); // the next call opens the other folder's store
                    break;
            }
            Assert.Equal(6, IntOnDisk("Coin"));
            Assert.False(writer.ThreadAlive, "the writer thread outlived its store");
        }
        finally { if (Directory.Exists(other)) Directory.Delete(other, true); }
    }
}
