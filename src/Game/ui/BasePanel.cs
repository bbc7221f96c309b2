namespace Snackhouse.Game;

/// <summary>A screen of the panel stack. The stack tells it when it is entered, covered, uncovered and left.</summary>
public interface BasePanel
{
    /// <summary>The root node of the panel's instance.</summary>
    Transform trans { get; }
    void OnEnter();
    void OnPause();
    void OnResume();
    void OnExit();
}
