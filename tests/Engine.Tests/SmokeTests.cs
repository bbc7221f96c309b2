/*
 * Steps a world with one counting behaviour twice and expects two updates.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class SmokeTests
{
    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void BehaviourUpdatesAfterStart()
    {
        World.Reset();
        var go = new GameObject("a");
        var c = go.AddComponent<Counter>();
        // This first step must already call Update, not just start the behaviour, or the count
        // would be 1.
        World.Step(1 / 60f);
        World.Step(1 / 60f);
        Assert.Equal(2, c.updates);
        World.Reset();
    }
}
