namespace Snackhouse.Game;

/// <summary>Bobs the exit arrow between <see cref="minY"/> and <see cref="maxY"/> above where it started.</summary>
public class ArrorAnimator : Behaviour
{
    [NonSerialized] public Vector3 pos;
    public float minY = 1.3f;
    public float maxY = 1.7f;
    public float speed = 3.5f;

    protected override void Start() => pos = transform.position;

    protected override void Update()
    {
        float k = MathF.Abs(MathF.Sin(Time.time * speed));
        transform.position = pos + Vector3.UnitY * Mathf.Lerp(minY, maxY, k);
    }
}
