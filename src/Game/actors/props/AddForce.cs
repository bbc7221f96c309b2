namespace Snackhouse.Game;

/// <summary>Pushes the object's rigid body once, on its first frame.</summary>
public class AddForce : Behaviour
{
    public Vector3 force;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Warning($"AddForce on '{name}': no rigid body to push");
            return;
        }
        body.AddForce(force);
    }
}
