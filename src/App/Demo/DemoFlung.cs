using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.App.Demo;

/// <summary>Throws its object up in an arc, spinning, over and over (a lifted piece of furniture).</summary>
public sealed class DemoFlung : Behaviour
{
    public float period = 1.6f;
    public float height = 1.4f;
    public Vector3 travel = new(0.9f, 0f, -0.4f);

    Vector3 start;

    protected override void Start() => start = transform.position;

    protected override void Update()
    {
        float t = Time.time % period / period;
        transform.position = start + travel * t + new Vector3(0f, 4f * height * t * (1f - t), 0f);
        transform.rotation = Rotation.Euler(t * 360f, t * 200f, 0f);
    }
}
