namespace Snackhouse.Game;

/// <summary>
/// The hiding boxes' flat rectangles read once, for a sweep that asks for many cells in one frame what
/// <see cref="NavMeshSourceTag.IsInVolumeRange"/> asks of the live boxes: the same boxes in the same
/// order with the same arithmetic, so the answers match, without walking every box's transforms per cell.
/// </summary>
internal sealed class BotVolumes
{
    NavMeshModifierVolume[] boxes = Array.Empty<NavMeshModifierVolume>();
    float[] minX = Array.Empty<float>(), maxX = Array.Empty<float>(), minZ = Array.Empty<float>(), maxZ = Array.Empty<float>();
    int count;

    /// <summary>Boxes read by the last <see cref="Read"/>.</summary>
    public int Count => count;

    /// <summary>Reads the registered boxes as they stand now.</summary>
    public void Read()
    {
        var list = NavMeshSourceTag.VolumeModifiers;
        if (boxes.Length < list.Count)
        {
            int n = Math.Max(list.Count, 2 * boxes.Length);
            boxes = new NavMeshModifierVolume[n];
            minX = new float[n]; maxX = new float[n]; minZ = new float[n]; maxZ = new float[n];
        }
        count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.area == NavMeshSourceTag.IgnoredArea) continue;
            var t = b.transform;
            var c = t.position + b.center;
            var s = t.lossyScale;
            float hx = MathF.Abs(b.size.X * s.X * 0.5f), hz = MathF.Abs(b.size.Z * s.Z * 0.5f);
            boxes[count] = b;
            minX[count] = c.X - hx; maxX[count] = c.X + hx;
            minZ[count] = c.Z - hz; maxZ[count] = c.Z + hz;
            count++;
        }
    }

    /// <summary>The first box read whose rectangle holds <paramref name="pos"/> (edges count), or none.</summary>
    public NavMeshModifierVolume? Find(Vector3 pos)
    {
        for (int i = 0; i < count; i++)
            if (pos.X >= minX[i] && pos.X <= maxX[i] && pos.Z >= minZ[i] && pos.Z <= maxZ[i]) return boxes[i];
        return null;
    }

    /// <summary>Lets go of the boxes (a level's end), so they are not kept alive.</summary>
    public void Forget()
    {
        Array.Clear(boxes, 0, count);
        count = 0;
    }
}
