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

    [Fact]
    public void ChildHeadsForTheNearestVisibleSnack()
    {
        var me = At<ChildControl>("Me", 0, 0);
        me.IsSnack = false;
        var far = At<SnackControl>("Far", 5, 0);
        var near = At<SnackControl>("Near", 0, -2);
        var hidden = At<SnackControl>("Hidden", 1, 0);
        hidden.NowState = 0.1f;
        var dir = Snackhouse.Game.Autoplay.Decide(me, new BaseControl[] { me, far, near, hidden }, null, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector3>());
        Assert.Equal(new Vector3(0, 0, -1), dir);
    }

    [Fact]
    public void ChildWithNothingInSightGoesToTheNearestHidingSpot()
    {
        var me = At<ChildControl>("Me", 0, 0);
        me.IsSnack = false;
        var dir = Snackhouse.Game.Autoplay.Decide(me, new BaseControl[] { me }, null, new[] { new Vector3(3, 0, 0), new Vector3(-1, 0, 0) }, Array.Empty<Vector3>(), Array.Empty<Vector3>());
        Assert.Equal(new Vector3(-1, 0, 0), dir);
    }

    [Fact]
    public void SnackRunsForAnExitFirstAndOtherwiseAwayFromTheChild()
    {
        var me = At<SnackControl>("Me", 0, 0);
        var child = At<ChildControl>("Kid", 1, 0);
        child.IsSnack = false;
        var list = new BaseControl[] { me, child };
        var toExit = Snackhouse.Game.Autoplay.Decide(me, list, null, Array.Empty<Vector3>(), new[] { new Vector3(0, 0, 4) }, Array.Empty<Vector3>());
        Assert.Equal(new Vector3(0, 0, 1), toExit);
        var away = Snackhouse.Game.Autoplay.Decide(me, list, null, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Vector3>());
        Assert.True(away.X < -0.9f, $"fled along {away}");
        var toSpot = Snackhouse.Game.Autoplay.Decide(me, list, null, new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) }, Array.Empty<Vector3>(), Array.Empty<Vector3>());
        Assert.True(toSpot.X < 0f, $"chose the spot away from the child: {toSpot}");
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
        SceneManager.LoadSceneImmediate("bot-a");
        World.Step(1 / 60f);
        World.Step(1 / 60f);
        Assert.True(Snackhouse.Game.Autoplay.IsInstalled);
        Assert.Equal(new Vector2(-1f, 0f), Input.gamepadLeftStick);
    }
}
