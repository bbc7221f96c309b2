namespace Snackhouse.Game;

/// <summary>A character that can receive buffs: at most one running buff per definition.</summary>
public class BuffableEntity : Behaviour
{
    [NonSerialized] readonly Dictionary<ScriptableBuff, TimedBuff> _buffs = new();
    [NonSerialized] readonly List<ScriptableBuff> deleteList = new();
    public float BuffSpeed = 1f;

    public float DeltaTime => Time.deltaTime * BuffSpeed;
    public IReadOnlyDictionary<ScriptableBuff, TimedBuff> Buffs => _buffs;

    protected override void Update()
    {
        if (_buffs.Count == 0) return;
        float dt = DeltaTime;
        foreach (var (def, buff) in _buffs)
        {
            buff.Tick(dt);
            if (buff.IsFinished) deleteList.Add(def);
        }
        for (int i = 0; i < deleteList.Count; i++) _buffs.Remove(deleteList[i]);
        deleteList.Clear();
    }

    /// <summary>Merges into the running buff of the same definition, if any, then activates it.</summary>
    public void AddBuff(TimedBuff buff)
    {
        if (!_buffs.TryGetValue(buff.Buff, out var used))
        {
            used = buff;
            _buffs[buff.Buff] = buff;
        }
        used.Activate();
    }
}
