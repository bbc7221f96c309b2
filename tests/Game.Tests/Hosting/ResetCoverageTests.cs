/*
 * Scans the engine and game assemblies by reflection and fails when a type holds changeable static
 * state but has no reset registered. Types come from AllTypes, which drops what the compiler
 * generated; MutableFieldsOf then picks the static fields that IsMutable judges able to change. A
 * type with such fields must either be a key of the allowed table or be known to ResetRegistry
 * once its static constructor has run. The test checks that a registration exists, not what the
 * reset does.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hosting;

/// <summary>
/// Every type of the engine and the game that keeps process-wide mutable state in statics must put
/// it back on a reset, through <see cref="ResetRegistry"/>. A new static without a reset fails here;
/// state that is deliberately process-long (caches of constants, locks, the clock) is listed below
/// with the reason.
/// </summary>
[Collection("World")]
public class ResetCoverageTests
{
    // Type full name -> why its statics need no reset.
    static readonly Dictionary<string, string> allowed = new()
    {
        ["Snackhouse.Engine.World"] = "cleared by World.Reset itself",
        ["Snackhouse.Engine.Time"] = "cleared by World.Reset itself",
        ["Snackhouse.Engine.SceneManager"] = "cleared by World.Reset itself",
        ["Snackhouse.Engine.ResetRegistry"] = "the registry",
        ["Snackhouse.Engine.BehaviourKind"] = "per-type cache of which steps a behaviour overrides",
        ["Snackhouse.Engine.SerializedFields"] = "per-type reflection cache",
        ["Snackhouse.Engine.SavedFieldTable"] = "per-type cache of saved fields by name",
        ["Snackhouse.Engine.JitterWarmup"] = "per-type reflection cache of the physics library's fields and collections",
        ["Snackhouse.Engine.NameTable"] = "shared strings of scene texts (immutable), per thread and bounded",
        ["Snackhouse.Engine.SceneReader"] = "spare readers kept for their table capacity, per thread",
        ["Snackhouse.Engine.CompiledSceneReader"] = "a spare reader kept for its table capacity, per thread; nested types by name; the last read's timing",
        ["Snackhouse.Engine.ComponentRegistry"] = "component types by name, registered once per assembly",
        ["Snackhouse.Engine.EngineObject"] = "id counter: ids only need to be unique within the process",
        ["Snackhouse.Engine.Scene"] = "handle counter: handles only need to be unique within the process",
        ["Snackhouse.Engine.StartupTimeline"] = "when the steps of the process start-up ended: one start-up per process",
        ["Snackhouse.Engine.NavGridSearch"] = "scratch buffers, overwritten by every search",
        ["Snackhouse.Engine.TriggerTracker"] = "scratch slot of one callback",
        ["Snackhouse.Engine.PhysicsSystem"] = "cleared by the system's Shutdown, which World.Reset runs",
        ["Snackhouse.Engine.MeshBuilder"] = "constant table",
        ["Snackhouse.Engine.Texture2D"] = "constant table",
        ["Snackhouse.Engine.Crc32"] = "constant table",
        ["Snackhouse.Engine.PrefsStore"] = "what the file system can do, probed once",
        ["Snackhouse.Engine.TextLayout"] = "the text measurer the backend plugs in for the process",
        ["Snackhouse.Engine.Font"] = "the default font record; its file is looked up in the current content folder on use",
        ["Snackhouse.Game.AudioClipLoader"] = "its loader stays registered with Resources for the process",
        ["Snackhouse.Game.CharacterAnimations"] = "constant tables",
        ["Snackhouse.Game.MyStream"] = "the scramble key, read once from the environment",
        ["Snackhouse.Game.UIBinder"] = "constant prefix table and per-type reflection cache",
        ["Snackhouse.Game.MyUI.GamePanel"] = "cache of constant clock strings",
        ["Snackhouse.Game.MyUI.ScreenTexts"] = "constant table",
        ["Snackhouse.Game.DesktopLocale"] = "constant table",
        ["Snackhouse.Game.LanguageNames"] = "constant table",
        ["Snackhouse.Game.LocalizationTable"] = "constant table",
        ["Snackhouse.Game.ConsentRegions"] = "constant table",
        ["Snackhouse.Game.BotWorkers"] = "the bot's worker threads, started once per process, and the switch to run without them (from the environment; tests that set it put it back)",
    };

    /// <summary>
    /// FullName is null for some constructed generic types; the empty string stands in because a
    /// dictionary lookup throws on a null key.
    /// </summary>
    internal static bool IsAllowed(Type t) => allowed.ContainsKey(t.FullName ?? "");

    /// <summary>
    /// One known type from each assembly locates it, and GetTypes also returns nested and private
    /// types, so a private helper class is checked like a public one.
    /// </summary>
    static IEnumerable<Type> AllTypes() =>
        new[] { typeof(World).Assembly, typeof(GameManager).Assembly }.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<') && !IsCompilerGeneratedNest(t));

    /// <summary>
    /// The attribute on an outer type is not repeated on types nested inside it, so the chain of
    /// declaring types is walked outwards until one carries it or none is left.
    /// </summary>
    static bool IsCompilerGeneratedNest(Type t)
    {
        for (var d = t.DeclaringType; d is not null; d = d.DeclaringType)
            if (d.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    /// <summary>A static field whose value can change while the game runs.</summary>
    internal static bool IsMutable(FieldInfo f)
    {
        if (f.IsLiteral) return false;
        // Compiler-made fields are skipped, except the backing field of an auto-property: `static
        // int Count { get; set; }` is stored in `<Count>k__BackingField` and is state like any
        // other.
        if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !f.Name.Contains("k__BackingField")) return false;
        // Without readonly the field can be reassigned, whatever its type, so even a plain int
        // counts from here on.
        if (!f.IsInitOnly) return true;
        // From here the field is readonly, and only what it refers to can change. Strings must be
        // ruled out before the last test, since string implements IEnumerable and would pass for a
        // collection.
        var t = f.FieldType;
        // A readonly field of an immutable value holds a constant.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return false;
        if (t == typeof(object)) return false; // a lock
        // Readonly fixes the reference, not the elements, so constant tables held in arrays count
        // as well and need an entry in the allowed table.
        if (t.IsArray) return true;
        // Collections and builders change in place.
        return t.GetInterfaces().Any(i => i == typeof(System.Collections.IEnumerable)) || t == typeof(System.Text.StringBuilder);
    }

    /// <summary>
    /// DeclaredOnly ties each field to the type that declares it, so a derived type is not blamed
    /// for a static of its base.
    /// </summary>
    static string[] MutableFieldsOf(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(IsMutable).Select(f => f.Name).ToArray();

    [Fact]
    public void EveryTypeWithMutableStaticsRegistersAReset()
    {
        var missing = new List<string>();
        foreach (var t in AllTypes())
        {
            var fields = MutableFieldsOf(t);
            // An entry exempts the whole type, including statics added to it later. Keys are full
            // names, so a nested type, written Outer+Inner, needs an entry of its own.
            if (fields.Length == 0 || allowed.ContainsKey(t.FullName!)) continue;
            if (t.IsGenericTypeDefinition)
            {
                // Generic holders register per closed type: close it over a type that uses it.
                var closed = AllTypes().Select(u => u.BaseType).FirstOrDefault(b => b is { IsGenericType: true } && b.GetGenericTypeDefinition() == t);
                if (closed is null) continue; // never used: nothing to reset
                // Static initialisers run lazily, so a type no earlier test touched may not have
                // registered yet. Running the constructor first keeps the result independent of
                // test order; it does nothing if the type is already initialised.
                RuntimeHelpers.RunClassConstructor(closed.TypeHandle);
                if (!ResetRegistry.IsRegistered(closed)) missing.Add($"{t.FullName} ({string.Join(", ", fields)})");
                // The open definition has no statics of its own to initialise, so it must not
                // reach the check below.
                continue;
            }
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            if (!ResetRegistry.IsRegistered(t)) missing.Add($"{t.FullName} ({string.Join(", ", fields)})");
        }
        // Failures are gathered and reported together, each as the type's full name followed by
        // its mutable fields in brackets.
        Assert.True(missing.Count == 0, "mutable statics without a reset in ResetRegistry:\n" + string.Join("\n", missing));
    }
}
