/*
 * Checks particle bursts, the highlighter and renderer bounds. An effect does nothing until Play,
 * which releases count particles at once; World.Step ages them, and the effect counts as playing
 * until the last is gone. The tests pick their steps to fall clearly before or after a lifetime.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

[Collection("World")]
public class EffectsTests
{
    public EffectsTests() => World.Reset();

    [Fact]
    public void BurstLivesForItsLifetimeThenStops()
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.count = 10; fx.lifetime = 0.5f;
        World.Step(0.02f);
        Assert.False(fx.isPlaying);
        fx.Play();
        Assert.True(fx.isPlaying);
        Assert.Equal(10, fx.particleCount);
        // Ten steps are 0.2 s, within the 0.5 s lifetime; 30 more make 0.8 s, when all ten
        // particles must be gone.
        for (int i = 0; i < 10; i++) World.Step(0.02f);
        Assert.True(fx.isPlaying);
        for (int i = 0; i < 30; i++) World.Step(0.02f);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void AnEffectTakenFromAPoolPlaysWithoutAllocating()
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        // The effect does its preparing before the measurement starts. The count taken below is
        // for this thread, so work on other threads does not disturb it.
        World.Step(0.02f);
        fx.gameObject.SetActive(false); // as a pool keeps it until it is wanted
        fx.gameObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play();
        fx.Play(); // a second burst while the first still flies
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The second burst adds to the first instead of replacing it.
        Assert.Equal(2 * fx.count, fx.particleCount);
        Assert.True(bytes == 0, $"{bytes} B to play a prepared effect");
    }

    [Fact]
    public void LoopingEffectKeepsBurstingUntilStopped()
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.loop = true; fx.duration = 0.2f; fx.lifetime = 0.3f; fx.count = 5;
        fx.Play();
        // 100 steps are 2 s, or ten durations. Particles live 0.3 s and a burst comes every 0.2 s,
        // so there is always something in flight.
        for (int i = 0; i < 100; i++) World.Step(0.02f);
        Assert.True(fx.isPlaying);
        Assert.True(fx.particleCount > 0);
        fx.Stop();
        // Stop ends the bursts; 0.6 s then lets the particles already flying live out their 0.3 s.
        for (int i = 0; i < 30; i++) World.Step(0.02f);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void ConeBurstGoesUpAndFalls()
    {
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.spreadAngle = 30f; fx.gravity = 10f; fx.speed = 2f; fx.lifetime = 5f; fx.count = 20;
        fx.Play();
        // After 0.05 s, speed 2 has lifted a particle by up to 0.1 and gravity has taken back far
        // less. By 3.05 s gravity has long won, and the lifetime of 5 s keeps the particles there
        // to be checked.
        World.Step(0.05f);
        foreach (var p in fx.Particles.ToArray()) Assert.True(p.position.Y > 0f);
        for (int i = 0; i < 60; i++) World.Step(0.05f);
        foreach (var p in fx.Particles.ToArray()) Assert.True(p.position.Y < 0f);
    }

    [Fact]
    public void HighlighterTurnsOnAndOff()
    {
        var h = new GameObject("sofa").AddComponent<Highlighter>();
        Assert.False(h.isOn);
        h.ConstantOn(Color.white);
        Assert.True(h.isOn);
        Assert.Equal(Color.white, h.CurrentColor());
        h.ConstantOff();
        Assert.False(h.isOn);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var r = new GameObject("b").AddComponent<MeshRenderer>();
        r.mesh = MeshBuilder.Box(new Vector3(1, 2, 1));
        r.transform.position = new Vector3(3, 1, 0);
        r.transform.rotation = Rotation.Euler(0, 0, 90);
        var b = r.bounds;
        Assert.Equal(new Vector3(3, 1, 0), b.center);
        // The box's half sizes are (0.5, 1, 0.5); a quarter turn about z swaps x and y, giving (1,
        // 0.5, 0.5).
        Assert.True(Vector3.Distance(b.extents, new Vector3(1f, 0.5f, 0.5f)) < 1e-4f);
    }
}
