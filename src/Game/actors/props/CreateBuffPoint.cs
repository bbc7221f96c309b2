namespace Snackhouse.Game;

/// <summary>
/// A pick-up point: places one pick-up when the level starts, or again and again on a timer while
/// fewer than <see cref="MaxBuffCount"/> placed pick-ups are out.
/// </summary>
public class CreateBuffPoint : Behaviour
{
    public const int MaxBuffCount = 2;
    public static int hasBuffCount;

    public bool isUseNewBuild = true;
    public float refreshTime = 6f;
    public List<GameObject> childBuffList = new();
    public List<GameObject> snackBuffList = new();
    public List<BuffType> ShowBuffList = new();
    [NonSerialized] public GameObject? curBuff;
    [NonSerialized] bool lastBuff;
    [NonSerialized] MyTimer? myTimer;
    [NonSerialized] readonly List<GameObject> candidates = new();
    [NonSerialized] CallBackDelegate.Callback? onStartGame;
    // One pool per pick-up this point may place, filled at level start: placing one in play reuses a copy.
    [NonSerialized] readonly Dictionary<GameObject, ObjectPool> pools = new();

    static CreateBuffPoint() => ResetRegistry.Register(typeof(CreateBuffPoint), () => hasBuffCount = 0);

    bool HasCurrent => IsAlive(curBuff) && curBuff!.activeSelf;

    protected override void Awake()
    {
        hasBuffCount = 0;
        curBuff = null;
        lastBuff = false;
    }

    protected override void OnEnable() => Messenger.AddListener(ConstDefine.Listener.StartGame, onStartGame ??= NowCreateBuff);
    protected override void OnDisable() => Messenger.RemoveListener(ConstDefine.Listener.StartGame, onStartGame ??= NowCreateBuff);

    protected override void Start()
    {
        if (refreshTime > 0f) myTimer = new MyTimer(refreshTime);
        foreach (var b in ShowBuffList) if (b.buff is not null) Warm(b.buff);
        foreach (var go in childBuffList) if (go is not null) Warm(go);
        foreach (var go in snackBuffList) if (go is not null) Warm(go);
    }

    // A point holds at most one pick-up at a time, so one copy of each is enough. The copy is made
    // and switched off here, at level start, so its first placing in play allocates nothing.
    void Warm(GameObject prefab)
    {
        var pool = PoolOf(prefab);
        if (pool.CountAll > 0) return;
        var go = pool.Take(transform.position, transform.rotation);
        foreach (var buff in go.GetComponentsInChildren<TriggerBuff>(true)) buff.pool = pool;
        pool.Give(go);
    }

    ObjectPool PoolOf(GameObject prefab)
    {
        if (!pools.TryGetValue(prefab, out var pool)) pools[prefab] = pool = new ObjectPool(prefab);
        return pool;
    }

    public void NowCreateBuff()
    {
        if (refreshTime <= 0f) CreateBuff();
    }

    public void CreateBuff()
    {
        GameObject? picked;
        if (isUseNewBuild)
        {
            candidates.Clear();
            foreach (var b in ShowBuffList)
                if (b.canShow && b.buff is not null) candidates.Add(b.buff);
            if (candidates.Count == 0)
            {
                Log.Warning($"pick-up point '{name}' has no pick-up it may show");
                return;
            }
            picked = candidates[Random.Range(0, candidates.Count)];
        }
        else
        {
            var local = GameManager.Current?.localPlayer;
            var list = local is not null && local.IsSnack ? snackBuffList : childBuffList;
            if (list.Count == 0)
            {
                hasBuffCount++;
                return;
            }
            picked = list[Random.Range(0, list.Count)];
        }
        var from = PoolOf(picked);
        bool made = from.CountFree == 0;
        curBuff = from.Take(transform.position, transform.rotation);
        if (made) foreach (var buff in curBuff.GetComponentsInChildren<TriggerBuff>(true)) buff.pool = from;
        hasBuffCount++;
    }

    protected override void Update()
    {
        bool has = HasCurrent;
        // A taken pick-up is given back to its pool (or destroyed): let go of it.
        if (!has) curBuff = null;
        if (!has && lastBuff) hasBuffCount--;
        lastBuff = has;
        if (myTimer is null) return;
        if (!has) myTimer.OnUpdate(Time.deltaTime * (GameManager.Current?.GameSpeed ?? 0f));
        if (myTimer.IsFinish)
        {
            if (hasBuffCount < MaxBuffCount && !HasCurrent) CreateBuff();
            myTimer.ReStart();
        }
    }
}
