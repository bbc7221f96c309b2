namespace Snackhouse.Game;

public enum DurationStackedType
{
    Reset = 0,
    Keep = 1,
    Add = 2,
}

/// <summary>A buff definition, authored as content and shared by every character that receives it.</summary>
[Serializable]
public class ScriptableBuff : Asset
{
    public float Duration;
    public DurationStackedType durationStackedType;
    public bool IsEffectStacked;

    /// <summary>A new running buff of this definition for <paramref name="obj"/>; plain definitions make none.</summary>
    public virtual TimedBuff? InitializeBuff(GameObject obj) => null;
}
