namespace Snackhouse.Engine;

/// <summary>
/// A service driven by the frame loop (physics, navigation, timers, tweens, coroutines, input, drawing).
/// Systems are created on first use through <see cref="World.GetSystem{T}"/>, run in ascending
/// <see cref="Order"/> within each phase, and are dropped by <see cref="World.Reset"/>.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;
    /// <summary>Start of the frame, before Start and the update passes (input, UI events).</summary>
    public virtual void EarlyUpdate() { }
    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the behaviours' FixedUpdate.</summary>
    public virtual void FixedUpdate(float dt) { }
    /// <summary>After every behaviour's Update.</summary>
    public virtual void Update() { }
    /// <summary>After every behaviour's LateUpdate.</summary>
    public virtual void LateUpdate() { }
    /// <summary>Drawing; the headless host has no renderer system.</summary>
    public virtual void Render() { }
    /// <summary>After drawing, before deferred destruction.</summary>
    public virtual void EndOfFrame() { }
    /// <summary>Called when the system is dropped by a reset.</summary>
    public virtual void Shutdown() { }
}
