namespace Snackhouse.Game;

/// <summary>Random draws the props need beyond the engine's (all through the engine's seeded source).</summary>
internal static class PropRandom
{
    /// <summary>A point uniformly inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere() => Random.onUnitSphere * MathF.Cbrt(Random.value);

    /// <summary>A uniformly random orientation.</summary>
    public static Quaternion Rotation()
    {
        float u1 = Random.value, u2 = Random.value * MathF.Tau, u3 = Random.value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
