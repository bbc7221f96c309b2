/*
 * Ticks a three-step behaviour tree for a computer-driven child and adjusts its agent around it.
 * Each frame the tree picks a target and moves, then the chase timer and hiding check may drop
 * that target, and last come speed and pause. A dropped target is therefore seen by Chase on the
 * next tick. Awake has to wire the two bindable properties before anything assigns them, because
 * their change handlers do the broadcast, the timer restart and the random giving up.
 */
namespace Snackhouse.Game;

/// <summary>Drives a child the player does not steer: chases snacks, gives up on hidden ones by chance, pauses after lifts.</summary>
public class ChildAI : BaseAI
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<ChildAI> enableAgentAgain = static self =>
    {
        if (self.control?.agent is { } ag) ag.enabled = true;
    };
    static ChildAI() { } // explicit, so the fields above are made with the first ChildAI, as the level builds

    [NonSerialized] public TestAISpeed? aISpeed;
    [NonSerialized] public MyTimer ChaseTimer = new(7f);
    [NonSerialized] public BindableProperty<BaseControl?> ChaseTarget = new(null);
    [NonSerialized] public BindableProperty<bool> ChaseHideState = new(false);
    [NonSerialized] public float baseSpeed;
    [NonSerialized] public MyTimer stopTimer = new(1f);
    [NonSerialized] CallBackDelegate.Callback<GameObject>? onCharge;

    protected override void Awake()
    {
        base.Awake();
        ChaseHideState = new BindableProperty<bool>(false);
        ChaseHideState.OnChange = () =>
        {
            // The new value is not examined, so coming out of hiding rolls the dice as well as
            // going in; each roll drops the target about 60% of the time.
            if (ChaseTarget.Value is not null && Random.value > 0.4f) ChaseTarget.Value = null;
        };
        ChaseTarget = new BindableProperty<BaseControl?>(null);
        ChaseTarget.OnChange = () =>
        {
            // Sends the property itself, also when the target was cleared, so listeners must
            // expect a null Value.
            Messenger.Broadcast(ConstDefine.Listener.DiscoverSnake, ChaseTarget);
            ChaseTimer.ReStart();
        };
        ChaseTimer = new MyTimer(7f);
    }

    protected override void OnEnable()
    {
        Messenger.AddListener(ConstDefine.Listener.ChargeObject, onCharge ??= OnChargeObject);
        // Starts finished, so a newly enabled child is not held still by the pause in Update.
        stopTimer.SetFinish();
    }

    protected override void OnDisable() => Messenger.RemoveListener(ConstDefine.Listener.ChargeObject, onCharge ??= OnChargeObject);

    protected override void Start()
    {
        _tree = new BehaviourTreeBuilder()
            .Sequence("主逻辑")
                .Do("游戏结束判断", IsGameOver)
                .Do("追逐", Chase)
                .Wait(0.33f)
            .End()
            .Build();
        // Read once, so the factors applied in Update each frame never compound.
        baseSpeed = control?.agent?.speed ?? 0f;
        aISpeed = GetComponent<TestAISpeed>();
    }

    /// <summary>
    /// The object is ignored: whichever one was charged, this child pauses.
    /// </summary>
    public void OnChargeObject(GameObject obj) => stopTimer.ReStart();

    /// <summary>The agent is off for a second, then on again (the level controller calls this at the start).</summary>
    public void DelayToMove()
    {
        if (control?.agent is { } a) a.enabled = false;
        this.ScheduleTimer(1f, this, enableAgentAgain);
    }

    protected override void Update()
    {
        var gm = Manager;
        if (gm is null || gm.IsGameOver) return;
        // Skips the tree for a child the player steers; the steps below still run for it.
        base.Update();
        ChaseTargetTimer();

        var local = gm.localPlayer;
        if (local is not null && control?.agent is { } agent)
        {
            if (local.IsSnack)
                agent.speed = LevelScenes.level.Value > 3
                    ? baseSpeed * (gm.SnackList.Count > 5 ? GameManager.abConfig.aiSpeed : 0.7f)
                    : baseSpeed * 0.5f;
            else
                agent.speed = baseSpeed * (aISpeed is not null ? aISpeed.speed : 0.6f);
        }

        // Scaled by GameSpeed: at 2, the one-second pause lasts half a second.
        stopTimer.OnUpdate(Time.deltaTime * gm.GameSpeed);
        if (control?.agent is { enabled: true } ag) ag.isStopped = !stopTimer.IsFinish;
    }

    public void ChaseTargetTimer()
    {
        var target = ChaseTarget.Value;
        if (target is not null)
        {
            ChaseTimer.OnUpdate(Time.deltaTime);
            // NowState eases towards 0 in a hiding volume, so hiding registers late: at 60 frames
            // per second, about 7 frames after entering.
            ChaseHideState.Value = target.NowState <= 0.3f;
        }
        if (ChaseTimer.IsFinish)
        {
            ChaseTimer.ReStart();
            ChaseTarget.Value = null;
        }
    }

    public TaskStatus Chase()
    {
        var gm = Manager;
        if (gm is null || control is null) return TaskStatus.Failure;
        var live = gm.LiveSnakeList();
        if (live.Count == 1)
        {
            control.Move(gm.SnackList[live[0]].transform.position);
            // Failure ends the sequence before its wait; ChaseTarget is left as it was.
            return TaskStatus.Failure;
        }
        // A snack found here replaces the current target; the first live one is only a fallback
        // when there is none.
        var near = gm.FindNearSnake(control, 10f);
        if (near is not null) ChaseTarget.Value = near;
        else if (ChaseTarget.Value is null && live.Count > 0) ChaseTarget.Value = gm.SnackList[live[0]];

        var t = ChaseTarget.Value;
        if (t is null) return TaskStatus.Success;
        control.Move(t.transform.position);
        return TaskStatus.Running;
    }
}
