namespace Snackhouse.Game;

/// <summary>A running buff on one character.</summary>
public abstract class TimedBuff
{
    public float Duration;
    public int EffectStacks;
    public ScriptableBuff Buff { get; }
    public GameObject Obj { get; }
    public bool IsFinished;

    protected TimedBuff(ScriptableBuff buff, GameObject obj) { Buff = buff; Obj = obj; }

    protected abstract void ApplyEffect();
    public abstract void End();
}
