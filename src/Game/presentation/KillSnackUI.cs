using System.Globalization;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>
/// The kill counter floating over one eater of a kill-race level. Slot 0 of <see cref="killSnackUIList"/>
/// is the player's counter, slot 1 the rival's (its follow object carries "New" in its name).
/// </summary>
public class KillSnackUI : Behaviour
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<KillSnackUI> followPlayerSoon = static self =>
    {
        var gm = GameManager.Current;
        if (gm?.localPlayer is { } p) self.fllowObject = p.transform;
        if (killSnackUIList is { } l) l[0] = self;
    };

    /// <summary>Two slots (0 = player, 1 = rival), made by the first counter of the run and kept.</summary>
    public static List<KillSnackUI?>? killSnackUIList;

    public Transform? fllowObject;
    /// <summary>The count label: the direct child "value" unless set.</summary>
    public WorldLabel? value;
    [NonSerialized] public int KillSize;
    [NonSerialized] public MyTimer myTimer = new(1f);
    [NonSerialized] public float alpha;

    [NonSerialized] Callback<BaseControl, BaseControl>? onEat;
    [NonSerialized] Transform? levelFollowObject;

    static KillSnackUI() => ResetRegistry.Register(typeof(KillSnackUI), static () => killSnackUIList = null);

    /// <summary>The kill count of a slot; an empty slot (or a destroyed counter) counts 0.</summary>
    public static int KillsOf(int slot)
    {
        var list = killSnackUIList;
        if (list is null || slot >= list.Count) return 0;
        var c = list[slot];
        return c is not null && IsAlive(c) ? c.KillSize : 0;
    }

    /// <summary>The player's counter follows <paramref name="target"/> from now on (its count is kept).</summary>
    public static void SetKillUIFllowObj(Transform target)
    {
        var list = killSnackUIList;
        if (list is null || list.Count == 0 || list[0] is not { } c || !IsAlive(c)) return;
        c.fllowObject = target;
    }

    protected override void Awake()
    {
        if (value is null) value = transform.Find("value")?.gameObject.GetComponent<WorldLabel>();
        alpha = 0f;
        KillSize = 0;
        ShowCount();
        ApplyAlpha();
        killSnackUIList ??= new List<KillSnackUI?> { null, null };
        levelFollowObject = fllowObject;
    }

    protected override void OnEnable()
    {
        onEat ??= EatSnakeCallBack;
        Messenger.AddListener(ConstDefine.Listener.EatSnake, onEat);
        WorldLabelLayout.Add(this, killCounter: true);
        var list = killSnackUIList ??= new List<KillSnackUI?> { null, null };
        if (levelFollowObject is not null && levelFollowObject.gameObject.name.Contains("New", StringComparison.Ordinal))
        {
            list[1] = this;
            return;
        }
        this.ScheduleTimer(0.1f, this, followPlayerSoon);
    }

    protected override void OnDisable()
    {
        if (onEat is not null) Messenger.RemoveListener(ConstDefine.Listener.EatSnake, onEat);
        WorldLabelLayout.Remove(this);
    }

    protected override void OnDestroy()
    {
        // The slots outlive the level; a counter of a finished level must not stay in them.
        if (killSnackUIList is { } list)
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], this)) list[i] = null;
    }

    public void EatSnakeCallBack(BaseControl eater, BaseControl eaten)
    {
        if (fllowObject is null || eater is null || eater.transform != fllowObject) return;
        KillSize++;
        ShowCount();
    }

    protected override void Update()
    {
        if (fllowObject is null || !IsAlive(fllowObject))
        {
            gameObject.SetActive(false);
            return;
        }
        float speed = GameManager.Current?.GameSpeed ?? 0f;
        myTimer.OnUpdate(Time.deltaTime * speed);
        if (myTimer.IsFinish)
        {
            alpha = Mathf.Lerp(alpha, 0.9f, Mathf.Clamp01(Time.deltaTime * 10f));
            ApplyAlpha();
        }
        transform.position = fllowObject.position + new Vector3(0f, 2.2f, 0f);
    }

    void ShowCount()
    {
        if (value is not null) value.text = NumberText.Of(KillSize);
    }

    void ApplyAlpha()
    {
        if (value is null) return;
        var c = value.color;
        value.color = new Color(c.r, c.g, c.b, alpha);
    }
}
