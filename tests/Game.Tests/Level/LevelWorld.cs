using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Level;

/// <summary>Characters with the game's data but none of the character steps, so a level can be staged by hand.</summary>
public sealed class TestChild : ChildControl
{
    protected override void Awake() { }
    protected override void OnEnable() { }
    protected override void Start() { }
    protected override void Update() { }
    protected override void OnDisable() { }
}

public sealed class TestSnack : SnackControl
{
    protected override void Awake() { }
    protected override void OnEnable() { }
    protected override void Start() { }
    protected override void Update() { }
    protected override void OnDisable() { }
}

/// <summary>
/// A fresh process with the committed content and a scratch data folder, an empty scene, and helpers
/// to stage a level: a controller, characters, a podium, kill counters.
/// </summary>
sealed class LevelWorld : IDisposable
{
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "snackhouse-level-" + Guid.NewGuid().ToString("N"));
    public readonly List<bool> ends = new();

    public LevelWorld(int level = 7)
    {
        HeadlessHost.Boot(dataDir, ContentFixture.CommittedContent);
        ContentFolders.Root = ContentFixture.CommittedContent;
        GameServices.Reset();
        GameServices.DataFolder = () => dataDir;
        PlayerPrefs.SetInt("Level", level);
        SceneManager.RegisterScene("stage", static _ => { });
        HeadlessHost.LoadScene("stage");
        GameManager.LevelEnded += (_, win) => ends.Add(win);
    }

    /// <summary>
    /// Loads a committed level scene as the boot does (the rating request of level 2 counted as
    /// answered) and waits for its level-start pass.
    /// </summary>
    public static GameManager LoadLevel(int level)
    {
        GameData.IsRateScore = true;
        LevelScenes.level.Value = level;
        LevelScenes.LoadScene();
        HeadlessHost.Step(4);
        return GameManager.Current ?? throw new InvalidOperationException("level " + level + " did not come up");
    }

    /// <summary>Puts the local player on a coin of the running level and steps until it is taken; returns the coin.</summary>
    public static CoinCheck TakeACoin(GameManager gm)
    {
        var coin = EngineObject.FindObjectOfType<CoinCheck>()!;
        var player = gm.localPlayer!;
        if (player.agent is { } a) a.enabled = false;
        player.transform.position = coin.transform.position;
        HeadlessHost.Step(6);
        return coin;
    }

    public GameManager Manager(float gameTime = -1f)
    {
        var go = new GameObject("GameManager");
        var light = new GameObject("DLight");
        light.transform.SetParent(go.transform, false);
        light.AddComponent<Light>().color = new Color(1f, 0.5f, 0.25f, 1f);
        var gm = go.AddComponent<GameManager>();
        gm.gameTime = gameTime;
        return gm;
    }

    public T Character<T>(GameManager gm, string name, Vector3 position = default) where T : BaseControl, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<T>();
        c.IsSnack = c is SnackControl;
        if (!gm.SnackList.Contains(c)) gm.SnackList.Add(c);
        return c;
    }

    /// <summary>A level with the child or a snack as the local player, after its level-start pass.</summary>
    public (GameManager gm, TestChild child, List<TestSnack> snacks) Stage(bool playerIsSnack, int snacks, float gameTime = -1f)
    {
        var gm = Manager(gameTime);
        var child = Character<TestChild>(gm, "Child");
        gm.childPlayer = child;
        var list = new List<TestSnack>();
        for (int i = 0; i < snacks; i++) list.Add(Character<TestSnack>(gm, "Snack" + i, new Vector3(i + 1, 0f, 0f)));
        gm.localPlayer = playerIsSnack ? list[0] : child;
        HeadlessHost.Step(3); // the level-start pass waits for two frame ends
        return (gm, child, list);
    }

    public GameEndPodium Podium()
    {
        var go = new GameObject("Podium");
        return go.AddComponent<GameEndPodium>();
    }

    /// <summary>Kill counters in slots 0 (player) and 1 (rival) with the given counts.</summary>
    public void Kills(int player, int rival)
    {
        KillSnackUI Make(string n, int k)
        {
            var go = new GameObject(n);
            go.SetActive(false);
            var c = go.AddComponent<KillSnackUI>();
            c.KillSize = k;
            return c;
        }
        KillSnackUI.killSnackUIList = new List<KillSnackUI?> { Make("PlayerKills", player), Make("RivalKills", rival) };
    }

    /// <summary>Plays until the level has ended by time (or the limit).</summary>
    public void RunOut(GameManager gm, float seconds = 2f)
    {
        gm.GameStart();
        HeadlessHost.RunSeconds(seconds);
    }

    public void Dispose()
    {
        World.Reset();
        ContentFolders.Root = "";
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
