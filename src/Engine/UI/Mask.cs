namespace Snackhouse.Engine;

/// <summary>Clips the children to this node's rectangle (drawing and presses); its own graphic shows if <see cref="showMaskGraphic"/>.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
