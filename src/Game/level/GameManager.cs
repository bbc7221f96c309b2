/*
 * Drives a level from load to result. Awake sizes a first clock, opens the panels and adds
 * listeners; Start's coroutine waits two frame ends and then sets the real clock. GameStart sets
 * GameSpeed to 1 and wakes the computer's characters. The level ends in GameWin or GameFaild,
 * reached from Update when time runs out or from EatSnackListener when a character is eaten. Both
 * are gated by IsGameOver, so the first result stands until ReviveListener clears the flag and
 * play goes on.
 */
using System.Globalization;
using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>Runs one level: opening panel, clock, character list, start, win, loss and revive.</summary>
public class GameManager : Singleton<GameManager>
{
    /// <summary>Label naming the ad-mediation service at the start of the A/B warning.</summary>
    public const string MediationLabel = GameStartup.MediationLabel;

    public ScriptableSpeedBuff? SpeedBuff;
    /// <summary>
    /// Starts at 0, so Update adds no time to the clock until GameStart sets it to 1.
    /// </summary>
    public float GameSpeed { get; set; }
    public MyTimer GameTimer { get; set; } = new(ConstDefine.GameTime);
    [NonSerialized] public BindableProperty<float> NowTime = new(ConstDefine.GameTime);
    [NonSerialized] public bool hasShowAddTimeBtn;
    [NonSerialized] public bool hasShowReviveCountdown;
    public EWeapon TryProp = EWeapon.NULL;
    public bool IsGameOver { get; set; }
    [NonSerialized] public ParentControl? parentCtrl;
    /// <summary>
    /// A value above 0 overrides the other level lengths in ResetGameTime; the default of -1 leaves
    /// the choice to the level index, the podium and the player's role.
    /// </summary>
    public float gameTime = -1f;
    public bool eatDirtyDead;
    [NonSerialized] public float MoveSpeed = 1f;
    public BaseControl? childPlayer { get; set; }
    public BaseControl? localPlayer { get; set; }
    [NonSerialized] List<BaseControl>? m_SnackList;
    /// <summary>
    /// Holds children as well as snacks, so code that walks it has to filter on IsSnack.
    /// </summary>
    public List<BaseControl> SnackList => m_SnackList ??= new List<BaseControl>();
    public List<GameObject> snackTemplates = new();
    public List<GameObject> childTemplates = new();
    [NonSerialized] public Light? m_light;
    [NonSerialized] public Color beginLightColor;

    public static bool CanShake;
    public static bool hasInit;
    public static bool IsDebug;
    /// <summary>
    /// False makes Update return at once: the clock stands, NowTime keeps its last value and the
    /// time-out check does not run.
    /// </summary>
    public static bool canRunGame = true;
    /// <summary>
    /// Static so that the value outlives a scene load; PushOpeningPanel reads it in the next
    /// controller's Awake.
    /// </summary>
    public static SceneType sceneType = SceneType.Level;
    public static ABConfig abConfig = new();

    /// <summary>Raised once per level when it ends: the controller and whether it was won.</summary>
    public static event Action<GameManager, bool>? LevelEnded;

    /// <summary>Raised when play begins (the play button), after the computer's characters woke up.</summary>
    public static event Action<GameManager>? LevelStarted;

    /// <summary>Start-up steps run when the publisher kit is ready (kept by <see cref="GameStartup"/>).</summary>
    public static Action? AttributionStart { get => GameStartup.AttributionStart; set => GameStartup.AttributionStart = value; }
    public static Action? RewardCallBackInit { get => GameStartup.RewardCallBackInit; set => GameStartup.RewardCallBackInit = value; }
    public static Action AnalyticsStart { get => GameStartup.AnalyticsStart; set => GameStartup.AnalyticsStart = value; }

    static GameManager? current;

    /// <summary>
    /// Clearing the two events drops their subscribers, so code that listens to them has to
    /// subscribe again after a reset.
    /// </summary>
    static GameManager() => ResetRegistry.Register(typeof(GameManager), static () =>
    {
        CanShake = false;
        hasInit = false;
        IsDebug = false;
        canRunGame = true;
        sceneType = SceneType.Level;
        abConfig = new ABConfig();
        LevelEnded = null;
        LevelStarted = null;
        current = null;
    });

    /// <summary>
    /// The controller of the loaded level, or null: the one way the game reaches it. It never makes one
    /// (the singleton's <c>Instance</c> would leave a persistent manager in scenes without a level), and
    /// it finds the scene's controller even before that controller's own Awake has run.
    /// </summary>
    public static GameManager? Current
    {
        get
        {
            // A destroyed controller fails this test, which triggers a new search after a scene
            // change. While no controller exists, each call searches the scene again.
            if (IsAlive(current)) return current;
            current = FindObjectOfType<GameManager>();
            return current;
        }
    }

    /// <summary>True while a live podium exists in the loaded level.</summary>
    public static bool IsPodiumLevel => GameEndPodium.IsPodiumLevel;

    Callback<GameObject>? onChargeObject;
    Callback<ChildOrSnack, EWeapon>? onRevive;
    Callback<BaseControl, BaseControl>? onEatSnake;

    // ---- level scene comes up --------------------------------------------------------------

    protected override void Awake()
    {
        // Set first, so that Current already answers with this controller while the steps below
        // create managers and panels.
        current = this;
        // The read itself matters: Instance finds or creates the manager, so it exists before the
        // panels open.
        _ = Singleton<LocalPlayerSetting>.Instance;
        PlayPools.Reserve();

        int i = LevelScenes.GetLevelIndex(LevelScenes.level.Value);
        // Index 1 and 2 take GuideTimes[0] and GuideTimes[1], index 10 takes 30 seconds, the rest
        // GameTime. It is a first value to show; ResetGameTime replaces it once the player's role
        // is known.
        float duration = i is 1 or 2 ? ConstDefine.GuideTimes[i - 1] : i == 10 ? 30f : ConstDefine.GameTime;
        GameTimer = new MyTimer(duration);
        // This replaces the property object, so it has to come before the panels open: anything
        // bound to the earlier object gets no further values. ResetGameTime sets Value instead and
        // keeps the bindings.
        NowTime = new BindableProperty<float>(duration);
        hasShowAddTimeBtn = false;
        hasShowReviveCountdown = false;

        _ = Singleton<SkinManager>.Instance;

        var panels = UIPanelManager.Instance;
        panels.PopPanel(10);
        panels.PushPanel(UIPanelType.JoystickPanel);
        JoystickPanel.Instance.SetShown(false);
        PushOpeningPanel(panels);

        // The fields also tell OnDisable what was added: onEatSnake is still null when the
        // controller is disabled before LevelStart has passed its two waits.
        onChargeObject ??= OnChargeObject;
        onRevive ??= ReviveListener;
        Messenger.AddListener(ConstDefine.Listener.ChargeObject, onChargeObject);
        Messenger.AddListener(ConstDefine.Listener.Revive, onRevive);

        GameStartup.FirstLevelInit(this);
    }

    void PushOpeningPanel(UIPanelManager panels)
    {
        switch (sceneType)
        {
            case SceneType.SkinScene:
                panels.PushPanel(UIPanelType.SkinPanel);
                break;
            case SceneType.GetNewSkin:
            case SceneType.GetNewProp:
                // In a scene whose name contains "level" (case matters, "Level3" does not match)
                // the level counts as already over: IsGameOver stops the clock and blocks a second
                // result while the win panel opens. In other scenes the matching reward panel
                // opens.
                if (SceneManager.GetActiveScene().name.Contains("level", StringComparison.Ordinal))
                {
                    IsGameOver = true;
                    PanelFallback.Push(UIPanelType.WinPanel);
                }
                else panels.PushPanel(sceneType == SceneType.GetNewSkin ? UIPanelType.GetNewSkinPanel : UIPanelType.GetNewPropPanel);
                break;
            default:
                PanelFallback.Push(UIPanelType.GamePanel);
                break;
        }
    }

    protected override void Start() => StartCoroutine(LevelStart());

    /// <summary>The level-start pass: waits for the end of two frames so every character has registered.</summary>
    System.Collections.IEnumerator LevelStart()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        onEatSnake ??= EatSnackListener;
        // Added after the waits, so an EatSnake message sent while characters are still
        // registering cannot end the level.
        Messenger.AddListener(ConstDefine.Listener.EatSnake, onEatSnake);
        // The count covers children and snacks together: 7 characters broadcast HidePlayerGroup, 6
        // broadcast SetPlayerGroup.
        Messenger.Broadcast(SnackList.Count > 6 ? ConstDefine.Listener.HidePlayerGroup : ConstDefine.Listener.SetPlayerGroup);
        // Has to follow the waits, because the length can depend on whether the local player is a
        // snack.
        ResetGameTime();
    }

    protected override void OnDisable()
    {
        if (onChargeObject is not null) Messenger.RemoveListener(ConstDefine.Listener.ChargeObject, onChargeObject);
        if (onRevive is not null) Messenger.RemoveListener(ConstDefine.Listener.Revive, onRevive);
        if (onEatSnake is not null) Messenger.RemoveListener(ConstDefine.Listener.EatSnake, onEatSnake);
    }

    protected override void OnDestroy()
    {
        // The base call clears the singleton's own reference; current is a separate one and is
        // dropped below if it still names this controller.
        base.OnDestroy();
        if (current == this) current = null;
    }

    // ---- clock -----------------------------------------------------------------------------

    public virtual void ResetGameTime()
    {
        int i = LevelScenes.GetLevelIndex(LevelScenes.level.Value);
        float baseTime;
        if (i is 1 or 2) baseTime = ConstDefine.GuideTimes[i - 1];
        else if (IsPodiumLevel) baseTime = 30f;
        else baseTime = PlayerIsSnack() ? abConfig.snackTime : abConfig.childTime;
        // A positive gameTime comes first, then 30 seconds for index 10, then baseTime. With
        // gameTime at -1, index 5, no podium and the default ABConfig, a snack player gets 20
        // seconds and a child player 30.
        float duration = gameTime > 0f ? gameTime : i == 10 ? 30f : baseTime;
        GameTimer = new MyTimer(duration);
        GameTimer.ReStart();
        NowTime.Value = duration;
    }

    // The role the level is set up for: the level's own player character, else the local player.
    bool PlayerIsSnack()
    {
        // The scene's SetLocalPlayer is asked before localPlayer. When neither names a character
        // the answer is false, so the level gets childTime.
        var setter = FindObjectOfType<SetLocalPlayer>();
        var player = setter is not null && setter.control is not null ? setter.control : localPlayer;
        return player is not null && player.IsSnack;
    }

    protected override void Update()
    {
        if (!canRunGame) return;
        // Both speeds scale the clock: with GameSpeed 1 and MoveSpeed 0.5, a 30-second round takes
        // 60 seconds of frame time.
        if (!IsGameOver) GameTimer.OnUpdate(Time.deltaTime * GameSpeed * MoveSpeed);
        NowTime.Value = GameTimer.DurationTime - GameTimer.timer;
        // The time left is published above even when the level is over. Less than 0.01 left counts
        // as run out, so 29.995 of 30 already ends the round.
        if (NowTime.Value >= 0.01f || IsGameOver) return;

        // Time is up. A podium level compares kills, a child player is judged by the snacks left,
        // and otherwise, as for a snack that survived, the level is won.
        if (IsPodiumLevel)
        {
            // A tie wins: 3 kills against 3 goes to GameWin, 2 against 3 to GameFaild.
            if (PlayerKills() < RivalKills()) GameFaild();
            else GameWin("Win");
        }
        else if (localPlayer is not null && !localPlayer.IsSnack)
        {
            int live = LiveSnakeCount();
            // At difficulty 0 no live snack may be left. At any other value one survivor is
            // allowed, so 1 left wins and 2 left lose.
            bool win = abConfig.level_difficulty != 0 ? live < 2 : live == 0;
            if (win) GameWin("Win");
            else GameFaild();
        }
        else GameWin("Win");
    }

    static int PlayerKills() => KillSnackUI.KillsOf(0);
    static int RivalKills() => KillSnackUI.KillsOf(1);

    // ---- start -----------------------------------------------------------------------------

    public virtual void GameStart()
    {
        LevelScenes.LevelStartedEvent();
        GameSpeed = 1f;
        foreach (var c in SnackList)
        {
            if (!IsAlive(c) || c == localPlayer) continue;
            if (c.IsSnack)
            {
                // Checked before adding, so that a character that already has a SnackAI, from the
                // scene or an earlier GameStart, does not get a second one.
                if (c.GetComponent<SnackAI>() is null) c.gameObject.AddComponent<SnackAI>();
            }
            else
            {
                var ai = c.GetComponent<ChildAI>() ?? c.gameObject.AddComponent<ChildAI>();
                ai.DelayToMove();
            }
        }
        if (LevelScenes.level.Value > 1) FllowObject.MoveToTarget();
        Messenger.Broadcast(ConstDefine.Listener.StartGame);
        // The handlers run as one call: if one throws, the error is logged and those after it are
        // skipped. The level is already running by then.
        try { LevelStarted?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "GameManager.LevelStarted"); }
    }

    // ---- events ----------------------------------------------------------------------------

    public virtual void EatSnackListener(BaseControl killer, BaseControl control)
    {
        if (localPlayer is null) return;
        if (CanShake) GameServices.Device.VibrateHeavy();
        // control is the character that was eaten. Losing the local player ends the level at once,
        // whatever the kill counts say.
        if (control == localPlayer)
        {
            GameFaild();
            return;
        }
        // A snack player plays on when others are eaten; a child player wins early once no live
        // snack is left. The eaten snack must already be inactive or destroyed when the message
        // arrives, or LiveSnakeCount still includes it and this call ends nothing.
        if (localPlayer.IsSnack || LiveSnakeCount() > 0) return;
        if (IsPodiumLevel && PlayerKills() < RivalKills())
        {
            GameFaild();
            return;
        }
        GameWin("Win");
    }

    public virtual void OnChargeObject(GameObject obj)
    {
        if (CanShake) GameServices.Device.VibrateHeavy();
    }

    // ---- end -------------------------------------------------------------------------------

    public virtual void GameWin(string _anim = "Win")
    {
        if (IsGameOver) return;
        // Set before the handlers run, so a handler that calls GameWin or GameFaild returns at
        // once instead of ending the level again.
        IsGameOver = true;
        RaiseLevelEnded(true);
        if (IsPodiumLevel)
        {
            // The podium is looked up again when the timer fires, since it may have been destroyed
            // in the 1.5 seconds between.
            this.ScheduleTimer(1.5f, true, static won => { if (IsAlive(GameEndPodium.Instance)) GameEndPodium.Instance!.DelaySetGameEnd(won); });
            return;
        }
        JoystickPanel.Instance.SetShown(false);
        UIPanelManager.Instance.PopPanel(5);
        var player = localPlayer;
        if (player is not null) player.transform.rotation = Rotation.Euler(0f, 0f, 0f);
        // "Win" goes through SetWinAnim, any other name is used as a trigger. The player can be
        // destroyed during the 0.6 seconds, hence the test inside.
        this.ScheduleTimer(0.6f, (player, anim: _anim), static s =>
        {
            if (!IsAlive(s.player)) return;
            if (s.anim == "Win") s.player.SetWinAnim();
            else s.player.SetAnimTrigger(s.anim, false);
        });
        // Stops a child run by the computer from walking on after the win; when the child is the
        // local player its agent is left alone.
        if (player != childPlayer && childPlayer?.agent is { } childAgent) childAgent.enabled = false;
        // Comes 1.6 seconds after the win animation starts. The timer belongs to this controller,
        // so destroying it first cancels the panel.
        this.ScheduleTimer(2.2f, UIPanelType.WinPanel, static panel => PanelFallback.Push(panel));
        FllowObject.Get(0)?.FailEndCamPoint();
    }

    public virtual void GameFaild(string _anim = "")
    {
        if (IsGameOver) return;
        IsGameOver = true;
        RaiseLevelEnded(false);
        if (IsPodiumLevel)
        {
            this.ScheduleTimer(1.5f, false, static won => { if (IsAlive(GameEndPodium.Instance)) GameEndPodium.Instance!.DelaySetGameEnd(won); });
            return;
        }
        JoystickPanel.Instance.SetShown(false);
        UIPanelManager.Instance.PopPanel(5);
        // Update and EatSnackListener pass no name, so a loss from them sets no trigger here.
        if (!string.IsNullOrEmpty(_anim))
        {
            var player = localPlayer;
            this.ScheduleTimer(0.1f, (player, anim: _anim), static s => { if (IsAlive(s.player)) s.player.SetAnimTrigger(s.anim, false); });
        }
        if (LevelScenes.level.Value >= 5) FllowObject.Get(0)?.FailEndCamPoint();
        this.ScheduleTimer(1.2f, UIPanelType.LosePanel, static panel => PanelFallback.Push(panel));
    }

    void RaiseLevelEnded(bool win)
    {
        var handlers = LevelEnded;
        if (handlers is null) return;
        // Walked in place: the list of handlers is not copied out on the frame the level ends.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            // Each handler has its own try, so one that throws is logged and the rest still hear
            // the result; a plain Invoke would stop at the first exception.
            try { h(this, win); }
            catch (Exception e) { Log.Exception(e, "GameManager.LevelEnded"); }
        }
    }

    public virtual void ReviveListener(ChildOrSnack playerType, EWeapon weaponType = EWeapon.NULL)
    {
        var player = localPlayer;
        if (player is null)
        {
            Log.Warning("Revivie: the level has no local player");
            return;
        }
        var child = childPlayer;
        if (playerType == ChildOrSnack.Snack)
        {
            // Set before the player is shown again, so that a child still close by cannot eat it
            // the moment it reappears.
            player.IsInvincible = true;
            player.BeEat = false;
            player.gameObject.SetActive(true);
            if (child is not null)
            {
                // The agent goes off before the child is moved and stays off for the same 2
                // seconds as the player's invincibility, so the chase resumes when the protection
                // ends.
                if (child.agent is { } a) a.enabled = false;
                child.RandomPos();
            }
            this.AttachTimer(2f, () =>
            {
                if (IsAlive(player)) player.IsInvincible = false;
                if (IsAlive(child) && child!.agent is { } a2) a2.enabled = true;
            });
        }
        else
        {
            player.SetAnimTrigger("StopSpank", true);
            if (player is ChildControl cc)
            {
                cc.noCheck = false;
                cc.WeapomType.Value = weaponType;
                // Going through false makes the next line a real change even when the hammer was
                // already out. WeapomType is set earlier, so the new weapon is in place when
                // IsHammer turns true.
                if (cc.IsHammer.Value) cc.IsHammer.Value = false;
                cc.IsHammer.Value = true;
            }
            // Raising the duration adds 15 seconds to what is left: a clock at 30 of 30 becomes 30
            // of 45. IsFinish has to be cleared by hand, because a new duration does not touch it
            // and MyTimer.OnUpdate does nothing while it is set.
            GameTimer.DurationTime += 15f;
            GameTimer.IsFinish = false;
            var parent = parentCtrl;
            if (IsAlive(parent))
            {
                parent!.SetAnimTrigger("StopSpank", false);
                this.AttachTimer(2f, () => { if (IsAlive(parent) && parent.agent is { } pa) pa.enabled = true; });
            }
        }
        // From here Update counts again and a new win or loss is accepted, so LevelEnded can be
        // raised once more in the same level.
        IsGameOver = false;
        JoystickPanel.Instance.SetShown(true);
        foreach (var c in SnackList)
            if (IsAlive(c) && c.IsSnack && c != player && c.gameObject.activeSelf) c.SetAction();
    }

    // ---- character queries -----------------------------------------------------------------

    public int ChildCount
    {
        get
        {
            // Counts by role alone: inactive children are included, unlike the snacks in
            // LiveSnakeCount.
            int n = 0;
            foreach (var c in SnackList) if (!c.IsSnack) n++;
            return n;
        }
    }

    public bool HasSnack() => LiveSnakeCount() > 0;

    /// <summary>
    /// Counts without touching liveSnakes, so a list obtained from LiveSnakeList stays valid across
    /// this call.
    /// </summary>
    public int LiveSnakeCount()
    {
        int n = 0;
        var list = SnackList;
        for (int i = 0; i < list.Count; i++) if (IsLiveSnack(list[i])) n++;
        return n;
    }

    [NonSerialized] readonly List<int> liveSnakes = new();

    /// <summary>
    /// The positions in <see cref="SnackList"/> of the live snacks, in list order. The AI asks every
    /// frame, so the list is reused: it holds the answer until the next call.
    /// </summary>
    public List<int> LiveSnakeList()
    {
        var l = liveSnakes;
        l.Clear();
        var list = SnackList;
        for (int i = 0; i < list.Count; i++) if (IsLiveSnack(list[i])) l.Add(i);
        return l;
    }

    // The "Bottle" is a trap among the food, not food: the level is won without it.
    static bool IsLiveSnack(BaseControl c) => IsAlive(c) && c.IsSnack && c.gameObject.activeSelf && !IsTrap(c);

    /// <summary>True for the bottle trap that an animal must not cut out.</summary>
    public static bool IsTrap(BaseControl c) => c.gameObject.name == AnimalControl.BottleName;

    /// <summary>The nearest shown, vulnerable snack within <paramref name="radius"/>; among equal distances the later one.</summary>
    public BaseControl? FindNearSnake(BaseControl centen, float radius)
    {
        BaseControl? result = null;
        // Infinity lets the first candidate in range through. The radius is inclusive: with radius
        // 5, a snack at 5 is found and one at 6 is not; with none in range the result is null.
        float best = float.PositiveInfinity;
        var from = centen.transform.position;
        var list = SnackList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!IsAlive(c) || c.gameObject == centen.gameObject || !c.IsShow() || !c.IsSnack || c.IsInvincible) continue;
            float d = Vector3.Distance(from, c.transform.position);
            if (d <= radius && d <= best)
            {
                result = c;
                best = d;
            }
        }
        return result;
    }

    // ---- spawning --------------------------------------------------------------------------

    public GameObject InstanceSnackIndex(int index) => Spawn(snackTemplates, index, nameof(snackTemplates));
    public GameObject InstanceSnackRandom() => Spawn(snackTemplates, RandomIndex(snackTemplates), nameof(snackTemplates));
    public GameObject InstanceChildIndex(int index) => Spawn(childTemplates, index, nameof(childTemplates));
    public GameObject InstanceChildRandom() => Spawn(childTemplates, RandomIndex(childTemplates), nameof(childTemplates));

    /// <summary>
    /// An empty list gives 0, which Spawn then rejects with an error that names the list.
    /// </summary>
    static int RandomIndex(List<GameObject> list) => list.Count == 0 ? 0 : Random.Range(0, list.Count);

    static GameObject Spawn(List<GameObject> list, int index, string description)
    {
        // A bad index and an empty slot fail alike, with a message such as "out of snackTemplates
        // index".
        if (index < 0 || index >= list.Count || list[index] is null)
            throw new IndexOutOfRangeException(string.Format(CultureInfo.InvariantCulture, "out of {0} index", description));
        return Instantiate(list[index]);
    }

    // ---- scene light -----------------------------------------------------------------------

    public void InitLight()
    {
        // Returning early also protects beginLightColor: it is read when the light is first found,
        // so a call in the middle of a fade cannot store a half-changed colour as the default.
        if (m_light is not null && IsAlive(m_light)) return;
        var holder = transform.Find("DLight");
        m_light = holder?.gameObject.GetComponent<Light>();
        if (m_light is null)
        {
            Log.Warning($"GameManager '{gameObject.name}': no light on a child named \"DLight\"");
            return;
        }
        beginLightColor = m_light.color;
    }

    public Light? GetLight()
    {
        InitLight();
        return m_light;
    }

    public void LightColorDT(Color col, float timer)
    {
        var light = GetLight();
        if (light is null) return;
        // Ends a fade still running on this light, so that two tweens do not write its colour in
        // the same frames.
        Tweens.Kill(light);
        Tweens.To(() => light.color, c => light.color = c, col, timer, light);
    }

    public void LightDefaultColorDT(float timer)
    {
        // Has to come before beginLightColor is read, because finding the light is what fills that
        // field.
        var light = GetLight();
        if (light is null) return;
        LightColorDT(beginLightColor, timer);
    }

    // ---- debug switch and consent ----------------------------------------------------------

    // ---- process start-up (kept by GameStartup; these are the controller's names for it) -----

    public void DebugModeConfig() => GameStartup.DebugModeConfig();

    /// <summary>Reads the debug switch file; a missing file or one without a whole number changes nothing.</summary>
    public void DebugFileRead(string path) => GameStartup.DebugFileRead(path);

    public void GDPRInit() => GameStartup.GDPRInit();

    /// <summary>Run once at program start-up: the start-up steps wait for the publisher kit.</summary>
    public static void OnGameStart() => GameStartup.OnGameStart();

    public static void ABTestInit() => GameStartup.ABTestInit();
}
