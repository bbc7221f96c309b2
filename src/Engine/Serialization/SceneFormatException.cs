namespace Snackhouse.Engine;

/// <summary>A value of a scene file that does not fit its field.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string message) : base(message) { }
}
