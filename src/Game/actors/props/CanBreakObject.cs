namespace Snackhouse.Game;

/// <summary>
/// A breakable prop: replaced by its broken version when hit or cut. The broken version is copied and put
/// aside switched off while the level starts (its pieces' bodies made and parked), so breaking in play
/// switches it on where the prop stands instead of building it.
/// </summary>
public class CanBreakObject : Behaviour
{
    public BreakObjects? breakObjects;
    public bool UseThisRotation;
    public bool isDestroy = true;
    [NonSerialized] bool m_canBreak = true;
    [NonSerialized] BreakObjects? spare;

    // Made with the type (explicit static constructor), not on the play frame of the first break.
    static readonly Action<CanBreakObject> swap = static self => self.SwapForBroken();

    static CanBreakObject() { }

    /// <summary>True until breaking has begun.</summary>
    public bool canBreak { get => m_canBreak; set => m_canBreak = value; }

    protected override void Start()
    {
        var template = breakObjects;
        if (!IsAlive(template) || IsAlive(spare)) return;
        var t = transform;
        spare = Instantiate(template, t.position, UseThisRotation ? t.rotation : template.transform.rotation);
        // Woken once so its pieces get their bodies now, then set aside until the prop breaks.
        if (!spare.gameObject.activeSelf) spare.gameObject.SetActive(true);
        spare.gameObject.SetActive(false);
    }

    // A prop that goes unbroken takes its set-aside pieces with it.
    protected override void OnDestroy()
    {
        if (IsAlive(spare)) Destroy(spare.gameObject);
    }

    /// <summary>Starts breaking: after <paramref name="delayTime"/> the broken version takes this object's place. Once only.</summary>
    public void Break(float delayTime)
    {
        if (breakObjects is null || !canBreak) return;
        canBreak = false;
        this.ScheduleTimer(delayTime, this, swap);
    }

    void SwapForBroken()
    {
        var template = breakObjects;
        if (!IsAlive(template))
        {
            Log.Warning($"CanBreakObject '{name}': the broken template is gone");
            return;
        }
        var t = transform;
        var rot = UseThisRotation ? t.rotation : template.transform.rotation;
        BreakObjects broken;
        if (IsAlive(spare) && !spare.gameObject.activeSelf)
        {
            broken = spare;
            spare = null;
            // Switched on as a fresh copy would come up: the template's scale while it wakes if the
            // template is on, the prop's scale from then on.
            var bt = broken.transform;
            bt.SetPositionAndRotation(t.position, rot);
            bt.localScale = template.transform.localScale;
            if (template.gameObject.activeSelf) broken.gameObject.SetActive(true);
            bt.localScale = t.localScale;
        }
        else
        {
            broken = Instantiate(template, t.position, rot);
            broken.transform.localScale = t.localScale;
        }
        if (!broken.gameObject.activeSelf) broken.gameObject.SetActive(true);
        broken.AddForce(-Vector3.UnitY * 500f);
        broken.SetTriggerAndDestroy(2.5f);
        if (isDestroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
