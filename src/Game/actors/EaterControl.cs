using System.Diagnostics.CodeAnalysis;

namespace Snackhouse.Game;

/// <summary>
/// What the child-side eaters share: pushing against furniture until it lifts, eating the first visible
/// snack within reach, holding still while the eating animation plays, and fattening. The steps here are
/// the child's; a variant overrides the hooks under "where the eaters differ" and lists its own per-frame
/// order in its Update.
/// </summary>
public abstract class EaterControl : BaseControl
{
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public Collider[] colliders = new Collider[3];
    [NonSerialized] public SignedTimer signedTimer = new();
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;

    public float GetFatValue => FatValue;

    // The timed steps of lifting and eating, made with the type: an explicit static constructor runs them
    // before the first eater is made, not on the play frame that first lifts or bites.
    static readonly Action<(EaterControl self, NavMeshSourceTag tag)> fling = static s => s.tag.AddForce(EaterSteps.FlingForce(s.self.transform));
    static readonly Action<EaterControl> walkAgain = static self => self.SetAgentEnabled(true);
    static readonly Action<(EaterControl self, BaseControl snack, bool dirty, float burnTime)> afterProtectedBite =
        static s => s.self.AfterProtectedBite(s.snack, s.dirty, s.burnTime);
    static readonly Action<(EaterControl self, GameObject? fire, bool dirty)> burnOut = static s =>
    {
        EaterSteps.DestroyIfAlive(s.fire);
        if (s.self.RisesAfterProtectedBite(s.dirty)) s.self.SetAgentEnabled(true);
    };
    static readonly Action<(Transform? food, BaseControl snack)> putBack = static s => EaterSteps.PutBack(s.food, s.snack);

    static EaterControl() { }

    public void SetFatValue(float value) => FatValue = Mathf.Clamp(FatValue + value, 0f, 100f);

    // ---- where the eaters differ -----------------------------------------------------------

    /// <summary>While true the eater neither lifts nor eats (the children's noCheck); never for the animal.</summary>
    protected virtual bool ChecksPaused => false;

    /// <summary>Whether the probe keeps pushing once the round is over.</summary>
    protected virtual bool ProbesAfterRound => false;

    /// <summary>A first touch of a liftable object; true when the eater dealt with it instead of charging it.</summary>
    protected virtual bool BreakAtTouch(NavMeshSourceTag tag) => false;

    /// <summary>The push on <paramref name="tag"/> has lasted long enough.</summary>
    protected virtual void ChargeComplete(NavMeshSourceTag tag) => Lift(tag);

    /// <summary>Snacks the eat check passes by: ones already eaten, and any farther than 0.6 m over the floor.</summary>
    protected virtual bool PassesBy(BaseControl snack, Vector3 here) =>
        snack.BeEat || VectorMath.FlatDistance(here, snack.transform.position) > 0.6f;

    /// <summary>What the eat check does to the first snack within reach.</summary>
    protected virtual void Bite(BaseControl snack) => BiteWhole(snack);

    /// <summary>The part of an eaten snack that shows in the hand.</summary>
    protected virtual Transform? FoodOf(Transform snack) => snack.Find("Model");

    /// <summary>How the eater takes a bite of a protected snack.</summary>
    protected virtual void ReactToProtectedBite(BaseControl snack, bool dirty) =>
        anim?.SetTrigger(dirty ? "Vomit" : "EatPepper");

    /// <summary>Whether the eater walks again when the aftermath of a protected bite is over.</summary>
    protected virtual bool RisesAfterProtectedBite(bool dirty) => true;

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void Awake()
    {
        smrs.Clear();
        GetComponentsInChildren(smrs, true);
        base.Awake();
        IsSnack = false;
        if (GameManager.Current is { } gm) gm.childPlayer = this;
        IsCharge.OnChange += OnChargeChanged;
        ChildIndex = 0;
    }

    protected override void Start()
    {
        ChildIndex = GameManager.Current?.ChildCount ?? 0;
        base.Start();
    }

    void OnChargeChanged() =>
        Messenger.Broadcast(ConstDefine.Listener.ChargeState, ChildIndex, IsCharge.Value, EaterSteps.ChargeBarPos(transform));

    /// <summary>Where the probe looks: 0.25 m up and <paramref name="forward"/> metres in front.</summary>
    protected Vector3 ProbePoint(float forward)
    {
        var t = transform;
        return t.position + 0.25f * t.up + forward * t.forward;
    }

    // ---- probing and lifting ---------------------------------------------------------------

    public Collider? CheckCollider(Vector3 pos, float size) => EaterSteps.FirstLiftable(pos, size, colliders);

    public bool IsEatAnim() => EaterSteps.IsEatState(anim);

    public void EatStateUpdate()
    {
        if (GameManager.Current is { IsGameOver: true }) return;
        signedTimer.OnUpdate(IsEatAnim());
        if (signedTimer.IsPressDown) SetAgentEnabled(false);
        if (signedTimer.IsPressUp) SetAgentEnabled(true);
    }

    public void CheckColliderUpdate(Vector3 pos)
    {
        if (!ProbesAfterRound && GameManager.Current is { IsGameOver: true }) return;
        if (!ChecksPaused)
        {
            var c = CheckCollider(pos, 0.4f);
            var tag = c is null ? null : EaterSteps.TagOf(c);
            if (tag is not null)
            {
                if (!BreakAtTouch(tag)) LiftingObjects(tag);
                return;
            }
        }
        SetChargeState(false);
    }

    /// <summary>One frame of pushing against a liftable object; the push time belongs to the object.</summary>
    public void LiftingObjects(NavMeshSourceTag tag)
    {
        SetChargeState(true);
        float progress = tag.OnUpdateTime(transform);
        Messenger.Broadcast(ConstDefine.Listener.ChargeValue, ChildIndex, progress, EaterSteps.ChargeBarPos(transform));
        if (!tag.IsAtTime()) return;
        ChargeComplete(tag);
    }

    // Apart from the per-frame step, so its closures are only made when a lift happens.
    protected void Lift(NavMeshSourceTag tag)
    {
        Messenger.Broadcast(ConstDefine.Listener.ChargeObject, tag.gameObject);
        SetAgentEnabled(false);
        anim?.SetTrigger("ToTable");
        this.ScheduleTimer(0.15f, (self: this, tag), fling);
        this.ScheduleTimer(eatTime, this, walkAgain);
        tag.enabled = false;
    }

    public void SetChargeState(bool flag)
    {
        IsCharge.Value = flag;
        anim?.SetBool(EaterSteps.IsCharge, flag);
    }

    /// <summary>
    /// Ends the charge and breaks the container <paramref name="part"/> belongs to, if it has one with a broken
    /// template; <paramref name="trigger"/> plays only when it could still break. False when there is none.
    /// </summary>
    protected bool BreakContainer(Component part, string? trigger, out bool broke)
    {
        broke = false;
        var container = EaterSteps.BreakableOf(part);
        if (container is null) return false;
        SetChargeState(false);
        if (container.canBreak)
        {
            if (trigger is not null) anim?.SetTrigger(trigger);
            container.Break(0.4f);
            broke = true;
        }
        return true;
    }

    // ---- eating ----------------------------------------------------------------------------

    public void EatCheckUpdate()
    {
        if (!IsAlive(agent) || !agent.enabled || IsEatAnim() || ChecksPaused) return;
        if (anim is not null && anim.GetBool(EaterSteps.IsCharge)) return;
        if (GameManager.Current is not { } level) return;
        var list = level.SnackList;
        var here = transform.position;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsAlive(s) || s.NowState == 0f || !s.IsSnack || !s.gameObject.activeSelf || s == this) continue;
            if (s.NowState <= 0.3f || s.IsInvincible || PassesBy(s, here)) continue;
            Bite(s);
            return;
        }
    }

    /// <summary>Bites land only on a live snack, in a running round, at a speed where they can be seen.</summary>
    protected static bool CanBite([NotNullWhen(true)] BaseControl? snack)
    {
        var gm = GameManager.Current;
        if (!IsAlive(snack) || gm is null || gm.IsGameOver || gm.GameSpeed < 0.3f) return false;
        return true;
    }

    /// <summary>The children's bite: a protected snack survives it; any other with its model and body is eaten whole.</summary>
    protected void BiteWhole(BaseControl? snack)
    {
        if (!CanBite(snack)) return;
        if (snack.PlayerHealth >= 2)
        {
            ProtectedBite(snack, snack.IsDirty, 2f);
            return;
        }
        if (snack.transform.childCount < 2) return;
        Swallow(snack);
        snack.BeEat = true;
    }

    /// <summary>
    /// A protected snack loses its protection and stays in play. The eater stands still; 0.25 s later it cleans a
    /// dirty snack or breathes fire for <paramref name="burnTime"/> seconds, and then walks again (see
    /// <see cref="RisesAfterProtectedBite(bool)"/>).
    /// </summary>
    protected void ProtectedBite(BaseControl snack, bool dirty, float burnTime)
    {
        snack.PlayerHealth -= 1;
        ReactToProtectedBite(snack, dirty);
        SetAgentEnabled(false);
        this.ScheduleTimer(0.25f, (self: this, snack, dirty, burnTime), afterProtectedBite);
    }

    void AfterProtectedBite(BaseControl snack, bool dirty, float burnTime)
    {
        GameObject? fire = null;
        if (dirty)
        {
            if (IsAlive(snack))
            {
                if (snack is SnackControl sc) sc.SetNormalMat();
                else snack.IsDirty = false;
                snack.GetComponent<BeEatEffect>()?.ShowEmoji(transform, emojiPoss, 2f);
            }
        }
        else fire = EaterSteps.SpawnFire(MouthPosition);
        this.ScheduleTimer(burnTime, (self: this, fire, dirty), burnOut);
    }

    /// <summary>The last bite: the snack leaves play, its food sits in the hand for eatTime, and the eater grows.</summary>
    protected void Swallow(BaseControl snack)
    {
        snack.gameObject.SetActive(false);
        Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, this, snack);
        EatSnakeAnim();
        var food = FoodOf(snack.transform);
        if (food is not null) HoldInHand(food, rightHandRoot);
        this.ScheduleTimer(eatTime, (food, snack), putBack);
        SetFatValue(33.33f);
    }

    public override void EatSmallSnake(GameObject target)
    {
        base.EatSmallSnake(target);
        if (IsAlive(target)) SetFatValue(5f);
    }
}
