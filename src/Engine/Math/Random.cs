using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// The one random source of the run. Seeded by --seed so autoplay runs repeat exactly;
/// integer ranges exclude the maximum, float ranges include it.
/// </summary>
public static class Random
{
    static System.Random rng = new(Environment.TickCount);

    public static void InitState(int seed) => rng = new System.Random(seed);

    /// <summary>Unseeded again, as a new process starts.</summary>
    internal static void Reset() => rng = new System.Random(Environment.TickCount);

    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    public static float value => (float)rng.NextDouble();

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = value * MathF.PI * 2f, r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = value * MathF.PI * 2f, r = MathF.Sqrt(1f - z * z);
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }
}
