namespace Snackhouse.Game;

/// <summary>A running buff on one character: applies its effect, stacks by its definition, ends when its time runs out.</summary>
public abstract class TimedBuff
{
    public float Duration;
    public int EffectStacks;
    public ScriptableBuff Buff { get; }
    public GameObject Obj { get; }
    public bool IsFinished;

    protected TimedBuff(ScriptableBuff buff, GameObject obj)
    {
        Buff = buff;
        Obj = obj;
    }

    public void Tick(float delta)
    {
        Duration -= delta;
        if (Duration <= 0f)
        {
            End();
            IsFinished = true;
        }
    }

    /// <summary>Applies the effect (once more only when stacking) and sets the remaining time by the stacking rule.</summary>
    public void Activate()
    {
        if (Buff.IsEffectStacked || Duration <= 0f)
        {
            ApplyEffect();
            EffectStacks++;
        }
        if (Duration <= 0f)
        {
            Duration += Buff.Duration;
            return;
        }
        switch (Buff.durationStackedType)
        {
            case DurationStackedType.Add: Duration += Buff.Duration; break;
            case DurationStackedType.Reset: Duration = Buff.Duration; break;
            case DurationStackedType.Keep: break;
        }
    }

    protected abstract void ApplyEffect();
    public abstract void End();
}
