namespace Snackhouse.Engine;

/// <summary>Evaluates every enabled <see cref="Animator"/> once per frame, after navigation, before LateUpdate.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();

    public override int Order => 200;
    public int animatorCount => animators.Count;

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= animators.Count || animators[i] != a) return;
        int last = animators.Count - 1;
        animators[i] = animators[last];
        animators[i].systemIndex = i;
        animators.RemoveAt(last);
        a.systemIndex = -1;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
    }

    public override void Shutdown()
    {
        foreach (var a in animators) a.systemIndex = -1;
        animators.Clear();
    }
}
