namespace Snackhouse.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one fixed step: velocity change = force × 0.02 s ÷ mass.</summary>
    Force = 0,
    /// <summary>Velocity change = vector × 0.02 s, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>Velocity change = vector ÷ mass.</summary>
    Impulse = 1,
    /// <summary>Velocity change = vector.</summary>
    VelocityChange = 2,
}
