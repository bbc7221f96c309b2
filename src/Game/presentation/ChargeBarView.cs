namespace Snackhouse.Game;

/// <summary>
/// Draws a charge bar: the horizontal scale of the child "fill" is the fill, shown through the
/// camera-facing bar of the <see cref="WorldLabel"/> on the same object.
/// </summary>
public class ChargeBarView : Behaviour
{
    public WorldLabel? bar;
    public Transform? fill;

    protected override void Awake()
    {
        bar ??= GetComponent<WorldLabel>();
        fill ??= transform.Find("fill");
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (bar is null) return;
        bar.fill = fill is null ? 0f : Mathf.Clamp01(fill.localScale.X);
    }
}
