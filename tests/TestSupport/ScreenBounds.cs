/*
 * Projects the eight corners of each renderer's bounds through the camera and returns the pixel
 * box around them, which can be looser than the drawn shape.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>Where a 3D object shows on the screen: the box around its drawn parts, in pixels (origin bottom left).</summary>
public static class ScreenBounds
{
    public static Rect Of(GameObject model, Camera camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in model.GetComponentsInChildren<Renderer>(false))
        {
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                // The bits of i pick max over min per axis: i = 5 is max X, min Y, max Z.
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var p = camera.WorldToScreenPoint(corner);
                if (p.Z <= 0f) throw new InvalidOperationException($"{model.name} is behind the camera");
                x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X);
                y0 = Math.Min(y0, p.Y); y1 = Math.Max(y1, p.Y);
            }
        }
        // Without renderers x1 is still float.MinValue, so this throws; zero width does too.
        if (x1 <= x0) throw new InvalidOperationException($"{model.name} draws nothing");
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
