namespace Snackhouse.Engine;

/// <summary>What a pose channel offsets on its bone: local Euler degrees, local position metres, or local scale (added to 1).</summary>
public enum PoseProperty
{
    RotationX, RotationY, RotationZ,
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
}
