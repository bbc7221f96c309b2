/*
 * Drives the animators that are currently registered: Animator adds itself in OnEnable and removes
 * itself in OnDisable, and Update hands each one the same frame time through Evaluate, where the
 * state machine and the posing happen.
 */
namespace Snackhouse.Engine;

/// <summary>Evaluates every enabled <see cref="Animator"/> once per frame, after navigation, before LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly MemberList<Animator> animators = new();

    public override int Order => SystemOrder.Animation;
    public int animatorCount => animators.Count;

    internal void Register(Animator a) => animators.Add(a);

    internal void Unregister(Animator a) => animators.Remove(a);

    public override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
    }

    public override void Shutdown()
    {
        animators.Clear();
    }
}
