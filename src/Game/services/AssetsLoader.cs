using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Built-in resources by path (content/Resources): texts as string (files *.json, *.txt, *.csv),
/// raw bytes, prefabs as GameObject templates, and assets through the scene files' asset resolver.
/// A <see cref="Provider"/> set by the platform is asked first.
/// </summary>
public static class AssetsLoader
{
    static AssetsLoader()
    {
        ComponentRegistry.Register(typeof(AssetsLoader).Assembly);
        ResetRegistry.Register(typeof(AssetsLoader), () => Provider = null);
    }

    /// <summary>Another resource system (path, type) → object or null; asked before the files.</summary>
    public static Func<string, Type, object?>? Provider { get; set; }

    /// <summary>The resource of type <typeparamref name="T"/> at <paramref name="path"/>, or null (with a warning).</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? found = Provider?.Invoke(path, typeof(T));
        found ??= typeof(T) switch
        {
            var t when t == typeof(string) => ReadText(path),
            var t when t == typeof(byte[]) => ReadBytes(path),
            var t when t == typeof(GameObject) => SceneFile.LoadPrefab(path),
            var t when typeof(Asset).IsAssignableFrom(t) => SceneFile.Assets?.Load(path, t),
            _ => null,
        };
        if (found is not T result)
        {
            Log.Warning($"resource '{path}' ({typeof(T).Name}) not found");
            return null;
        }
        return result;
    }

    static string? ReadText(string path)
    {
        var f = ContentFolders.FindResourceFile(path, ".json", ".txt", ".csv", "");
        return f is null ? null : File.ReadAllText(f);
    }

    static byte[]? ReadBytes(string path)
    {
        var f = ContentFolders.FindResourceFile(path, "", ".bytes", ".png", ".wav");
        return f is null ? null : File.ReadAllBytes(f);
    }
}
