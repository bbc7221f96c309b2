using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

/// <summary>
/// The fixed step: 0.02 s steps fed by the frame time, at most <see cref="World.MaxFixedStepsPerFrame"/>
/// in one frame, and a backlog beyond that dropped rather than paid back over the next frames (which
/// would freeze the game after every hitch). The host's own clamp of the frame time is pinned too.
/// </summary>
[Collection("World")]
public sealed class FixedStepTests : IDisposable
{
    sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    public FixedStepTests() => World.Reset();
    public void Dispose() => World.Reset();

    // Frame deltas in a row -> fixed steps run in each frame.
    [Theory]
    [InlineData(new[] { 0.5f }, new[] { 8 })]
    [InlineData(new[] { 10f, 0.021f }, new[] { 8, 1 })]           // the backlog of a hitch is dropped
    [InlineData(new[] { 0.011f, 0.011f, 0.011f }, new[] { 0, 1, 0 })] // short frames add up
    [InlineData(new[] { 0.161f }, new[] { 8 })]
    [InlineData(new[] { 0.181f, 0.021f }, new[] { 8, 1 })]
    [InlineData(new[] { 0f, 0f }, new[] { 0, 0 })]
    public void FixedStepsPerFrameAreCapped(float[] deltas, int[] expected)
    {
        Assert.Equal(8, World.MaxFixedStepsPerFrame);
        var c = new GameObject("counter").AddComponent<FixedCounter>();
        World.Step(0f); // Start runs; no time passes
        var got = new int[deltas.Length];
        for (int i = 0; i < deltas.Length; i++)
        {
            int before = c.steps;
            World.Step(deltas[i]);
            got[i] = c.steps - before;
        }
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2.5f, 0.1f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheHostClampsTheFrameTime(float measured, float used) => Assert.Equal(used, Host.ClampDelta(measured));
}
