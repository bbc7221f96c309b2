namespace Snackhouse.Game;

/// <summary>The parent: patrols, chases what it sees inside its area, throws snacks and spanks children.</summary>
public class ParentControl : BaseControl
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<(ParentControl self, SnackControl snack, Transform? home)> throwHeldSnack = static s =>
    {
        s.snack.transform.SetParent(s.home, true);
        s.snack.BeThrow(s.self.transform.forward * ThrowForce);
        if (s.self.agent is not null) s.self.agent.enabled = true;
    };
    static readonly Action<(ParentControl self, ChildControl kid)> stopSpank = static s =>
    {
        s.kid.SetAnimTrigger("StopSpank", true);
        s.self.SetAnimTrigger("StopSpank", false);
        s.kid.noCheck = false;
    };
    static readonly Action<ParentControl> enableAgentAgain = static self =>
    {
        if (self.agent is not null && !self.agent.enabled) self.agent.enabled = true;
    };
    static readonly Action<ParentControl> recoverFromStun = static self =>
    {
        self.SetAnimTrigger("ToNormal", true);
        self.vertigoEffect?.SetActive(false);
        self.SetSight(true);
    };
    static ParentControl() { } // explicit, so the fields above are made with the first ParentControl, as the level builds

    const float CatchReach = 0.6f;
    const float HoldTime = 0.8f;
    const float ThrowForce = 400f;
    const float SpankTime = 3f;
    const float SpankRecoverTime = 5f;
    const float StunTime = 4f;
    static readonly Vector3 SpankOffset = new(0.35f, 0f, 0.58f);

    [NonSerialized] public Transform? target;
    [NonSerialized] public BaseControl? targetContrl;
    [NonSerialized] public ViewCone? seeView;
    public Transform? ActionCenterObj;
    [NonSerialized] public Vector3 actionAreaPoint;
    public float actionArea = 5f;
    public AIPatrol? aiPatrol;
    [NonSerialized] public MyTimer? checkPatrolTime;
    public float walkSpeed = 1.5f;
    public float runSpeed = 3f;
    public bool isPlayKnackDoorAnim;
    public GameObject? vertigoEffect;

    protected override void Awake()
    {
        base.Awake();
        seeView = GetComponentInChildren<ViewCone>(true);
        if (ActionCenterObj is not null)
        {
            actionAreaPoint = ActionCenterObj.position;
            // Left in place, so the area does not walk with the parent.
            ActionCenterObj.SetParent(null, true);
        }
        else
        {
            actionAreaPoint = transform.position;
            Log.Warning($"{name}: no ActionCenterObj; the action area is centred where the parent starts");
        }
    }

    protected override void Start()
    {
        // The parent is not one of the round's characters, so the base first-frame step is not run.
        checkPatrolTime = new MyTimer(0.5f);
        if (isPlayKnackDoorAnim) KnackDoor(true);
        if (GameManager.Current is { } gm) gm.parentCtrl = this;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var v = agent is not null ? agent.velocity : Vector3.Zero;
        float s = v.Length();
        float speedTarget = s > walkSpeed + 0.5f ? 2f : s > 0.5f ? 1f : s;
        animSpeed = Mathf.Lerp(animSpeed, speedTarget, dt * 10f);
        anim?.SetFloat(ConstDefine.Anim.Speed, animSpeed);

        if (s > 0.1f)
            transform.rotation = Quaternion.Lerp(transform.rotation, Rotation.LookRotation(v, VectorMath.Up), Mathf.Clamp01(dt * 10f));

        if (GameManager.Current is { IsGameOver: true }) return;

        ChaseTarget();
        CatchTarget();
        Patrol();
    }

    public void ChaseTarget()
    {
        if (seeView is null) return;
        var seen = seeView.visibleTargets;
        var me = transform.position;
        if (seen.Count == 0)
        {
            target = null;
            if (agent is not null) agent.speed = walkSpeed;
            return;
        }

        bool wasChasing = target is not null;
        // The first listed wins a tie.
        var best = seen[0];
        float bestDist = Vector3.Distance(me, best.position);
        for (int i = 1; i < seen.Count; i++)
        {
            float d = Vector3.Distance(me, seen[i].position);
            if (d < bestDist) { best = seen[i]; bestDist = d; }
        }
        target = best;
        if (agent is not null) agent.speed = runSpeed;

        if (Vector3.Distance(me, actionAreaPoint) < actionArea)
        {
            Move(best.position);
        }
        else
        {
            // Outside its area the parent gives up: it stops where it is once, when it drops the
            // chase, and then patrols back. Stopping again on every frame while somebody is still in
            // sight would keep it standing at the edge for good.
            if (wasChasing) Move(me);
            target = null;
        }
    }

    public void CatchTarget()
    {
        if (target is null || agent is null || !agent.enabled) return;
        if (Vector3.Distance(transform.position, target.position) >= CatchReach) return;
        var reached = target.GetComponentInParent<BaseControl>();
        if (reached is null || reached == this) return;
        targetContrl = reached;
        if (reached.IsSnack)
        {
            if (reached is SnackControl snack) ThrowSnack(snack);
        }
        else CatchChild(reached);
    }

    public void Patrol()
    {
        if (target is not null || aiPatrol is null || aiPatrol.Index < 0) return;
        if (aiPatrol.IsReach()) aiPatrol.NextWayPoint();
        checkPatrolTime ??= new MyTimer(0.5f);
        checkPatrolTime.OnUpdate(Time.deltaTime);
        if (checkPatrolTime.IsFinish)
        {
            aiPatrol.GotoCurPoint();
            checkPatrolTime.ReStart();
        }
    }

    /// <summary>Grab the snack, hold it for a moment, then throw it forward.</summary>
    public void ThrowSnack(SnackControl snack)
    {
        if (!snack.gameObject.activeSelf || snack.isThrowing) return;
        SetAnimTrigger("Throw", false);
        var st = snack.transform;
        var home = st.parent;
        snack.ThrowBefore();
        if (rightHandRoot is not null)
        {
            st.SetParent(rightHandRoot, true);
            st.localPosition = Vector3.Zero;
        }
        this.ScheduleTimer(HoldTime, (self: this, snack, home), throwHeldSnack);
    }

    void SpankForAWhile(ChildControl kid)
    {
        this.ScheduleTimer(SpankTime, (self: this, kid), stopSpank);
        this.ScheduleTimer(SpankRecoverTime, this, enableAgentAgain);
    }

    /// <summary>Catch and spank a child: the round is lost (or won for a snack player), or with a difficulty set the child only loses a few seconds.</summary>
    public void CatchChild(BaseControl child)
    {
        // Only the plain child can be spanked; other eaters are left alone.
        if (child is not ChildControl kid) return;
        SetAnimTrigger("Spank", false);
        kid.noCheck = true;
        string spank = child.gameObject.name.Contains("Child6") ? "GrilSpank" : "GetSpank";

        if (GameManager.abConfig.level_difficulty != 0)
        {
            child.SetAnimTrigger(spank, false);
            SpankForAWhile(kid);
        }
        else
        {
            var gm = GameManager.Current;
            if (gm is null) return;
            if (gm.localPlayer is { IsSnack: true })
            {
                gm.GameWin("Win");
                child.SetAnimTrigger(spank, false);
            }
            else gm.GameFaild(spank);
            Messenger.Broadcast(ConstDefine.Listener.ChargeState, 0, false, Vector3.Zero);
        }

        // Side by side for the spanking animation.
        child.transform.rotation = Rotation.LookRotation(VectorMath.Right, VectorMath.Up);
        transform.rotation = Quaternion.Identity;
        child.transform.position = transform.TransformPoint(SpankOffset);
    }

    public void KnackDoor(bool flag) => anim?.SetBool("KnackDoor", flag);

    /// <summary>Stunned for a while: no walking, no sight.</summary>
    public void BeHit()
    {
        SetAnimTrigger("Vertigo", false);
        vertigoEffect?.SetActive(true);
        SetSight(false);
        this.ScheduleTimer(StunTime, this, recoverFromStun);
    }

    void SetSight(bool on)
    {
        if (seeView is null) return;
        // A cone on the parent's own object is switched as a component: the parent itself stays active.
        if (seeView.gameObject == gameObject) seeView.enabled = on;
        else seeView.gameObject.SetActive(on);
    }
}
