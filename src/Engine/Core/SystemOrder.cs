namespace Snackhouse.Engine;

/// <summary>
/// The order in which engine systems run within each phase of a frame (lower first), in one table so
/// no two systems share a slot by accident. Systems not listed run at <see cref="Default"/> (physics).
/// </summary>
public static class SystemOrder
{
    /// <summary>Raw input fed since the last frame becomes this frame's state, before anyone reads it.</summary>
    public const int Input = -1000;
    /// <summary>Pointer routing to the widgets, right after input and before the game's updates.</summary>
    public const int Events = -900;
    /// <summary>Desktop keys of the game (Escape, pause), after the widgets had their keys.</summary>
    public const int DesktopKeys = -850;
    /// <summary>Audio sources advance before behaviours start new sounds.</summary>
    public const int Audio = -500;
    /// <summary>Systems without a place of their own.</summary>
    public const int Default = 0;
    public const int Timers = 80;
    public const int Tweens = 90;
    public const int Coroutines = 100;
    /// <summary>Agents move after the coroutines that gave them their destinations.</summary>
    public const int Navigation = 110;
    /// <summary>Poses follow the movement of this frame.</summary>
    public const int Animation = 200;
    /// <summary>The 3D world is drawn once everything moved.</summary>
    public const int Render = 1000;
    /// <summary>The UI over the world.</summary>
    public const int PaintUi = 2000;
    /// <summary>Full-screen messages over everything (a boot that failed).</summary>
    public const int Overlay = 100000;
}
