namespace Snackhouse.Engine;

/// <summary>What a layer of an <see cref="Animator"/> is playing.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string? stateName;

    public readonly int shortNameHash;
    public readonly int fullPathHash;
    /// <summary>Whole loops played plus the fraction of the current one; keeps growing past 1 for one-shot clips.</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one play of the state at speed 1.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        stateName = name;
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public string name => stateName ?? "";
    public int nameHash => fullPathHash;

    /// <summary>True for the state's name or its layer-qualified name ("Base Layer.Eat").</summary>
    public bool IsName(string name)
    {
        if (stateName is null || name is null) return false;
        if (string.Equals(name, stateName, StringComparison.Ordinal)) return true;
        const string prefix = "Base Layer.";
        return name.Length == prefix.Length + stateName.Length && name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(stateName, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => false;
}
