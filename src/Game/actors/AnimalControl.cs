namespace Snackhouse.Game;

/// <summary>An animal eater: multi-bite food, cuts food out of containers, must not eat the "Bottle".</summary>
public class AnimalControl : BaseControl
{
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public Collider[] colliders = new Collider[3];
    [NonSerialized] public SignedTimer signedTimer = new();
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;
    public float eatSnackDistance = 0.8f;
    public bool canCut;
    public bool canFat = true;

    /// <summary>Where the dead effect of a bitten snack shows on the animal.</summary>
    public static readonly Vector3 DeadEffectPos = new(0f, 0.84f, 1.1f);

    public float GetFatValue => FatValue;

    public void SetFatValue(float value) => FatValue = Mathf.Clamp(FatValue + value, 0f, 100f);

    protected override void Awake()
    {
        smrs.Clear();
        GetComponentsInChildren(smrs, true);
        base.Awake();
        IsSnack = false;
        GameManager.Instance.childPlayer = this;
        IsCharge.OnChange += OnChargeChanged;
        ChildIndex = 0;
    }

    protected override void Start()
    {
        eatTime = 0.8f;
        ChildIndex = GameManager.Instance.ChildCount;
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        var t = transform;
        CheckColliderUpdate(t.position + 0.25f * t.up + 0.6f * t.forward);
        EatCheckUpdate();
        if (canFat) ToFatUpdate();
        EatStateUpdate();
    }

    void OnChargeChanged() =>
        Messenger.Broadcast(ConstDefine.Listener.ChargeState, ChildIndex, IsCharge.Value, EaterSteps.ChargeBarPos(transform));

    public Collider? CheckCollider(Vector3 pos, float size) => EaterSteps.FirstLiftable(pos, size, colliders);

    public bool IsEatAnim() => EaterSteps.IsEatState(anim);

    public void EatStateUpdate()
    {
        if (GameManager.Instance.IsGameOver) return;
        signedTimer.OnUpdate(IsEatAnim());
        if (signedTimer.IsPressDown) SetAgentEnabled(false);
        if (signedTimer.IsPressUp) SetAgentEnabled(true);
    }

    /// <summary>The animal keeps pushing after the round is over.</summary>
    public void CheckColliderUpdate(Vector3 pos)
    {
        var c = CheckCollider(pos, 0.4f);
        var tag = c is null ? null : EaterSteps.TagOf(c);
        if (tag is not null)
        {
            LiftingObjects(tag);
            return;
        }
        SetChargeState(false);
    }

    /// <summary>Like the child's, except that a finished push on a breakable container breaks it.</summary>
    public void LiftingObjects(NavMeshSourceTag tag)
    {
        SetChargeState(true);
        float progress = tag.OnUpdateTime(transform);
        Messenger.Broadcast(ConstDefine.Listener.ChargeValue, ChildIndex, progress, EaterSteps.ChargeBarPos(transform));
        if (!tag.IsAtTime()) return;
        var breakable = EaterSteps.BreakableOf(tag);
        if (breakable is not null)
        {
            SetChargeState(false);
            if (breakable.canBreak)
            {
                anim?.SetTrigger("ToTable");
                breakable.Break(0.4f);
            }
            return;
        }
        Lift(tag);
    }

    // Apart from the per-frame step, so its closures are only made when a lift happens.
    void Lift(NavMeshSourceTag tag)
    {
        Messenger.Broadcast(ConstDefine.Listener.ChargeObject, tag.gameObject);
        SetAgentEnabled(false);
        anim?.SetTrigger("ToTable");
        this.AttachTimer(0.15f, () => tag.AddForce(EaterSteps.FlingForce(transform)));
        this.AttachTimer(eatTime, () => SetAgentEnabled(true));
        tag.enabled = false;
    }

    public void SetChargeState(bool flag)
    {
        IsCharge.Value = flag;
        anim?.SetBool(EaterSteps.IsCharge, flag);
    }

    public void EatCheckUpdate()
    {
        if (!IsAlive(agent) || !agent.enabled || IsEatAnim()) return;
        if (anim is not null && anim.GetBool(EaterSteps.IsCharge)) return;
        var list = GameManager.Instance.SnackList;
        var here = transform.position;
        float reach = eatSnackDistance;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            // Multi-bite food stays in play after a bite, so BeEat is not looked at.
            if (!IsAlive(s) || s.NowState == 0f || !s.IsSnack || !s.gameObject.activeSelf || s == this) continue;
            if (s.NowState <= 0.3f || s.IsInvincible) continue;
            if (Vector3.Distance(here, s.transform.position) > reach) continue;
            EatSnake(s);
            return;
        }
    }

    public void EatSnake(BaseControl? snack)
    {
        var gm = GameManager.Instance;
        if (!IsAlive(snack) || gm.IsGameOver || gm.GameSpeed < 0.3f) return;

        if (snack.PlayerHealth >= 2)
        {
            snack.PlayerHealth -= 1;
            anim?.SetTrigger("EatPepper");
            SetAgentEnabled(false);
            this.AttachTimer(0.25f, () =>
            {
                var fire = EaterSteps.SpawnFire(MouthPosition);
                this.AttachTimer(1f, () =>
                {
                    EaterSteps.DestroyIfAlive(fire);
                    SetAgentEnabled(true);
                });
            });
            return;
        }

        var effect = snack.GetComponent<BeEatEffect>();
        if (effect is not null)
        {
            effect.ShowDeadEffect(transform, DeadEffectPos, 1f);
            effect.ShowEmoji(transform, emojiPoss, 2f);
            if (!effect.OneEat && !effect.IsLastPart())
            {
                EatSnakeAnim();
                effect.HidePart();
                return;
            }
        }

        if (canCut)
        {
            EatSnakeAnim();
            var container = EaterSteps.BreakableOf(snack);
            if (container is not null)
            {
                SetChargeState(false);
                if (container.canBreak)
                {
                    container.Break(0.4f);
                    this.AttachTimer(0.4f, () => CutOutcome(snack));
                }
                return;
            }
        }

        snack.gameObject.SetActive(false);
        Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, this, snack);
        EatSnakeAnim();
        var st = snack.transform;
        var food = st.childCount > 0 ? st.GetChild(0) : null;
        if (food is not null) HoldInHand(food, rightHandRoot);
        this.AttachTimer(eatTime, () => EaterSteps.PutBack(food, snack));
        SetFatValue(33.33f);
    }

    void CutOutcome(BaseControl snack)
    {
        if (!IsAlive(snack)) return;
        if (snack.gameObject.name != "Bottle")
        {
            // The food went with its broken container; it still counts as eaten.
            Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, this, snack);
            return;
        }
        var follower = FindObjectOfType<FllowObject>();
        if (follower is not null) follower.enabled = false;
        SetFearingAnim();
        this.AttachTimer(1.5f, () =>
        {
            anim?.SetTrigger("Fear");
            var model = Model;
            if (!IsAlive(model)) return;
            model.DoMove(transform.position + new Vector3(0f, 6f, -6f), 0.5f)
                .SetEase(Ease.Linear)
                .OnComplete(() => { if (IsAlive(model)) model.gameObject.SetActive(false); });
        });
        this.AttachTimer(2f, () => GameManager.Instance.GameFaild(""));
    }

    public void ToFatUpdate() => EaterSteps.ShowFat(smrs, ref tempValue, FatValue, Time.deltaTime);

    public override void EatSmallSnake(GameObject target)
    {
        base.EatSmallSnake(target);
        if (IsAlive(target)) SetFatValue(5f);
    }
}
