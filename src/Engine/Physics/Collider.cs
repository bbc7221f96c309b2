namespace Snackhouse.Engine;

/// <summary>Base of the physics shapes. A trigger reports entries and never pushes.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
