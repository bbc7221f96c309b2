/*
 * Checks how behaviour trees are built and ticked: sequences, selectors, conditions and waits. The
 * tests build a small tree, call Tick with a chosen time step, and look at the returned status and
 * at what the leaf actions left in a log, list or counter. The sequence rules sit in a table of
 * cases run through one theory, with Script supplying leaves whose results are laid down
 * beforehand. Time reaches the tree through the argument of Tick, so the waits are tested without
 * sleeping.
 */
namespace Snackhouse.Engine.Tests.AI;

public class BehaviourTreeTests
{
    /// <summary>A sequence of scripted actions; each records when it is ticked.</summary>
    sealed class Script
    {
        public readonly List<string> log = new();
        readonly Dictionary<string, Queue<TaskStatus>> results = new();

        /// <summary>
        /// Returns a leaf that hands out one result per tick and then repeats the last: R, R, S
        /// plays as R, R, S, S and so on. An empty sequence would throw when ticked, since Peek
        /// needs an item. The queue is looked up by name at each tick, so two leaves with the same
        /// name would share the later queue.
        /// </summary>
        public Func<TaskStatus> Action(string name, params TaskStatus[] sequence)
        {
            results[name] = new Queue<TaskStatus>(sequence);
            return () =>
            {
                log.Add(name);
                var q = results[name];
                return q.Count > 1 ? q.Dequeue() : q.Peek();
            };
        }
    }

    const TaskStatus S = TaskStatus.Success, F = TaskStatus.Failure, R = TaskStatus.Running;

    /// <summary>
    /// The results of a and b may be shorter than the number of ticks because the last one repeats,
    /// but the final two arrays need one entry per tick.
    /// </summary>
    public static TheoryData<string, TaskStatus[], TaskStatus[], string[], TaskStatus[]> Cases => new()
    {
        // name, results of a, results of b, the children ticked per tick ("a b"), sequence result per tick
        { "success moves on in the same tick", new[] { S }, new[] { S }, new[] { "a b", "a b" }, new[] { S, S } },
        { "failure restarts from the first child", new[] { S }, new[] { F, S }, new[] { "a b", "a b" }, new[] { F, S } },
        { "first child failing ends the tick", new[] { F, S }, new[] { S }, new[] { "a", "a b" }, new[] { F, S } },
        { "running resumes the same child next tick", new[] { S }, new[] { R, R, S }, new[] { "a b", "b", "b", "a b" }, new[] { R, R, S, S } },
        { "running first child holds the later ones", new[] { R, S }, new[] { S }, new[] { "a", "a b" }, new[] { R, S } },
        { "failure after running restarts at the first child", new[] { S }, new[] { R, F, S }, new[] { "a b", "b", "a b" }, new[] { R, F, S } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SequenceSemantics(string name, TaskStatus[] a, TaskStatus[] b, string[] ticked, TaskStatus[] results)
    {
        var script = new Script();
        var tree = new BehaviourTreeBuilder()
            .Sequence("主逻辑")
                .Do("a", script.Action("a", a))
                .Do("b", script.Action("b", b))
            .End()
            .Build();
        for (int t = 0; t < ticked.Length; t++)
        {
            // Cleared before each tick, so the joined names below show this tick alone.
            script.log.Clear();
            Assert.True(results[t] == tree.Tick(0.1f), $"{name}: tick {t}");
            Assert.Equal(ticked[t], string.Join(" ", script.log));
        }
    }

    [Fact]
    public void WaitIsRunningUntilItsTimeHasPassedSinceEntered()
    {
        int chased = 0;
        var tree = new BehaviourTreeBuilder()
            .Sequence("main")
                .Do("chase", () => { chased++; return TaskStatus.Success; })
                .Wait(0.33f)
            .End()
            .Build();
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f)); // entered at 0.1
        Assert.Equal(1, chased);
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f));
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f));
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f)); // 0.3 s since entered
        // Still 1: while the wait runs, the sequence resumes at it and does not go through chase
        // again.
        Assert.Equal(1, chased);
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f)); // 0.4 s
        Assert.Equal(TaskStatus.Running, tree.Tick(0.1f)); // starts over: chase, then a fresh wait
        Assert.Equal(2, chased);
    }

    [Fact]
    public void WaitAtTheHeadDelaysTheRest()
    {
        int escaped = 0;
        var tree = new BehaviourTreeBuilder()
            .Sequence("snack").Wait(0.33f).Do("escape", () => { escaped++; return TaskStatus.Failure; }).End()
            .Build();
        int ticks = 0;
        // 0.33 s is 19.8 steps of 1/60 s, so the wait ends 20 ticks after the one that enters it,
        // about the 21st. The cap of 100 ends the loop if escape is never reached.
        while (escaped == 0 && ticks < 100) { tree.Tick(1 / 60f); ticks++; }
        Assert.InRange(ticks, 20, 22); // 0.33 s at 60 ticks a second, counted from the first tick
        Assert.Equal(TaskStatus.Running, tree.Tick(1 / 60f)); // escape failed: the sequence restarted at the wait
        Assert.Equal(1, escaped);
    }

    [Fact]
    public void SelectorAndConditionNest()
    {
        bool near = false;
        var visited = new List<string>();
        var tree = new BehaviourTreeBuilder()
            .Selector("root")
                .Sequence("flee").Condition("near", () => near).Do("run", () => { visited.Add("run"); return TaskStatus.Success; }).End()
                .Do("wander", () => { visited.Add("wander"); return TaskStatus.Success; })
            .End()
            .Build();
        // near is false, so flee fails at its condition before reaching run, and the selector
        // falls through to wander.
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        near = true;
        // Now flee succeeds and the selector stops there, so wander is not visited a second time.
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        Assert.Equal(new[] { "wander", "run" }, visited);
    }

    [Fact]
    public void BuilderMisuseIsReported()
    {
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().End());
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Build());
        // The first sequence is closed and is already the root, so a second one has no parent to
        // go under.
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Sequence("a").End().Sequence("b"));
        // A missing End is accepted: Build still returns a working tree, and a tick of zero
        // seconds runs its action.
        var unclosed = new BehaviourTreeBuilder().Sequence("a").Do("x", () => TaskStatus.Success).Build();
        Assert.Equal(TaskStatus.Success, unclosed.Tick(0f));
    }
}
