namespace Snackhouse.Game;

/// <summary>A snack's reactions to bites: emojis over the eater, a dead effect, body parts lost bite by bite.</summary>
public class BeEatEffect : Behaviour
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<(ObjectPool pool, GameObject copy)> giveBack = static s => { if (!s.copy.IsDestroyed) s.pool.Give(s.copy); };
    static BeEatEffect() { } // explicit, so the fields above are made with the first BeEatEffect, as the level builds

    public bool OneEat;
    public List<GameObject> bodyParts = new();
    public List<GameObject> emojis = new();
    public List<GameObject> emojis2 = new();
    public GameObject? deadEffect;
    [NonSerialized] public int index;
    readonly List<Vector3> anchors = new(4);

    // One pool per effect this snack shows, filled at level start: an effect shown in play reuses a copy.
    [NonSerialized] readonly Dictionary<GameObject, ObjectPool> pools = new();

    protected override void Start()
    {
        index = 0;
        // The dead effect shows once at a time; emojis come two at a time.
        if (deadEffect is not null) Warm(deadEffect, 1);
        foreach (var e in emojis) if (e is not null) Warm(e, 2);
        foreach (var e in emojis2) if (e is not null) Warm(e, 2);
    }

    void Warm(GameObject template, int copies)
    {
        var pool = PoolOf(template);
        if (pool.CountAll >= copies) return;
        // Taken and given back once so each copy has woken up before it is first shown.
        for (int i = pool.CountAll; i < copies; i++) warming.Add(pool.Take());
        foreach (var go in warming) pool.Give(go);
        warming.Clear();
    }

    [NonSerialized] readonly List<GameObject> warming = new(2);

    ObjectPool PoolOf(GameObject template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new ObjectPool(template);
        return pool;
    }

    /// <summary>
    /// A copy of <paramref name="effect"/> under <paramref name="parent"/> at <paramref name="localPos"/>,
    /// put away after <paramref name="showTime"/> seconds (kept for good when negative).
    /// </summary>
    public void ShowEffect(GameObject? effect, Transform parent, Vector3 localPos, float showTime)
    {
        if (effect is null) return;
        if (parent is null) { Log.Warning($"{name}: effect {effect.name} has no parent to show under"); return; }
        var pool = PoolOf(effect);
        var copy = pool.Take();
        copy.transform.SetParent(parent, false);
        copy.transform.localPosition = localPos;
        copy.transform.localRotation = effect.transform.localRotation;
        // Bound to this component, so the copy goes back even while the snack is inactive.
        if (showTime >= 0f) this.ScheduleTimer(showTime, (pool, copy), giveBack);
    }

    public void ShowDeadEffect(Transform parent, Vector3 localPos, float showTime = 2f) => ShowEffect(deadEffect, parent, localPos, showTime);

    public void ShowEmoji(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) => ShowTwo(emojis, parent, localPoss, showTime);

    public void ShowEmoji2(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) => ShowTwo(emojis2, parent, localPoss, showTime);

    // Two emojis on two different anchors; with a single anchor only one emoji is shown.
    void ShowTwo(List<GameObject> set, Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime)
    {
        if (localPoss is null || set.Count == 0) return;
        anchors.Clear();
        for (int i = 0; i < localPoss.Count; i++) anchors.Add(localPoss[i]);
        for (int n = 0; n < 2 && anchors.Count > 0; n++)
        {
            int at = Random.Range(0, anchors.Count);
            var template = set[Random.Range(0, set.Count)];
            ShowEffect(template, parent, anchors[at], showTime);
            anchors.RemoveAt(at);
        }
    }

    public void HidePart()
    {
        if (index < 0 || index >= bodyParts.Count) return;
        bodyParts[index]?.SetActive(false);
        index++;
    }

    public bool IsLastPart() => bodyParts.Count == index + 1;
}
