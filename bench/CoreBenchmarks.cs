/*
 * Times the same call, World.Step, on three different worlds: idle behaviours, timers with tweens,
 * and coroutines. Each benchmark has its own set-up, bound to it by Target, which resets the
 * world, fills it and runs Warm, so one population never weighs on another's figure. The benchmark
 * bodies are identical, so a new one needs a set-up naming it, or it steps whatever world it
 * finds.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Snackhouse.Engine;
using Timer = Snackhouse.Engine.Timer;

namespace Snackhouse.Bench;

/// <summary>Engine core frame costs: every figure here should show 0 bytes allocated per frame.</summary>
[MemoryDiagnoser]
[Config(typeof(CoreBenchmarks.ShortInProcess))]
public class CoreBenchmarks
{
    // In process: the bench project's file name differs from its assembly name, which the
    // out-of-process toolchain cannot follow. Short run: these are allocation checks first.
    public sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    sealed class Idle : Behaviour
    {
        /// <summary>
        /// Raised in Update and lowered in LateUpdate, so it is back at 0 after a full frame and
        /// cannot overflow in a long run.
        /// </summary>
        public int frames;
        protected internal override void Update() => frames++;
        protected internal override void LateUpdate() => frames--;
    }

    sealed class Looper : Behaviour
    {
        public int ticks;
        /// <summary>
        /// Calling Run allocates the iterator once; yielding null boxes nothing, so resuming the
        /// loop adds no garbage of its own.
        /// </summary>
        public IEnumerator Run() { while (true) { ticks++; yield return null; } }
    }

    /// <summary>
    /// Scratch target written by both the timers' progress callbacks and the default tweens; its
    /// content has no meaning.
    /// </summary>
    float value;

    [GlobalSetup(Target = nameof(IdleBehaviours))]
    public void SetupIdle()
    {
        World.Reset();
        Log.WriteToConsole = false;
        for (int i = 0; i < 1000; i++) new GameObject("idle").AddComponent<Idle>();
        Warm();
    }

    [GlobalSetup(Target = nameof(TimersAndTweens))]
    public void SetupTimersAndTweens()
    {
        World.Reset();
        Log.WriteToConsole = false;
        int fired = 0;
        // A looped timer fires about every 30 steps, while 1e6 seconds is some sixty million steps
        // away, so the others keep reporting progress.
        for (int i = 0; i < 100; i++)
        {
            // Half loop (completing every half second), half run for a long time with progress.
            if (i % 2 == 0) Timer.Register(0.5f, () => fired++, isLooped: true);
            else Timer.Register(1e6f, () => fired++, t => value = t);
        }
        for (int i = 0; i < 100; i++)
        {
            var tr = new GameObject("tweened").transform;
            // There are 25 tweens of each kind. They loop without end because even the longest,
            // 1.1 s, would otherwise finish during the warm-up and leave nothing to measure.
            switch (i % 4)
            {
                case 0: tr.DoMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tr.DoLocalRotate(new Vector3(0, 180, 0), 1.1f).SetLoops(-1, LoopType.Restart).SetEase(Ease.InBack); break;
                case 2: tr.DoShakeScale(0.9f, 0.3f).SetLoops(-1); break;
                default: Tweens.To(() => value, v => value = v, 1f, 0.5f, tr).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear); break;
            }
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(Coroutines))]
    public void SetupCoroutines()
    {
        World.Reset();
        Log.WriteToConsole = false;
        for (int i = 0; i < 100; i++)
        {
            var l = new GameObject("co").AddComponent<Looper>();
            l.StartCoroutine(l.Run());
        }
        Warm();
    }

    /// <summary>
    /// 200 steps are about 3.3 s of world time, enough for the 0.5 s timers to fire and the 1.1 s
    /// tweens to wrap several times, so first-use costs fall outside the measurement.
    /// </summary>
    static void Warm() { for (int i = 0; i < 200; i++) World.Step(1f / 60f); }

    [GlobalCleanup]
    public void Cleanup() => World.Reset();

    [Benchmark(Description = "World.Step, 1000 idle behaviours")]
    public void IdleBehaviours() => World.Step(1f / 60f);

    [Benchmark(Description = "World.Step, 100 timers + 100 tweens")]
    public void TimersAndTweens() => World.Step(1f / 60f);

    [Benchmark(Description = "World.Step, 100 coroutines yielding null")]
    public void Coroutines() => World.Step(1f / 60f);
}
