namespace Snackhouse.Game;

/// <summary>A listener of one signature was added to or removed from an event bound to another.</summary>
public sealed class ListenerException : Exception
{
    public ListenerException(string message) : base(message) { }
}
