/*
 * Checks two things about the bot: how a wished world direction becomes a stick vector, and how an
 * installed bot behaves once a scene is loaded and the world is stepped. World, Input and the
 * bot's PressPlay hook are static state, so the class shares the "World" collection, whose tests
 * don't run in parallel, and resets the world before each test.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Autoplay;

/// <summary>The bot's choices on small scenes, and the stick it writes.</summary>
[Collection("World")]
public class AutoplayTests
{
    public AutoplayTests() => World.Reset();

    static T At<T>(string name, float x, float z) where T : BaseControl, new()
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, z);
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(1f, 0f, -1f, 0f)]
    public void StickIsTheOppositeOfTheWorldDirection(float wx, float wz, float sx, float sy)
    {
        // The character moves along −(stick.x, 0, stick.y), so the stick mirrors the wish.
        Assert.Equal(new Vector2(sx, sy), Snackhouse.Game.Autoplay.StickFor(new Vector3(wx, 0f, wz)));
    }

    [Fact]
    public void InstalledBotSurvivesSceneLoadsAndWritesTheStick()
    {
        var bot = Snackhouse.Game.Autoplay.Install(3);
        Assert.Same(bot, Snackhouse.Game.Autoplay.Install(3));
        // Registering only stores the builder; its objects are made when the scene is loaded
        // below, after the bot was installed.
        SceneManager.RegisterScene("bot-a", _ =>
        {
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            var me = new GameObject("Me").AddComponent<ChildControl>();
            me.IsSnack = false;
            var s = new GameObject("Snack").AddComponent<SnackControl>();
            s.transform.position = new Vector3(2f, 0f, 0f);
            gm.localPlayer = me;
            gm.SnackList.Add(me);
            gm.SnackList.Add(s);
        });
        int presses = 0;
        // The hook is static and outlives the test, so the finally block clears it even when an
        // assertion throws.
        AutoplayBot.PressPlay = () => presses++;
        try
        {
            SceneManager.LoadSceneImmediate("bot-a");
            World.Step(1 / 60f);
            // With a second frame, a bot that pressed on every frame would count 2.
            World.Step(1 / 60f);
            Assert.True(Snackhouse.Game.Autoplay.IsInstalled);
            Assert.Equal(1, presses);                         // the level waits for play: pressed once
            Assert.Equal(Vector2.Zero, Input.gamepadLeftStick); // and nothing is steered before it starts
        }
        finally { AutoplayBot.PressPlay = null; }
    }
}
