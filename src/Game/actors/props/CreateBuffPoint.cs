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
    // One pool per pick-up this point may place, each holding one copy made at level start: a point holds
    // one pick-up at a time, and a taken or expired one is back in its pool when the frame ends.
    [NonSerialized] readonly List<ObjectPool> pools = new();

    static CreateBuffPoint() => ResetRegistry.Register(typeof(CreateBuffPoint), () => hasBuffCount = 0);

    // A pick-up given back to its pool is switched off: gone, as a destroyed one would be.
    bool HasCurrent => IsAlive(curBuff) && curBuff.activeSelf;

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
        // Room for every pick-up it may draw from, so the first draw in play does not grow the list.
        if (candidates.Capacity < ShowBuffList.Count) candidates.Capacity = ShowBuffList.Count;
        if (isUseNewBuild)
            foreach (var b in ShowBuffList) Warm(b.buff);
        else
        {
            foreach (var go in childBuffList) Warm(go);
            foreach (var go in snackBuffList) Warm(go);
        }
    }

    // The copy is made at the point and switched off now, at level start, so placing it in play makes nothing.
    void Warm(GameObject? prefab)
    {
        if (prefab is null || prefab.IsDestroyed || PoolOf(prefab) is not null) return;
        var pool = new ObjectPool(prefab);
        pools.Add(pool);
        var go = pool.Take(transform.position, transform.rotation);
        foreach (var buff in go.GetComponentsInChildren<TriggerBuff>(true)) buff.pool = pool;
        pool.Give(go);
    }

    ObjectPool? PoolOf(GameObject prefab)
    {
        for (int i = 0; i < pools.Count; i++)
            if (pools[i].Template == prefab) return pools[i];
        return null;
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
        var pool = PoolOf(picked);
        if (pool is not null && pool.CountFree > 0) curBuff = pool.Take(transform.position, transform.rotation);
        else curBuff = Instantiate(picked, transform.position, transform.rotation);
        hasBuffCount++;
    }

    protected override void Update()
    {
        bool has = HasCurrent;
        // A taken or expired pick-up is gone (back in its pool, or destroyed): let go of it.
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
