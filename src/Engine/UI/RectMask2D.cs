namespace Snackhouse.Engine;

/// <summary>Clips the children to this node's rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Behaviour
{
}
