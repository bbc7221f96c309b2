namespace Snackhouse.Engine.Tests;

[Collection("World")]
public class ComponentReserveTests
{
    sealed class Probe : Behaviour
    {
        public int awakes, starts;
        protected internal override void Awake() => awakes++;
        protected internal override void Start() => starts++;
    }

    public ComponentReserveTests() => World.Reset();

    [Fact]
    public void AReservedComponentIsHandedOutOnceAsIfMadeThenAndAddingItMakesNothing()
    {
        var go = new GameObject("holder");
        ComponentReserve.Fill<Probe>(2, go);
        Assert.Equal(2, ComponentReserve.Count<Probe>());
        var made = new List<Probe> { go.AddComponent<Probe>() }; // the code path runs once
        long before = GC.GetAllocatedBytesForCurrentThread();
        made.Add(go.AddComponent<Probe>());
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var after = new GameObject("after");

        Assert.True(bytes == 0, $"{bytes} B to add a reserved component");
        Assert.Equal(0, ComponentReserve.Count<Probe>());
        Assert.NotSame(made[0], made[1]);
        // Ids run in the order things were handed out, with no gaps left by the reserve.
        Assert.True(made[0].InstanceId > go.transform.InstanceId);
        Assert.Equal(made[0].InstanceId + 1, made[1].InstanceId);
        Assert.Equal(made[1].InstanceId + 1, after.InstanceId);
        // Each lives as a freshly made one: woken once, started once, on its object.
        World.Step(1f / 60f);
        Assert.All(made, p => { Assert.Same(go, p.gameObject); Assert.Equal(1, p.awakes); Assert.Equal(1, p.starts); });

        // An empty reserve makes components as before; a reset forgets what waits.
        Assert.NotNull(go.AddComponent<Probe>());
        ComponentReserve.Fill<Probe>(3);
        World.Reset();
        Assert.Equal(0, ComponentReserve.Count<Probe>());
    }
}
