namespace Snackhouse.Game;

/// <summary>An animal eater: multi-bite food, cuts food out of containers, must not eat the "Bottle".</summary>
public class AnimalControl : EaterControl
{
    /// <summary>The name of the trap object that must not be cut out.</summary>
    public const string BottleName = "Bottle";

    public float eatSnackDistance = 0.8f;
    public bool canCut;
    public bool canFat = true;

    /// <summary>Where the dead effect of a bitten snack shows on the animal.</summary>
    public static readonly Vector3 DeadEffectPos = new(0f, 0.84f, 1.1f);

    protected override void Start()
    {
        eatTime = 0.8f;
        base.Start();
    }

    protected override void Update()
    {
        base.Update();
        CheckColliderUpdate(ProbePoint(0.6f));
        EatCheckUpdate();
        if (canFat) ToFatUpdate();
        EatStateUpdate();
    }

    // ---- where the animal differs from the children ----------------------------------------

    /// <summary>The animal keeps pushing after the round is over.</summary>
    protected override bool ProbesAfterRound => true;

    /// <summary>A finished push on a breakable container breaks it; nothing is lifted and the tag stays on.</summary>
    protected override void ChargeComplete(NavMeshSourceTag tag)
    {
        if (!BreakContainer(tag, "ToTable", out _)) Lift(tag);
    }

    /// <summary>Multi-bite food stays in play after a bite, so BeEat is not looked at; the reach is in 3D.</summary>
    protected override bool PassesBy(BaseControl snack, Vector3 here) =>
        Vector3.Distance(here, snack.transform.position) > eatSnackDistance;

    protected override void Bite(BaseControl snack) => EatSnake(snack);

    protected override Transform? FoodOf(Transform snack) => snack.childCount > 0 ? snack.GetChild(0) : null;

    // ---- eating ----------------------------------------------------------------------------

    public void EatSnake(BaseControl? snack)
    {
        if (!CanBite(snack)) return;

        if (snack.PlayerHealth >= 2)
        {
            // Dirt means nothing to the animal: every protected bite burns, for a second.
            ProtectedBite(snack, dirty: false, burnTime: 1f);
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
            if (BreakContainer(snack, null, out bool broke))
            {
                if (broke) this.ScheduleTimer(0.4f, (self: this, snack), static s => s.self.CutOutcome(s.snack));
                return;
            }
        }

        Swallow(snack);
    }

    void CutOutcome(BaseControl snack)
    {
        if (!IsAlive(snack)) return;
        if (snack.gameObject.name != BottleName)
        {
            // The food went with its broken container; it still counts as eaten.
            Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, this, snack);
            return;
        }
        var follower = FindObjectOfType<FllowObject>();
        if (follower is not null) follower.enabled = false;
        SetFearingAnim();
        this.ScheduleTimer(1.5f, this, static self =>
        {
            self.anim?.SetTrigger("Fear");
            var model = self.Model;
            if (!IsAlive(model)) return;
            model.DoMove(self.transform.position + new Vector3(0f, 6f, -6f), 0.5f)
                .SetEase(Ease.Linear)
                .OnComplete(model, static m => { if (IsAlive(m)) m.gameObject.SetActive(false); });
        });
        this.ScheduleTimer(2f, this, static _ => GameManager.Current?.GameFaild(""));
    }

    public void ToFatUpdate() => EaterSteps.ShowFat(smrs, ref tempValue, FatValue, Time.deltaTime);
}
