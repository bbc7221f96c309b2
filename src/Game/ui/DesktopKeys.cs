using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Desktop conventions on top of the touch screens. Escape closes the top panel when it is an
/// <see cref="IClosablePanel"/> that can close (one that cannot swallows the key); otherwise, during play, it pauses: through <see cref="OpenPauseScreen"/>
/// when a pause screen (the settings panel) is plugged in, else by freezing the game's time, and a
/// second Escape resumes. (Enter and Space press a screen's <see cref="MainButton"/>: see the widgets.)
/// The boot adds this system; it lives until the next reset.
/// </summary>
public sealed class DesktopKeys : EngineSystem
{
    public override int Order => SystemOrder.DesktopKeys;

    /// <summary>
    /// Opens the pause screen when Escape is pressed in play. The screen should be an
    /// <see cref="IClosablePanel"/> that sets <see cref="Time.timeScale"/> to 0 while open, so Escape
    /// closes it again. Unset, Escape freezes and unfreezes the level itself.
    /// </summary>
    public static Action? OpenPauseScreen;

    /// <summary>True while Escape has frozen the level (without a pause screen).</summary>
    public static bool IsPaused { get; private set; }

    static DesktopKeys() => ResetRegistry.Register(typeof(DesktopKeys), static () => { OpenPauseScreen = null; IsPaused = false; });

    public override void Update()
    {
        if (IsPaused && !InPlay()) Resume(); // the level ended or changed under the pause
        if (!Input.GetKeyDown(KeyCode.Escape) || InputField.focused is not null) return;
        var panels = UIPanelManager.Existing;
        if (panels?.Top is IClosablePanel closable)
        {
            // A dialog that must be answered keeps Escape from reaching the level behind it.
            if (closable.CanClose) closable.Close();
            return;
        }
        if (IsPaused) { Resume(); return; }
        if (!InPlay()) return;
        if (OpenPauseScreen is { } open)
        {
            try { open(); }
            catch (Exception e) { Log.Exception(e, "pause screen"); }
            return;
        }
        Pause();
    }

    static void Pause()
    {
        IsPaused = true;
        Time.timeScale = 0f;
        PauseOverlay.SetShown(true, resume);
        Log.Info("paused (Escape resumes)");
    }

    static readonly Action resume = Resume;

    /// <summary>Play is on: the level's clock runs and it has not ended.</summary>
    public static bool InPlay() => GameManager.Current is { IsGameOver: false, GameSpeed: > 0f };

    static void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = 1f;
        PauseOverlay.SetShown(false, resume);
    }

    public override void Shutdown()
    {
        if (IsPaused) Resume();
    }
}
