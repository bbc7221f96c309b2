/*
 * Takes a coin in a running level and checks that GameData counts it at once, while prefs.json is
 * written by another thread. StoreProbe supplies the number of writes and the thread of the last
 * one, and Save makes sure the file is up to date before it is read.
 */
using System.Text.Json;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Level;
using Snackhouse.TestSupport;

namespace Snackhouse.Game.Tests.Props;

/// <summary>A coin taken in play is stored, but the file is written off the frame thread.</summary>
[Collection("World")]
public sealed class CoinStoreTests : IDisposable
{
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void APlayFrameThatTakesACoinLeavesTheFileWriteToTheWriterThread()
    {
        var gm = LevelWorld.LoadLevel(14);
        gm.GameStart();
        HeadlessHost.Step(2);
        // Flushes what loading and starting the level left to write, so that it is not mistaken
        // for the coin's write.
        PlayerPrefs.Save();
        int writes = StoreProbe.Writes, coins = GameData.Coin;

        var coin = LevelWorld.TakeACoin(gm);
        Assert.False(EngineObject.IsAlive(coin));
        Assert.Equal(coins + 1, GameData.Coin);

        PlayerPrefs.Save();
        Assert.True(StoreProbe.Writes > writes, "the coin was never written");
        Assert.NotEqual(Environment.CurrentManagedThreadId, StoreProbe.LastWriteThreadId);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(w.dataDir, "prefs.json")));
        Assert.Equal(coins + 1, doc.RootElement.GetProperty("values").GetProperty("Coin").GetProperty("int").GetInt32());
    }
}
