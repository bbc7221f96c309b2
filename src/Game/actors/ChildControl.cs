namespace Snackhouse.Game;

/// <summary>The child eater: charges and flings furniture, eats snacks, carries a weapon and grows fat.</summary>
public class ChildControl : EaterControl
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<ChildControl> endAfterHardBite = static self =>
    {
        var g = GameManager.Current;
        if (g is null) return;
        if (self.IsLocalPlayer.Value) g.GameFaild("");
        else g.GameWin("Win");
    };
    static readonly Action<ParentControl> hitParent = static p => { if (IsAlive(p)) p.BeHit(); };
    static ChildControl() { } // explicit, so the fields above are made with the first ChildControl, as the level builds

    [NonSerialized] public Vector3 weaponPos;
    [NonSerialized] public Vector3 weapomEuler;
    [NonSerialized] BindableProperty<EWeapon>? weapomType;
    [NonSerialized] public Dictionary<EWeapon, GameObject> hasWeaponDict = new();
    [NonSerialized] GameObject? m_Hammer = null;
    [NonSerialized] public MyTimer HammerTimer = new(10f);
    [NonSerialized] BindableProperty<bool>? m_IsHammer;
    [NonSerialized] public bool noCheck;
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

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        _ = IsHammer;
        IsHammer.Value = false;
    }

    protected override void Update()
    {
        base.Update();
        checkPos = ProbePoint(0.4f);
        CheckColliderUpdate(checkPos);
        EatCheckUpdate();
        ToFatUpdate();
        EatStateUpdate();
        HitParent();
        var isHammer = IsHammer;
        if (isHammer.Value)
        {
            HammerTimer.OnUpdate(Time.deltaTime * (GameManager.Current?.GameSpeed ?? 0f));
            if (HammerTimer.IsFinish) isHammer.Value = false;
        }
        if (anim is not null)
            anim.SetFloat(EaterSteps.RunIndex, Mathf.Lerp(anim.GetFloat(EaterSteps.RunIndex), isHammer.Value ? 1f : 0f, Time.deltaTime * 5f));
    }

    // ---- where this child differs from the other eaters ------------------------------------

    protected override bool ChecksPaused => noCheck;

    /// <summary>With a weapon, a breakable object is broken at once instead of charged.</summary>
    protected override bool BreakAtTouch(NavMeshSourceTag tag) => IsHammer.Value && BreakContainer(tag, "HammerAttack", out _);

    /// <summary>On a level where dirt kills, a dirty bite ends the round: lost for the player, won for a rival.</summary>
    protected override void ReactToProtectedBite(BaseControl snack, bool dirty)
    {
        if (!dirty || GameManager.Current is not { eatDirtyDead: true })
        {
            base.ReactToProtectedBite(snack, dirty);
            return;
        }
        SetDeadAnim();
        snack.gameObject.SetActive(false);
        this.ScheduleTimer(2f, this, endAfterHardBite);
    }

    /// <summary>
    /// Where dirt kills, the child that bit a dirty snack stays down (it is dying). A peppered bite on
    /// such a level only holds it for the usual time: staying frozen for the rest of the round after
    /// breathing fire would leave the player unable to move.
    /// </summary>
    protected override bool RisesAfterProtectedBite(bool dirty) => !(dirty && GameManager.Current is { eatDirtyDead: true });

    // ---- eating ----------------------------------------------------------------------------

    public void EatSnack(BaseControl? snack) => BiteWhole(snack);

    public void ToFatUpdate() => EaterSteps.ShowFat(smrs, ref tempValue, FatValue, Time.deltaTime);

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
        var gm = GameManager.Current;
        if (gm is null || gm.IsGameOver || !IsHammer.Value) return;
        var parent = gm.parentCtrl;
        if (!IsAlive(parent) || !IsAlive(parent.agent) || !parent.agent.enabled) return;
        if (Vector3.Distance(transform.position, parent.transform.position) >= 1.2f) return;
        Hit(parent);
    }

    void Hit(ParentControl parent)
    {
        SetAnimTrigger("HammerAttack", true);
        parent.agent!.enabled = false;
        this.ScheduleTimer(0.4f, parent, hitParent);
    }
}
