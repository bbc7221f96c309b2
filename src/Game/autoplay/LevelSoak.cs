using System.Text.RegularExpressions;

namespace Snackhouse.Game;

/// <summary>
/// Many levels in one process, as a long session plays them: the real boot, the bot on every level,
/// the end screens answered. It counts the levels that ended, the errors and exceptions logged, and
/// keeps weak references to every object of every finished level so a caller can ask, after a full
/// collection, whether anything of a level outlived it. Used by the soak tool and the leak test.
/// </summary>
public sealed partial class LevelSoak : IDisposable
{
    public int levelsEnded { get; private set; }
    public int wins { get; private set; }
    public int errors { get; private set; }
    public int exceptions { get; private set; }
    public long frames { get; private set; }
    /// <summary>Each distinct error line (cut to 300 characters) with how often it was logged.</summary>
    public readonly Dictionary<string, int> errorLines = new(StringComparer.Ordinal);

    readonly List<(WeakReference obj, string what, int level)> levelObjects = new();
    readonly Action<LogLevel, string> sink;
    readonly Action<Scene> onLoaded;
    readonly Action<GameManager, bool> onEnded;
    int scenesLoaded;

    LevelSoak()
    {
        sink = (level, message) =>
        {
            if (level != LogLevel.Error) return;
            errors++;
            if (ExceptionName().IsMatch(message)) exceptions++;
            var line = message.Length > 300 ? message[..300] : message;
            errorLines[line] = errorLines.GetValueOrDefault(line) + 1;
        };
        onLoaded = Track;
        onEnded = (_, won) => { levelsEnded++; if (won) wins++; };
    }

    /// <summary>Boots the game in the booted engine (data and content folders already set) with the bot installed.</summary>
    public static LevelSoak Start(int seed)
    {
        var soak = new LevelSoak();
        Log.AddSink(soak.sink);
        SceneManager.sceneLoaded += soak.onLoaded;
        GameManager.LevelEnded += soak.onEnded;
        ContentFolders.Root = DataPaths.contentPath;
        Autoplay.Install(seed);
        if (!GameBoot.Start()) throw new InvalidOperationException("boot failed: " + GameBoot.LastError);
        return soak;
    }

    /// <summary>Steps 1/60 s frames until <paramref name="levels"/> levels have ended in all; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool PlayUntil(int levels, long maxFrames)
    {
        for (long f = 0; levelsEnded < levels; f++)
        {
            if (f >= maxFrames) return false;
            World.Step(1 / 60f);
            frames++;
        }
        return true;
    }

    /// <summary>Managed heap after a full, compacting collection.</summary>
    public static long HeapAfterFullCollection()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>
    /// Objects of scenes loaded before the last <paramref name="keepRecent"/> that are still alive
    /// after a full collection, with the level they came from. Call after <see cref="HeapAfterFullCollection"/>.
    /// </summary>
    public List<string> Survivors(int keepRecent = 1)
    {
        var alive = new List<string>();
        int newest = scenesLoaded - keepRecent;
        levelObjects.RemoveAll(e => !e.obj.IsAlive);
        foreach (var (obj, what, level) in levelObjects)
            if (level <= newest && obj.IsAlive) alive.Add($"{what} (scene load {level})");
        return alive;
    }

    void Track(Scene scene)
    {
        scenesLoaded++;
        // The references themselves must not grow without bound: forget the ones already collected.
        if (scenesLoaded % 8 == 0) levelObjects.RemoveAll(static e => !e.obj.IsAlive);
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.scene != scene) continue; // kept across loads on purpose
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var go = t.gameObject;
                levelObjects.Add((new WeakReference(go), $"{scene.name}/{go.name}", scenesLoaded));
                foreach (var c in go.GetComponents<Component>())
                    levelObjects.Add((new WeakReference(c), $"{scene.name}/{go.name}:{c.GetType().Name}", scenesLoaded));
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        SceneManager.sceneLoaded -= onLoaded;
        GameManager.LevelEnded -= onEnded;
    }

    [GeneratedRegex(@"\b\w+Exception\b")]
    private static partial Regex ExceptionName();
}
