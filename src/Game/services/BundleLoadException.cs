namespace Snackhouse.Game;

/// <summary>A bundle, or the manifest, could not be opened; the message ends with the file's path.</summary>
public sealed class BundleLoadException : Exception
{
    public string path { get; }

    public BundleLoadException(string message, string path) : base(message) { this.path = path; }
}
