namespace Snackhouse.Game;

/// <summary>
/// A panel that Escape may close (a settings or shop screen). When it is on top of the stack,
/// Escape pops it; <see cref="CanClose"/> false keeps it (a dialog that must be answered).
/// </summary>
public interface IClosablePanel : BasePanel
{
    bool CanClose { get; }
}
