using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

/// <summary>
/// A window runs a frame's update and its drawing as two calls (the update before the swap of the frame
/// before): the two halves must make the very frame <see cref="World.Step"/> makes.
/// </summary>
[Collection("World")]
public class SplitFrameTests
{
    sealed class Drawer : EngineSystem
    {
        public override void Update() => Probe.Journal.Add("system.Update");
        public override void Render() => Probe.Journal.Add("system.Render");
        public override void EndOfFrame() => Probe.Journal.Add("system.EndOfFrame");
    }

    public SplitFrameTests() { World.Reset(); Log.WriteToConsole = false; Probe.Journal.Clear(); }

    // Four frames: an object made, one destroyed in the second frame's update, one made by it.
    static List<string> Play(bool split)
    {
        World.Reset();
        Probe.Journal.Clear();
        World.GetSystem<Drawer>();
        var keep = new GameObject("keep").AddComponent<Probe>();
        var doomed = new GameObject("doomed").AddComponent<Probe>();
        int frame = 0;
        keep.onUpdate = _ =>
        {
            if (frame == 1) { EngineObject.Destroy(doomed.gameObject); new GameObject("late").AddComponent<Probe>(); }
        };
        for (frame = 0; frame < 4; frame++)
        {
            Probe.Journal.Add($"frame {frame}");
            if (!split) { World.Step(0.02f); continue; }
            World.StepUpdate(0.02f);
            Probe.Journal.Add("between");
            World.StepDraw();
        }
        return Probe.Journal.Where(s => s != "between").ToList();
    }

    [Fact]
    public void AFrameInTwoHalvesIsTheWholeFrame()
    {
        var whole = Play(split: false);
        var halves = Play(split: true);
        Assert.Equal(whole, halves);
        // And the journal is a real one: the destroy lands after the drawing of its frame.
        int f1 = whole.IndexOf("frame 1"), f2 = whole.IndexOf("frame 2");
        int render = whole.IndexOf("system.Render", f1), gone = whole.IndexOf("doomed.OnDestroy");
        Assert.InRange(render, f1, f2);
        Assert.InRange(gone, render, f2);
    }

    [Fact]
    public void TheUpdateHalfLeavesDrawingAndDestroysToTheOtherHalf()
    {
        World.GetSystem<Drawer>();
        var p = new GameObject("a").AddComponent<Probe>();
        World.Step(0.02f);
        Probe.Journal.Clear();
        EngineObject.Destroy(p.gameObject);
        World.StepUpdate(0.02f);
        Assert.Equal(new[] { "a.Update", "system.Update", "a.LateUpdate" }, Probe.Journal);
        Assert.False(p.gameObject.IsDestroyed);
        World.StepDraw();
        Assert.Equal(new[] { "a.Update", "system.Update", "a.LateUpdate", "system.Render", "system.EndOfFrame", "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
        Assert.True(p.gameObject.IsDestroyed);
    }
}
