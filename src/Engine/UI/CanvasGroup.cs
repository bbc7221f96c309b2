namespace Snackhouse.Engine;

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies every graphic under it;
/// <see cref="interactable"/> false disables the widgets under it; <see cref="blocksRaycasts"/> false
/// lets presses pass through everything under it. Groups combine with the groups above them unless
/// <see cref="ignoreParentGroups"/> is set. An invisible group (alpha 0) still takes presses while it blocks.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}
