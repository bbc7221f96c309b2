namespace Snackhouse.Engine;

/// <summary>How a canvas is placed: over the whole screen, or in front of a camera (drawn like the overlay here).</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}
