namespace Snackhouse.Game;

/// <summary>A plainer child eater: no weapons, no visible fattening.</summary>
public class Child2Control : BaseControl
{
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public bool noCheck;
    [NonSerialized] public Collider[] colliders = new Collider[3];
    [NonSerialized] public SignedTimer signedTimer = new();
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;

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
        ChildIndex = GameManager.Instance.ChildCount;
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        var t = transform;
        CheckColliderUpdate(t.position + 0.25f * t.up + 0.4f * t.forward);
        EatCheckUpdate();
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

    public void CheckColliderUpdate(Vector3 pos)
    {
        if (GameManager.Instance.IsGameOver) return;
        if (!noCheck)
        {
            var c = CheckCollider(pos, 0.4f);
            var tag = c is null ? null : EaterSteps.TagOf(c);
            if (tag is not null)
            {
                LiftingObjects(tag);
                return;
            }
        }
        SetChargeState(false);
    }

    public void LiftingObjects(NavMeshSourceTag tag)
    {
        SetChargeState(true);
        float progress = tag.OnUpdateTime(transform);
        Messenger.Broadcast(ConstDefine.Listener.ChargeValue, ChildIndex, progress, EaterSteps.ChargeBarPos(transform));
        if (!tag.IsAtTime()) return;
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
        if (!IsAlive(agent) || !agent.enabled || IsEatAnim() || noCheck) return;
        if (anim is not null && anim.GetBool(EaterSteps.IsCharge)) return;
        var list = GameManager.Instance.SnackList;
        var here = transform.position;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!IsAlive(s) || s.NowState == 0f || !s.IsSnack || s.BeEat || !s.gameObject.activeSelf || s == this) continue;
            if (s.NowState <= 0.3f || s.IsInvincible) continue;
            if (VectorMath.FlatDistance(here, s.transform.position) > 0.6f) continue;
            EatSnack(s);
            return;
        }
    }

    public void EatSnack(BaseControl? snack)
    {
        var gm = GameManager.Instance;
        if (!IsAlive(snack) || gm.IsGameOver || gm.GameSpeed < 0.3f) return;

        if (snack.PlayerHealth >= 2)
        {
            snack.PlayerHealth -= 1;
            bool dirty = snack.IsDirty;
            anim?.SetTrigger(dirty ? "Vomit" : "EatPepper");
            SetAgentEnabled(false);
            this.AttachTimer(0.25f, () => AfterProtectedBite(snack, dirty));
            return;
        }

        var st = snack.transform;
        if (st.childCount < 2) return;
        snack.gameObject.SetActive(false);
        Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, this, snack);
        EatSnakeAnim();
        var model = st.Find("Model");
        if (model is not null) HoldInHand(model, rightHandRoot);
        snack.BeEat = true;
        this.AttachTimer(eatTime, () => EaterSteps.PutBack(model, snack));
        SetFatValue(33.33f);
    }

    void AfterProtectedBite(BaseControl snack, bool dirty)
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
        this.AttachTimer(2f, () =>
        {
            EaterSteps.DestroyIfAlive(fire);
            SetAgentEnabled(true);
        });
    }

    public override void EatSmallSnake(GameObject target)
    {
        base.EatSmallSnake(target);
        if (IsAlive(target)) SetFatValue(5f);
    }
}
