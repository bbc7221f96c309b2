namespace Snackhouse.Game;

/// <summary>A registry of random spawn points: the children of a manager, found by the manager's index.</summary>
public class RandomPosManager : Behaviour
{
    public static readonly Dictionary<int, RandomPosManager> randomPosManagers = new();

    public int index;
    [NonSerialized] public List<Transform> allPos = new();

    static RandomPosManager() => ResetRegistry.Register(typeof(RandomPosManager), randomPosManagers.Clear);

    protected override void Awake()
    {
        allPos.Clear();
        foreach (var c in transform.Children) allPos.Add(c);
    }

    protected override void OnEnable() => Add(this);
    protected override void OnDisable() => Remove(this);

    public static void Add(RandomPosManager pm) => randomPosManagers.TryAdd(pm.index, pm);

    public static void Remove(RandomPosManager pm) => randomPosManagers.Remove(pm.index);

    public static RandomPosManager? Get(int index) => randomPosManagers.TryGetValue(index, out var m) && IsAlive(m) ? m : null;

    /// <summary>A uniformly chosen point of this manager; its own position when it has none.</summary>
    public Vector3 RandomPos() => allPos.Count == 0 ? transform.position : allPos[Random.Range(0, allPos.Count)].position;

    /// <summary>A random point of the manager of that index; null (with a warning) when none is registered.</summary>
    public static Vector3? GetPos(int index)
    {
        var m = Get(index);
        if (m is null)
        {
            Log.Warning($"no random position manager has index {index}");
            return null;
        }
        return m.RandomPos();
    }
}
