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

    public bool IsInvincible { get => isInvincible; set => isInvincible = value; }
    public bool IsDirty { get => isDirty; set => isDirty = value; }
    public bool BeEat { get => beEat; set => beEat = value; }
    public float FatRace { get => fatRace; set => fatRace = value; }
    public NavMeshAgent? agent { get => m_agent; set => m_agent = value; }
    public int PlayerHealth { get => playerHealth; set => playerHealth = value; }
    public bool IsSnack { get => isSnack; set => isSnack = value; }
    public BindableProperty<bool> IsCharge { get => m_IsCharge; set => m_IsCharge = value; }
    public MovementComponent? moveComp => m_moveComp ??= GetComponent<MovementComponent>();

    public bool IsStop => true;
    public bool IsHiding => NowState <= 0.3f;

    public virtual void OnFOVEnter() { }
    public virtual void OnFOVLeave() { }

    public void Move(Vector3 pos) { }
    public void SetStop() { }
    public void SetAction() { }
    public bool IsShow() => gameObject.activeSelf && NowState >= 0.3f;
    public void JoystickValueChange(Vector2 dir) { }
    public void RandomPos() { }
    public void EatSnakeAnim() { }
    public virtual void EatSmallSnake(GameObject target) { }
    public void SetWinAnim() { }
    public void SetJumpAnim() { }
    public void SetDeadAnim() { }
    public void SetFearingAnim() { }
    public void SetAnimTrigger(string name, bool agentEnable = true) { }
    public AnimatorStateInfo GetAnimState() => anim is null ? default : anim.GetCurrentAnimatorStateInfo(0);
}
