/*
 * Pins down the contract of Messenger, a static event bus that maps a name to an ordered list of
 * listeners sharing one signature. Probes write their id and arguments to calls, so each test
 * reads the order of delivery from that list. Registering under a mismatched signature throws,
 * whereas broadcasting with one is silent. The later tests cover changes during a broadcast and
 * the look-up cache, which must not outlive a change to the list.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game.Tests.Core;

[Collection("World")]
public class MessengerTests
{
    const string Ev = "TestEvent";
    readonly List<string> calls = new();

    /// <summary>
    /// The event table and the log counters are static and several tests expect exact counts, so
    /// the reset has to come first.
    /// </summary>
    public MessengerTests() => World.Reset();

    /// <summary>An owner with handler methods, so listeners are real (owner, method) pairs.</summary>
    sealed class Probe(string id, List<string> log)
    {
        public void Hit() => log.Add(id);
        public void HitInt(int x) => log.Add($"{id}:{x}");
        public void Hit3(int a, bool b, Vector3 c) => log.Add($"{id}:{a},{b},{c.X}");
        /// <summary>
        /// Logs before throwing, so calls shows that the failing listener was reached.
        /// </summary>
        public void Boom() { log.Add(id); throw new InvalidOperationException("boom " + id); }
    }

    Probe P(string id) => new(id, calls);

    [Fact]
    public void ListenersAreCalledInOrderOfAdditionWithArgumentsInOrder()
    {
        Probe a = P("a"), b = P("b");
        // The type arguments are written out here because C# does not infer them from a method
        // group with a converted delegate; in Broadcast they come from the values.
        Messenger.AddListener<int, bool, Vector3>(Ev, a.Hit3);
        Messenger.AddListener<int, bool, Vector3>(Ev, b.Hit3);
        Messenger.Broadcast(Ev, 7, true, new Vector3(2, 0, 0));
        Assert.Equal(new[] { "a:7,True,2", "b:7,True,2" }, calls);
    }

    [Fact]
    public void NoListenerOrLastOneRemovedIsSilentAndLeavesNoEntry()
    {
        var a = P("a");
        Messenger.Broadcast(Ev);
        Messenger.AddListener(Ev, a.Hit);
        Messenger.RemoveListener(Ev, a.Hit);
        // The entry itself must go, not just its last listener, because an empty entry would still
        // tie the name to the old signature.
        Assert.False(Messenger.eventTable.ContainsKey(Ev));
        Messenger.Broadcast(Ev);
        Messenger.RemoveListener(Ev, a.Hit);          // not registered: silent
        Messenger.RemoveListener("Unknown", a.Hit);   // unknown name: silent
        Assert.Empty(calls);
        Assert.Equal(0, Log.ErrorCount + Log.WarningCount);

        // The name is free again for another signature.
        Messenger.AddListener<int>(Ev, a.HitInt);
        Messenger.Broadcast(Ev, 3);
        Assert.Equal(new[] { "a:3" }, calls);
    }

    [Fact]
    public void AddingAnotherSignatureFailsAndKeepsTheExistingListeners()
    {
        var a = P("a");
        Messenger.AddListener(Ev, a.Hit);
        // Both adding and removing with another signature throw, and neither may disturb the
        // listener already there, as the broadcast below shows.
        Assert.Throws<ListenerException>(() => Messenger.AddListener<int>(Ev, a.HitInt));
        Assert.Throws<ListenerException>(() => Messenger.RemoveListener<int>(Ev, a.HitInt));
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "a" }, calls);
    }

    /// <summary>
    /// A broadcast matches on its exact type arguments, not on what the values could convert to.
    /// The last row passes an int but declares object, so it does not match either.
    /// </summary>
    public static TheoryData<Action> MismatchedBroadcasts => new()
    {
        () => Messenger.Broadcast(Ev, 1, 2f, Vector3.Zero),      // float where bool is expected
        () => Messenger.Broadcast(Ev, 1, true),
        () => Messenger.Broadcast(Ev, 1),
        () => Messenger.Broadcast(Ev),
        () => Messenger.Broadcast(Ev, 1L, true, Vector3.Zero),   // long is not int
        () => Messenger.Broadcast<object, bool, Vector3>(Ev, 1, true, Vector3.Zero),
    };

    [Theory, MemberData(nameof(MismatchedBroadcasts))]
    public void BroadcastWithAnotherSignatureCallsNobodyAndRaisesNothing(Action broadcast)
    {
        // One listener is registered under the only matching signature, so an empty list means
        // that the broadcast was ignored and not that nobody was there.
        Messenger.AddListener<int, bool, Vector3>(Ev, P("a").Hit3);
        broadcast();
        Assert.Empty(calls);
        Assert.Equal(0, Log.ErrorCount + Log.WarningCount);
    }

    [Fact]
    public void SamePairTwiceIsCalledTwiceAndRemovalTakesTheLastOccurrence()
    {
        Probe a = P("a"), b = P("b");
        Messenger.AddListener(Ev, a.Hit);
        Messenger.AddListener(Ev, b.Hit);
        Messenger.AddListener(Ev, a.Hit);
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        // Removal searches from the end: a, b, a becomes a, b. Removing the first occurrence would
        // leave b, a.
        Messenger.RemoveListener(Ev, a.Hit);
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "a", "b" }, calls);   // the later "a" went, the first one stays
    }

    [Fact]
    public void SameMethodOnAnotherOwnerIsAnotherListener()
    {
        Probe a = P("a"), a2 = P("a2");
        Messenger.AddListener(Ev, a.Hit);
        Messenger.AddListener(Ev, a2.Hit);
        // Listeners are matched on both owner and method, so a stays although it is registered
        // with the same method.
        Messenger.RemoveListener(Ev, a2.Hit);
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void ACombinedHandlerCountsAsItsParts()
    {
        Probe a = P("a"), b = P("b");
        // The combined delegate is split when added, which lets one part be removed later without
        // the other.
        Messenger.AddListener(Ev, (Callback)a.Hit + b.Hit);
        Messenger.RemoveListener(Ev, a.Hit);
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void RemovedAndAddedAgainMovesToTheEnd()
    {
        Probe a = P("a"), b = P("b");
        Messenger.AddListener(Ev, a.Hit);
        Messenger.AddListener(Ev, b.Hit);
        // The list goes from a, b to b and then to b, a; a removed listener does not get its old
        // place back.
        Messenger.RemoveListener(Ev, a.Hit);
        Messenger.AddListener(Ev, a.Hit);
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "b", "a" }, calls);
    }

    [Fact]
    public void ChangesDuringABroadcastTakeEffectFromTheNextOne()
    {
        Probe b = P("b"), late = P("late");
        // Declared before it is assigned because the lambda refers to itself in order to
        // unregister.
        Callback? self = null;
        self = () =>
        {
            calls.Add("self");
            Messenger.RemoveListener(Ev, self!);   // removes itself ...
            Messenger.RemoveListener(Ev, b.Hit);   // ... and one not reached yet
            Messenger.AddListener(Ev, late.Hit);
        };
        Messenger.AddListener(Ev, self);
        Messenger.AddListener(Ev, b.Hit);

        Messenger.Broadcast(Ev);
        // The running broadcast keeps the list it started with, so b is still called although it
        // was just removed, and late has to wait. Afterwards the list holds only late.
        Assert.Equal(new[] { "self", "b" }, calls);

        calls.Clear();
        Messenger.Broadcast(Ev);
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void AListenerErrorStopsTheBroadcastAndReachesTheCaller()
    {
        Probe a = P("a"), b = P("b"), c = P("c");
        Messenger.AddListener(Ev, a.Hit);
        Messenger.AddListener(Ev, b.Boom);
        Messenger.AddListener(Ev, c.Hit);
        // The exception arrives unwrapped, and c is not called because the broadcast stops at b.
        var e = Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast(Ev));
        Assert.Equal("boom b", e.Message);
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void NamesAreCaseSensitive()
    {
        Messenger.AddListener(Ev, P("a").Hit);
        Messenger.Broadcast(Ev.ToLowerInvariant());
        Assert.Empty(calls);
    }

    [Fact]
    public void NullNameOrHandlerIsLoggedAndChangesNothing()
    {
        Messenger.AddListener(null!, P("a").Hit);
        Messenger.AddListener(Ev, (Callback)null!);
        Messenger.RemoveListener(Ev, (Callback)null!);
        // Broadcasting to a null name must not throw. The four calls together leave three errors
        // and an empty table.
        Messenger.Broadcast(null!);
        Assert.Empty(Messenger.eventTable);
        Assert.Equal(3, Log.ErrorCount);
    }

    [Fact]
    public void ClearAllDelegateRemovesEveryEntry()
    {
        Messenger.AddListener(Ev, P("a").Hit);
        Messenger.AddListener<int>("Other", P("b").HitInt);
        // Clears entries of different signatures at once, here one without arguments and one
        // taking an int.
        Messenger.ClearAllDelegate();
        Assert.Empty(Messenger.eventTable);
        Messenger.Broadcast(Ev);
        Assert.Empty(calls);
    }

    [Fact]
    public void ManyNamesOfOneSignatureEachReachOnlyTheirOwnListeners()
    {
        // More names than the look-up cache has slots, so several share a slot; broadcasts take
        // turns so every name is looked up after others of its signature.
        const int count = 300;
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = string.Intern("Ev" + i);
            Messenger.AddListener<int>(names[i], P("p" + i).HitInt);
        }
        // The round number travels as the argument, so a result left from an earlier round would
        // show, for example p5:0 where p5:1 is expected.
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < count; i++)
            {
                calls.Clear();
                Messenger.Broadcast(names[i], round);
                Assert.Equal(new[] { $"p{i}:{round}" }, calls);
            }
    }

    /// <summary>
    /// Each change to the list follows a broadcast that may have been cached. The calls with 2 and
    /// 3 and the one after clearing must reach nobody, which leaves a:1, b and a:4.
    /// </summary>
    [Fact]
    public void BroadcastsAfterListChangesNeverReachStaleListeners()
    {
        Probe a = P("a"), b = P("b");
        Messenger.AddListener<int>(Ev, a.HitInt);
        Messenger.Broadcast(Ev, 1);                  // cached now
        Messenger.RemoveListener<int>(Ev, a.HitInt);
        Messenger.Broadcast(Ev, 2);                  // nobody
        // Allowed only because removing the last listener freed the name from its int signature.
        Messenger.AddListener(Ev, b.Hit);            // the name, now with another signature
        Messenger.Broadcast(Ev, 3);                  // the old signature: nobody
        Messenger.Broadcast(Ev);
        Messenger.ClearAllDelegate();
        Messenger.Broadcast(Ev);                     // cleared: nobody
        Messenger.AddListener<int>(Ev, a.HitInt);
        // A string with the same characters but another address finds the same listeners.
        Messenger.Broadcast(new string(Ev.AsSpan()), 4);
        Assert.Equal(new[] { "a:1", "b", "a:4" }, calls);
    }
}
