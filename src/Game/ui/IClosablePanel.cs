namespace Snackhouse.Game;

/// <summary>
/// A panel that Escape may close (a settings or shop screen). When it is on top of the stack,
/// Escape closes it (<see cref="Close"/>); <see cref="CanClose"/> false keeps it (a dialog that must be answered).
/// </summary>
public interface IClosablePanel : BasePanel
{
    bool CanClose { get; }

    /// <summary>Leaves the panel as its own back or close button does; unless a panel says otherwise, it is taken off the stack.</summary>
    void Close() => UIPanelManager.Existing?.PopPanel();
}
