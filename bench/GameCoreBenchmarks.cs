using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Snackhouse.Game;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Bench;

/// <summary>
/// The bus on a per-frame event ("ChargeValue"-shaped: int, float, Vector3) against calling the
/// same three listeners directly, plus the two per-frame core operations that must not allocate.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcess))]
public class GameCoreBenchmarks
{
    // In process: the bench project's assembly name differs from its project file name, which the
    // default out-of-process toolchain cannot follow.
    sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    const string Event = "BenchChargeValue";

    sealed class Sink
    {
        public float total;
        public void OnValue(int index, float value, Vector3 pos) => total += index + value + pos.Y;
    }

    readonly Sink a = new(), b = new(), c = new();
    Callback<int, float, Vector3> da = null!, db = null!, dc = null!;
    readonly BindableProperty<float> property = new(1f);
    readonly MyTimer timer = new(1e9f);
    readonly Vector3 pos = new(1f, 2f, 3f);
    int changes;

    [GlobalSetup]
    public void Setup()
    {
        Messenger.ClearAllDelegate();
        // A few other names in the table, as in a running level.
        foreach (var name in new[] { "EatSnake", "ChargeState", "ChargeObject", "AddCoinValue", "SnakeHide", "StartGame" })
            Messenger.AddListener(name, () => { });
        da = a.OnValue; db = b.OnValue; dc = c.OnValue;
        Messenger.AddListener(Event, da);
        Messenger.AddListener(Event, db);
        Messenger.AddListener(Event, dc);
        property.OnChange = () => changes++;
        array = new[] { da, db, dc };
        multicast = da + db + dc;
    }

    [Benchmark(Baseline = true, Description = "3 delegates called directly")]
    public void DirectCalls()
    {
        da(1, 0.5f, pos);
        db(1, 0.5f, pos);
        dc(1, 0.5f, pos);
    }

    // References: the same three listeners walked from an array (what a broadcast does after its
    // look-up) and combined into one multicast delegate (the design the bus does not use).
    Callback<int, float, Vector3>[] array = null!;
    Callback<int, float, Vector3> multicast = null!;

    [Benchmark(Description = "same 3 from an array (reference)")]
    public void ArrayLoop()
    {
        var items = array;
        for (int i = 0; i < items.Length; i++) items[i](1, 0.5f, pos);
    }

    [Benchmark(Description = "same 3 as a multicast delegate (reference)")]
    public void Multicast() => multicast(1, 0.5f, pos);

    [Benchmark(Description = "Broadcast to 3 listeners")]
    public void Broadcast() => Messenger.Broadcast(Event, 1, 0.5f, pos);

    [Benchmark(Description = "BindableProperty equal write")]
    public void EqualWrite() => property.Value = 1f;

    [Benchmark(Description = "MyTimer.OnUpdate")]
    public void TimerUpdate() => timer.OnUpdate(0.016f);
}
