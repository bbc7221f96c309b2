/*
 * Checks that a world reset returns the game core's statics to their starting values, and that one
 * throwing reset action is logged without stopping the others. Both tests dirty the Messenger
 * table first, so finding it empty afterwards shows that its own reset ran.
 */
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Core;

[Collection("World")]
public class ResetRegistryGameTests
{
    public ResetRegistryGameTests() => World.Reset();

    static void Nop() { }

    [Fact]
    public void WorldResetReturnsTheGameCoreToAFreshState()
    {
        Messenger.AddListener("X", Nop);
        ConstDefine.GuideTimes[0] = 99f;
        World.Reset();
        Assert.Empty(Messenger.eventTable);
        Assert.Equal(new[] { 10f, 10f }, ConstDefine.GuideTimes);
    }

    sealed class BrokenResetOwner { }

    [Fact]
    public void AFailingResetIsLoggedAndTheOthersStillRun()
    {
        bool thrown = false;
        ResetRegistry.Register(typeof(BrokenResetOwner), () =>
        {
            // Throws on the first call only, so a later reset that still runs this action passes
            // quietly.
            if (thrown) return;
            thrown = true;
            throw new InvalidOperationException("broken reset");
        });
        Messenger.AddListener("X", Nop);
        int errors = Log.ErrorCount;
        ResetRegistry.ResetAll();
        Assert.True(thrown);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Empty(Messenger.eventTable);
    }
}
