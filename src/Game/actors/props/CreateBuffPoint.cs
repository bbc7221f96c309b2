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

    static CreateBuffPoint() => ResetRegistry.Register(typeof(CreateBuffPoint), () => hasBuffCount = 0);

    bool HasCurrent => IsAlive(curBuff);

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
        curBuff = Instantiate(picked, transform.position, transform.rotation);
        hasBuffCount++;
    }

    protected override void Update()
    {
        bool has = HasCurrent;
        // A taken pick-up is destroyed: let go of it rather than keep the dead object.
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
