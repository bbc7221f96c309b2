using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Bench;

/// <summary>
/// One steady-state frame of a real level in play: level 17 (a child, six snacks, the patrolling
/// parent, furniture and pick-ups), booted from the shipped content, started, and the computer-
/// controlled characters running their AI on physics, navigation and animation. Headless, so the
/// frame holds everything but drawing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20, invocationCount: 240)]
public class LevelFrameBenchmarks
{
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-levelbench-" + Environment.ProcessId);
        Log.WriteToConsole = false;
        HeadlessHost.ResetProcessState();
        HeadlessHost.Boot(dataDir, ContentPath.Root(), seed: 5);
        ContentFolders.Root = ContentPath.Root();
        PlayerPrefs.SetInt("Level", 17);
        if (!GameBoot.Start()) throw new InvalidOperationException("boot failed: " + GameBoot.LastError);
        HeadlessHost.Step(3);
        var gm = GameManager.Current ?? throw new InvalidOperationException("no level controller");
        var panel = EngineObject.FindObjectOfType<Snackhouse.Game.MyUI.GamePanel>() ?? throw new InvalidOperationException("no gameplay panel");
        panel.StartGame();
        // Every character walks with the AI, the player included, so the frame is as busy as play.
        gm.gameTime = 590f;
        gm.ResetGameTime();
        var local = gm.localPlayer;
        if (local is not null)
        {
            local.IsLocalPlayer.Value = false;
            if (local.IsSnack) local.gameObject.AddComponent<SnackAI>(); else local.gameObject.AddComponent<ChildAI>();
        }
        HeadlessHost.Step(600);
        Console.Error.WriteLine($"level frame bench: game over {gm.IsGameOver}, characters {gm.SnackList.Count}, live snacks {gm.LiveSnakeCount()}, parent {gm.parentCtrl is not null}");
    }

    [Benchmark]
    public void Frame() => World.Step(1 / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        HeadlessHost.ResetProcessState();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
