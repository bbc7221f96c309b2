namespace Snackhouse.Game;

/// <summary>A breakable prop: replaced by its broken version when hit or cut.</summary>
public class CanBreakObject : Behaviour
{
    public BreakObjects? breakObjects;
    public bool UseThisRotation;
    public bool isDestroy = true;
    [NonSerialized] bool m_canBreak = true;

    public bool canBreak { get => m_canBreak; set => m_canBreak = value; }

    public void Break(float delayTime) { }
}
