namespace Snackhouse.Game;

/// <summary>The child eater: charges and flings furniture, eats snacks, carries a weapon and grows fat.</summary>
public class ChildControl : BaseControl
{
    [NonSerialized] public Vector3 weaponPos;
    [NonSerialized] public Vector3 weapomEuler;
    [NonSerialized] BindableProperty<EWeapon>? weapomType;
    [NonSerialized] public Dictionary<EWeapon, GameObject> hasWeaponDict = new();
    [NonSerialized] GameObject? m_Hammer = null;
    [NonSerialized] public MyTimer HammerTimer = new(10f);
    [NonSerialized] BindableProperty<bool>? m_IsHammer;
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public bool noCheck;
    [NonSerialized] public Collider[] colliders = new Collider[3];
    [NonSerialized] public SignedTimer signedTimer = new();
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;
    [NonSerialized] public Vector3 checkPos;

    public BindableProperty<EWeapon> WeapomType
    {
        get
        {
            if (weapomType is null)
            {
                weapomType = new BindableProperty<EWeapon>(EWeapon.Hammer);
                weapomType.OnChange += OnWeaponTypeChanged;
            }
            return weapomType;
        }
    }

    public BindableProperty<bool> IsHammer
    {
        get
        {
            if (m_IsHammer is null)
            {
                m_IsHammer = new BindableProperty<bool>(false);
                m_IsHammer.OnChange += OnIsHammerChanged;
                OnIsHammerChanged();
            }
            return m_IsHammer;
        }
    }

    /// <summary>The weapon object in use; the hand's own "Hammer" (whose pose all weapons take) until another is given.</summary>
    public GameObject? Hammer
    {
        get
        {
            if (IsAlive(m_Hammer)) return m_Hammer;
            m_Hammer = null;
            var t = IsAlive(rightHandRoot) ? rightHandRoot.Find("Hammer") : null;
            if (t is null) return null;
            m_Hammer = t.gameObject;
            weaponPos = t.localPosition;
            weapomEuler = t.localEulerAngles;
            return m_Hammer;
        }
    }

    public float GetFatValue => FatValue;

    public void SetFatValue(float value) => FatValue = Mathf.Clamp(FatValue + value, 0f, 100f);

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void Awake()
    {
        smrs.Clear();
        GetComponentsInChildren(smrs, true);
        base.Awake();
        IsSnack = false;
        GameManager.Instance.childPlayer = this;
        IsCharge.OnChange += OnChargeChanged;
        _ = IsHammer;
        IsHammer.Value = false;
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
        checkPos = t.position + 0.25f * t.up + 0.4f * t.forward;
        CheckColliderUpdate(checkPos);
        EatCheckUpdate();
        ToFatUpdate();
        EatStateUpdate();
        HitParent();
        var isHammer = IsHammer;
        if (isHammer.Value)
        {
            HammerTimer.OnUpdate(Time.deltaTime * GameManager.Instance.GameSpeed);
            if (HammerTimer.IsFinish) isHammer.Value = false;
        }
        if (anim is not null)
            anim.SetFloat(EaterSteps.RunIndex, Mathf.Lerp(anim.GetFloat(EaterSteps.RunIndex), isHammer.Value ? 1f : 0f, Time.deltaTime * 5f));
    }

    void OnChargeChanged() =>
        Messenger.Broadcast(ConstDefine.Listener.ChargeState, ChildIndex, IsCharge.Value, EaterSteps.ChargeBarPos(transform));

    // ---- probing and lifting ---------------------------------------------------------------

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
                if (IsHammer.Value)
                {
                    var breakable = EaterSteps.BreakableOf(tag);
                    if (breakable is not null)
                    {
                        SetChargeState(false);
                        if (breakable.canBreak)
                        {
                            anim?.SetTrigger("HammerAttack");
                            breakable.Break(0.4f);
                        }
                        return;
                    }
                }
                LiftingObjects(tag);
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

    // ---- eating ----------------------------------------------------------------------------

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
            if (!dirty) anim?.SetTrigger("EatPepper");
            else if (gm.eatDirtyDead)
            {
                SetDeadAnim();
                snack.gameObject.SetActive(false);
                this.AttachTimer(2f, () =>
                {
                    var g = GameManager.Instance;
                    if (IsLocalPlayer.Value) g.GameFaild("");
                    else g.GameWin("Win");
                });
            }
            else anim?.SetTrigger("Vomit");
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
            if (!GameManager.Instance.eatDirtyDead) SetAgentEnabled(true);
        });
    }

    public void ToFatUpdate() => EaterSteps.ShowFat(smrs, ref tempValue, FatValue, Time.deltaTime);

    public override void EatSmallSnake(GameObject target)
    {
        base.EatSmallSnake(target);
        if (IsAlive(target)) SetFatValue(5f);
    }

    // ---- weapons ---------------------------------------------------------------------------

    void OnWeaponTypeChanged()
    {
        if (IsAlive(m_Hammer)) m_Hammer.SetActive(false);
        var kind = WeapomType.Value;
        if (hasWeaponDict.TryGetValue(kind, out var made) && IsAlive(made))
        {
            m_Hammer = made;
            return;
        }
        if (kind == EWeapon.Hammer)
        {
            m_Hammer = null;
            m_Hammer = Hammer;
        }
        else
        {
            m_Hammer = null;
            var template = AssetsLoader.Load<GameObject>("Weapon/" + kind);
            if (template is not null)
            {
                var w = Instantiate(template, rightHandRoot, false);
                w.transform.localPosition = weaponPos;
                w.transform.localEulerAngles = weapomEuler;
                m_Hammer = w;
            }
        }
        if (m_Hammer is not null) hasWeaponDict[kind] = m_Hammer;
    }

    void OnIsHammerChanged()
    {
        bool on = m_IsHammer!.Value;
        var h = Hammer;
        if (h is not null) h.SetActive(on);
        if (on) HammerTimer.ReStart();
    }

    /// <summary>With a weapon, stuns the walking parent once when it comes within 1.2 m.</summary>
    public void HitParent()
    {
        var gm = GameManager.Instance;
        if (gm.IsGameOver || !IsHammer.Value) return;
        var parent = gm.parentCtrl;
        if (!IsAlive(parent) || !IsAlive(parent.agent) || !parent.agent.enabled) return;
        if (Vector3.Distance(transform.position, parent.transform.position) >= 1.2f) return;
        Hit(parent);
    }

    void Hit(ParentControl parent)
    {
        SetAnimTrigger("HammerAttack", true);
        parent.agent!.enabled = false;
        this.AttachTimer(0.4f, () => { if (IsAlive(parent)) parent.BeHit(); });
    }
}
