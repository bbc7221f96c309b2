/*
 * Puts a child or a snack under the autoplay bot's control in a small hand-built scene and steps
 * frames until the hunt is decided. The constructor builds what the scenes share: floor, game
 * manager, players root, navigation and joystick. A test then places furniture and figures, and
 * calls Play last, which makes one figure the local player and installs the bot. The PressPlay
 * hook is static, so the tests clear it in a finally block, even when an assertion fails.
 */
using System.Numerics;
using Snackhouse.ContentBuilder;
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Props;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot playing small scenes built from the level kit: what it does as an eater and as a snack.</summary>
[Collection("World")]
public class BotScenarioTests
{
    readonly RecordingGameManager gm;
    readonly Transform players;
    readonly LevelKit kit = new();

    public BotScenarioTests()
    {
        World.Reset();
        // Seeded after the reset, so that random draws repeat from run to run.
        Snackhouse.Engine.Random.InitState(5);
        Floor();
        gm = Manager();
        gm.GameSpeed = 0f;
        players = new GameObject("Players").transform;
        new GameObject("Navigation").AddComponent<LevelNavigation>();
        JoystickHook.Connect(new GameObject("stick", rect: true).AddComponent<Joystick>());
    }

    BaseControl Child(Vector3 at)
    {
        var c = ModelKit.Child("Child0", Skins.Children[0], players).GetComponent<BaseControl>()!;
        c.transform.position = at;
        return c;
    }

    BaseControl Snack(string name, Vector3 at)
    {
        var s = ModelKit.Snack(name, Skins.Snacks[1], players).GetComponent<BaseControl>()!;
        s.transform.position = at;
        return s;
    }

    NavMeshSourceTag Table(Vector3 at) =>
        kit.Table("Table", new GameObject("Furniture").transform, at, 1.2f, 0.8f, Color.white, Color.white).GetComponentInChildren<NavMeshSourceTag>()!;

    /// <summary>
    /// Call this once the scene is populated: two frames pass before the player is made local.
    /// PressPlay only stores the call, and GameStart runs when the hook is invoked.
    /// </summary>
    void Play(BaseControl player)
    {
        Step(2);
        player.IsLocalPlayer.Value = true;
        Snackhouse.Game.Autoplay.Install(5);
        AutoplayBot.PressPlay = () => gm.GameStart();
    }

    /// <summary>
    /// activeSelf looks at the snack's own object, so an inactive parent would not count as eaten.
    /// </summary>
    static bool Eaten(BaseControl s) => !s.gameObject.activeSelf;

    [Fact]
    public void AnEaterCatchesASnackInTheOpen()
    {
        var me = Child(new Vector3(-3f, 0f, 0f));
        var snack = Snack("Snack", new Vector3(2f, 0f, 1f));
        Snack("Other", new Vector3(-3f, 0f, 6f)); // a second snack keeps the level going after the first
        try
        {
            Play(me);
            // Leaves on the catch and gives up after 360 frames, so a bot that never arrives fails
            // the assertion instead of hanging the run.
            for (int i = 0; i < 60 * 6 && !Eaten(snack); i++) Step();
            Assert.True(Eaten(snack), $"snack still at {snack.transform.position}, child at {me.transform.position}");
        }
        finally { AutoplayBot.PressPlay = null; }
    }

    [Fact]
    public void AnEaterLiftsTheTableASnackHidUnderAndEatsIt()
    {
        var table = Table(new Vector3(2f, 0f, 0f));
        var me = Child(new Vector3(-3f, 0f, -2f));
        var snack = Snack("Snack", new Vector3(2f, 0f, 0f));
        Snack("Other", new Vector3(-4f, 0f, 6f));
        try
        {
            Play(me);
            Step(30);
            // Without this check a snack caught in the open would pass as well.
            Assert.True(snack.IsHiding);
            for (int i = 0; i < 60 * 8 && !Eaten(snack); i++) Step();
            Assert.False(table.enabled);   // lifted
            Assert.True(Eaten(snack), $"snack at {snack.transform.position}, child at {me.transform.position}");
        }
        finally { AutoplayBot.PressPlay = null; }
    }

    [Fact]
    public void ASnackHidesUnderFurnitureAndOutlivesTheChild()
    {
        Table(new Vector3(2.5f, 0f, 0f));
        Table(new Vector3(-2.5f, 0f, 2.5f));
        Child(new Vector3(-4f, 0f, -3f));
        var me = Snack("Me", new Vector3(1f, 0f, -1f));
        Snack("Other", new Vector3(4f, 0f, 4f));
        try
        {
            Play(me);
            bool hid = false;
            for (int i = 0; i < 60 * 10 && !Eaten(me); i++)
            {
                Step();
                // Latched: the snack may leave its cover again before the run ends, and one hiding
                // frame is enough.
                hid |= me.IsHiding;
            }
            Assert.True(hid);
            Assert.False(Eaten(me), $"eaten at {me.transform.position}");
        }
        finally { AutoplayBot.PressPlay = null; }
    }
}
