namespace Snackhouse.Game;

/// <summary>The broken version of a prop: pieces that fall, drop through the floor and vanish.</summary>
public class BreakObjects : Behaviour
{
    [NonSerialized] public Collider[] mcs = Array.Empty<Collider>();
    [NonSerialized] public Rigidbody[] rigis = Array.Empty<Rigidbody>();
    [NonSerialized] public bool isSetTrigger;

    public void AddForce(Vector3 force) { }
    public void SetTriggerAndDestroy(float desTime = 2f) { }
}
