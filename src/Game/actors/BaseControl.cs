namespace Snackhouse.Game;

/// <summary>Base of every character: agent, animator, shared flags, joystick steering and animation helpers.</summary>
public class BaseControl : Behaviour, IHideable
{
    public float eatTime = 0.5f;
    [NonSerialized] protected bool isInvincible;
    [NonSerialized] protected bool isDirty;
    [NonSerialized] protected bool beEat;
    public float fatRace = 1f;
    [NonSerialized] protected NavMeshAgent? m_agent;
    public Transform? rightHandRoot;
    [NonSerialized] public Transform? Model;
    [NonSerialized] protected int playerHealth = 1;
    [NonSerialized] public BindableProperty<bool> IsLocalPlayer = new(false);
    [NonSerialized] public Animator? anim;
    [NonSerialized] protected bool isSnack = true;
    [NonSerialized] public float NowState = 1f;
    [NonSerialized] public SignedTimer hideSigned = new();
    [NonSerialized] protected BindableProperty<bool> m_IsCharge = new(false);
    [NonSerialized] public float animSpeed;
    [NonSerialized] public Vector3[]? emojiPoss;
    public const float baseSpeed = 3.5f;
    [NonSerialized] MovementComponent? m_moveComp;

    // One delegate for the joystick, so adding and removing it never allocates and always matches.
    [NonSerialized] Action<Vector2>? joystickHandler;
    [NonSerialized] bool joystickHooked;

    /// <summary>Mask of the layers a <see cref="RandomPos"/> spot must keep clear of: Liftable and Wall.</summary>
    public const int RandomPosMask = (1 << Layers.Liftable) | (1 << Layers.Wall);

    public bool IsInvincible { get => isInvincible; set => isInvincible = value; }
    public bool IsDirty { get => isDirty; set => isDirty = value; }
    public bool BeEat { get => beEat; set => beEat = value; }
    public float FatRace { get => fatRace; set => fatRace = value; }
    public NavMeshAgent? agent { get => m_agent; set => m_agent = value; }
    public int PlayerHealth { get => playerHealth; set => playerHealth = value; }
    public bool IsSnack { get => isSnack; set => isSnack = value; }
    public BindableProperty<bool> IsCharge { get => m_IsCharge; set => m_IsCharge = value; }
    public MovementComponent? moveComp => m_moveComp ??= GetComponent<MovementComponent>();

    /// <summary>A disabled agent reads as stopped; a path still being computed does not.</summary>
    public bool IsStop
    {
        get
        {
            var a = m_agent;
            if (!IsAlive(a) || !a.isActiveAndEnabled) return true;
            if (a.pathPending) return false;
            return a.remainingDistance <= MathF.Max(a.stoppingDistance, 0.2f);
        }
    }

    public bool IsHiding => NowState <= 0.3f;

    public virtual void OnFOVEnter() { }
    public virtual void OnFOVLeave() { }

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void Awake()
    {
        IsLocalPlayer = new BindableProperty<bool>(false);
        IsLocalPlayer.OnChange += OnLocalPlayerChanged;

        m_agent = GetComponent<NavMeshAgent>();
        Model = transform.Find("Model");
        anim = Model is null ? null : Model.GetComponent<Animator>();
        // The agent only carries the character; facing is ours.
        if (m_agent is not null) m_agent.angularSpeed = 0f;
        // What the hand holds in play (food, a small snack) is parented there without growing its child list.
        if (IsAlive(rightHandRoot)) rightHandRoot.ReserveChildren(2);
        // Effects shown on the character (a dead effect, emojis over an eater) are parented to it likewise.
        transform.ReserveChildren(3);

        m_IsCharge = new BindableProperty<bool>(false);

        var emoji = transform.Find("EmojiPos");
        if (emoji is not null)
        {
            emojiPoss = new Vector3[emoji.childCount];
            for (int i = 0; i < emojiPoss.Length; i++) emojiPoss[i] = emoji.GetChild(i).localPosition;
        }
    }

    protected override void Start()
    {
        GameManager.Current?.SnackList.Add(this);
        if (m_agent is not null) m_agent.enabled = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var v = m_agent is not null ? m_agent.velocity : Vector3.Zero;
        float speed = v.Length();
        animSpeed = Mathf.Lerp(animSpeed, speed > 0.5f ? 1f : speed, dt * 10f);
        anim?.SetFloat(ConstDefine.Anim.Speed, animSpeed);

        if (v.LengthSquared() > 0.01f) TurnTowards(v, dt * 10f);

        if (IsSnack)
        {
            // NowState is last frame's here: the snack updates it after this step.
            hideSigned.OnUpdate(NowState <= 0.3f);
            if (hideSigned.IsPressDown) Messenger.Broadcast<BaseControl>(ConstDefine.Listener.SnakeHide, this);
        }
    }

    protected override void OnDestroy()
    {
        // The joystick outlives the level; a destroyed character must not keep steering from it.
        if (joystickHooked && joystickHandler is not null) JoystickHook.RemoveListener(joystickHandler);
        joystickHooked = false;
        // A character destroyed while its level goes on (an eaten pick-up snack) is no longer one of the level's characters.
        if (GameManager.Current is { } gm && IsAlive(gm)) gm.SnackList.Remove(this);
    }

    void OnLocalPlayerChanged()
    {
        joystickHandler ??= JoystickValueChange;
        if (IsLocalPlayer.Value)
        {
            if (!joystickHooked) JoystickHook.AddListener(joystickHandler);
            joystickHooked = true;
            if (GameManager.Current is { } gm) gm.localPlayer = this;
        }
        else
        {
            if (joystickHooked) JoystickHook.RemoveListener(joystickHandler);
            joystickHooked = false;
            if (GameManager.Current is { } gm) gm.localPlayer = null;
        }
    }

    // ---- navigation ------------------------------------------------------------------------

    public void Move(Vector3 pos)
    {
        if (IsAlive(m_agent) && m_agent.enabled) m_agent.SetDestination(pos);
    }

    public void SetStop()
    {
        if (IsAlive(m_agent) && m_agent.enabled) m_agent.isStopped = true;
    }

    public void SetAction()
    {
        if (IsAlive(m_agent)) m_agent.isStopped = false;
    }

    public bool IsShow() => gameObject.activeSelf && NowState >= 0.3f;

    /// <summary>Steering from the joystick: the world direction is the opposite of the stick's.</summary>
    public void JoystickValueChange(Vector2 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Y);
        var d = flat.LengthSquared() > 0f ? -Vector3.Normalize(flat) : Vector3.Zero;
        if (!float.IsFinite(d.X) || !float.IsFinite(d.Z)) d = Vector3.Zero;
        float move = moveComp?.MovementSpeed ?? 1f;
        var a = m_agent;
        // A switched-off agent (eating, lifting) must not store a velocity to run off with later.
        if (IsAlive(a) && a.isActiveAndEnabled)
        {
            a.speed = FatRace * (move * baseSpeed);
            a.velocity = d * baseSpeed * move * FatRace;
        }
        if (d != Vector3.Zero) TurnTowards(d, Time.deltaTime * 20f);
    }

    /// <summary>Moves the character to a free spot within 3 m; logs and stays when three tries hit something.</summary>
    public void RandomPos()
    {
        float radius = IsAlive(m_agent) ? m_agent.radius : 0.25f;
        var here = transform.position;
        for (int i = 0; i < 3; i++)
        {
            var c = Random.insideUnitCircle * 3f;
            var p = here + new Vector3(c.X, 0f, c.Y);
            if (Physics.CheckCapsule(p, p + new Vector3(0f, 1.4f, 0f), radius, RandomPosMask)) continue;
            transform.position = p;
            return;
        }
        Log.Warning("随机不到位置");
    }

    // ---- eating ----------------------------------------------------------------------------

    /// <summary>Holds the character for <see cref="eatTime"/> while the eating animation and sound play.</summary>
    public void EatSnakeAnim()
    {
        SetAgentEnabled(false);
        anim?.SetTrigger("ToEat");
        AudioManager.Instance.PlaySound(Random.Range(1, 3));
        this.ScheduleTimer(eatTime, this, static self => self.SetAgentEnabled(true));
    }

    /// <summary>Eats a small pick-up: it sits in the hand for <see cref="eatTime"/>, then is gone.</summary>
    public virtual void EatSmallSnake(GameObject target)
    {
        if (!IsAlive(target))
        {
            Log.Warning($"{name}: EatSmallSnake without a pick-up");
            return;
        }
        EatSnakeAnim();
        HoldInHand(target.transform, rightHandRoot);
        this.ScheduleTimer(eatTime, target, static t => { if (IsAlive(t)) Destroy(t); });
    }

    // ---- animation helpers -----------------------------------------------------------------

    public void SetWinAnim() => anim?.SetTrigger("Win");
    public void SetJumpAnim() => anim?.SetTrigger("Jump");

    public void SetDeadAnim()
    {
        SetAgentEnabled(false);
        anim?.SetTrigger("Dead");
    }

    public void SetFearingAnim()
    {
        SetAgentEnabled(false);
        anim?.SetTrigger("Fearing");
    }

    public void SetAnimTrigger(string name, bool agentEnable = true)
    {
        SetAgentEnabled(agentEnable);
        if (!string.IsNullOrEmpty(name)) anim?.SetTrigger(name);
    }

    public AnimatorStateInfo GetAnimState() => anim is null ? default : anim.GetCurrentAnimatorStateInfo(0);

    // ---- shared steps of the characters ----------------------------------------------------

    protected void SetAgentEnabled(bool on)
    {
        if (IsAlive(m_agent)) m_agent.enabled = on;
    }

    /// <summary>Normalised linear blend of the facing towards <paramref name="dir"/> (world up).</summary>
    protected void TurnTowards(Vector3 dir, float t)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var target = Rotation.LookRotation(flat, VectorMath.Up);
        transform.rotation = Quaternion.Lerp(transform.rotation, target, Mathf.Clamp01(t));
    }

    /// <summary>Puts <paramref name="item"/> at the hand's origin; without a hand it stays where it is.</summary>
    protected static void HoldInHand(Transform item, Transform? hand)
    {
        if (!IsAlive(hand)) return;
        item.SetParent(hand, false);
        item.localPosition = Vector3.Zero;
        item.localRotation = Quaternion.Identity;
    }
}
