using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>A smoothed path: corners from the start to the end. Reuse one instance to stay allocation-free.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] cornerBuffer;
    internal int count;

    public NavMeshPath() : this(16) { }

    internal NavMeshPath(int capacity) { cornerBuffer = new Vector3[Math.Max(2, capacity)]; }

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;
    public int cornerCount => count;

    /// <summary>A new array of the corners; use <see cref="GetCornersNonAlloc"/> on hot paths.</summary>
    public Vector3[] corners
    {
        get
        {
            var a = new Vector3[count];
            Array.Copy(cornerBuffer, a, count);
            return a;
        }
    }

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)count ? cornerBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, count);
        Array.Copy(cornerBuffer, results, n);
        return n;
    }

    /// <summary>Length of the polyline through the corners.</summary>
    public float length
    {
        get
        {
            float s = 0f;
            for (int i = 1; i < count; i++) s += Vector3.Distance(cornerBuffer[i - 1], cornerBuffer[i]);
            return s;
        }
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (count == cornerBuffer.Length) Array.Resize(ref cornerBuffer, count * 2);
        cornerBuffer[count++] = p;
    }

    internal void CopyFrom(NavMeshPath o)
    {
        if (cornerBuffer.Length < o.count) cornerBuffer = new Vector3[o.cornerBuffer.Length];
        Array.Copy(o.cornerBuffer, cornerBuffer, o.count);
        count = o.count;
        status = o.status;
    }
}
