namespace Snackhouse.Game;

/// <summary>A breakable prop: replaced by its broken version when hit or cut.</summary>
public class CanBreakObject : Behaviour
{
    public BreakObjects? breakObjects;
    public bool UseThisRotation;
    public bool isDestroy = true;
    [NonSerialized] bool m_canBreak = true;

    /// <summary>True until breaking has begun.</summary>
    public bool canBreak { get => m_canBreak; set => m_canBreak = value; }

    /// <summary>Starts breaking: after <paramref name="delayTime"/> the broken version takes this object's place. Once only.</summary>
    public void Break(float delayTime)
    {
        if (breakObjects is null || !canBreak) return;
        canBreak = false;
        this.ScheduleTimer(delayTime, this, static self => self.SwapForBroken());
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
        var broken = Instantiate(template, t.position, rot);
        broken.transform.localScale = t.localScale;
        if (!broken.gameObject.activeSelf) broken.gameObject.SetActive(true);
        broken.AddForce(-Vector3.UnitY * 500f);
        broken.SetTriggerAndDestroy(2.5f);
        if (isDestroy) Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
