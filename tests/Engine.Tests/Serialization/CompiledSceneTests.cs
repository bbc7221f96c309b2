using System.Numerics;
using System.Text;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Serialization;

[Serializable]
public sealed class Link
{
    public Link? next;
}

public sealed class LinkHolder : Component
{
    public Link? head;
}

/// <summary>
/// A scene's compiled form builds what its JSON builds: the same objects, values, references and
/// error lines; files that do not read cleanly get no compiled form, and bytes that do not fit this
/// build build nothing, so the JSON is read instead.
/// </summary>
[Collection("World")]
public class CompiledSceneTests
{
    public CompiledSceneTests() => Fresh();

    static void Fresh()
    {
        World.Reset();
        ComponentRegistry.Register(typeof(CompiledSceneTests).Assembly);
        SceneFile.Assets = assets;
    }

    sealed class Assets : IAssetResolver
    {
        public readonly Dictionary<string, Asset> byPath = new() { ["Samples/One"] = new Sample { name = "s" } };
        public Asset? Load(string path, Type type) => byPath.TryGetValue(path, out var a) && type.IsInstanceOfType(a) ? a : null;
        public string? PathOf(Asset asset) => byPath.FirstOrDefault(p => p.Value == asset).Key;
    }

    static readonly Assets assets = new();

    // Every kind of saved value, references backwards and forwards, an inactive object, a disabled
    // behaviour, a UI node and tags and layers: the file a written tree gives.
    static string EveryKindOfValue()
    {
        World.BeginBuild();
        List<GameObject> roots;
        try
        {
            var (root, child, off) = SampleTree.Make();
            var a = root.AddComponent<Holder>();
            var b = child.AddComponent<Holder>();
            b.enabled = false;
            a.speed = 2.5f; a.count = -7; a.label = "héllo \"q\" 招牌"; a.flag = true; a.mood = Mood.Sleepy;
            a.v2 = new Vector2(1, 2); a.v3 = new Vector3(3, 4, 5); a.v4 = new Vector4(6, 7, 8, 9);
            a.rot = Rotation.Euler(0, 45, 0); a.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            a.numbers = new() { 1, 2, 3 }; a.weights = new[] { 0.5f, float.PositiveInfinity, -0f };
            a.stats = new Stats { hp = 9, tags = new() { "x", "y" }, offset = Vector3.UnitY };
            a.range = new Range2 { min = 1, max = 2 };
            a.target = off; a.peer = b; a.anchor = child.transform; a.group = new() { child, off };
            a.sample = (Sample)assets.byPath["Samples/One"]; a.Hidden = 4f;
            b.label = "peer"; b.peer = a;
            child.AddComponent<Marker>().value = 11;
            roots = SceneManager.GetActiveScene().GetRootGameObjects().ToList();
            return SceneFile.Write(roots);
        }
        finally
        {
            World.Reset();
            Fresh();
        }
    }

    static byte[] Compiled(string json) =>
        SceneCompiler.Compile(json, out var why) ?? throw new Xunit.Sdk.XunitException($"did not compile: {why}");

    /// <summary>Reads a file both ways in fresh worlds: what each built, written back, and the error lines each logged.</summary>
    static ((string text, string[] errors) json, (string text, string[] errors) compiled) BothWays(string json)
    {
        var bytes = Compiled(json);
        Fresh();
        (string, string[]) fromJson;
        using (var log = new LogCapture()) fromJson = (SceneFile.Write(SceneFile.Load(json, "a.json")), log.Errors.ToArray());
        Fresh();
        (string, string[]) fromCompiled;
        using (var log = new LogCapture())
        {
            var roots = CompiledSceneReader.Read(bytes, "a.json", null) ?? throw new Xunit.Sdk.XunitException("compiled form not read");
            fromCompiled = (SceneFile.Write(roots), log.Errors.ToArray());
        }
        return (fromJson, fromCompiled);
    }

    [Fact]
    public void The_compiled_form_builds_what_the_file_builds()
    {
        var json = EveryKindOfValue();
        var (fromJson, fromCompiled) = BothWays(json);
        Assert.Empty(fromCompiled.errors);
        Assert.Equal(json, fromJson.text);
        Assert.Equal(json, fromCompiled.text);

        // Woken once, with every field and reference already in place; the built tree is the active scene's.
        var root = Assert.Single(SceneManager.GetActiveScene().roots);
        var a = root.GetComponent<Holder>()!;
        Assert.Equal(2.5f, a.speedAtAwake);
        Assert.Equal("peer", a.peerLabelAtAwake);
        Assert.True(a.isActiveAndEnabled);
        Assert.False(root.transform.Find("Child")!.GetComponent<Holder>()!.enabled);
        Assert.False(root.transform.Find("Off")!.gameObject.activeInHierarchy);
        Assert.Same(assets.byPath["Samples/One"], a.sample);
        Assert.True(BitConverter.SingleToInt32Bits(a.weights[2]) < 0); // -0 stays -0
    }

    // Files that compile, whose loads report a mistake: both ways report the same line and build the rest.
    [Fact]
    public void An_asset_many_fields_name_is_each_files_own_in_reads_one_after_another()
    {
        assets.byPath["Samples/Two"] = new Sample { name = "t" };
        string json;
        World.BeginBuild();
        try
        {
            var root = new GameObject("root");
            for (int i = 0; i < 3; i++)
            {
                var child = new GameObject("c" + i);
                child.transform.SetParent(root.transform, false);
                child.AddComponent<Holder>().sample = (Sample)assets.byPath["Samples/One"];
            }
            json = SceneFile.Write(SceneManager.GetActiveScene().GetRootGameObjects().ToList());
        }
        finally { World.Reset(); Fresh(); }
        // The same file but for the asset: its path takes the same place in the second file's strings.
        var first = Compiled(json);
        var second = Compiled(json.Replace("Samples/One", "Samples/Two", StringComparison.Ordinal));

        foreach (var (bytes, expected) in new[] { (first, "Samples/One"), (second, "Samples/Two"), (first, "Samples/One") })
        {
            Fresh();
            var roots = CompiledSceneReader.Read(bytes, "a.json", null) ?? throw new Xunit.Sdk.XunitException("compiled form not read");
            var holders = Assert.Single(roots).GetComponentsInChildren<Holder>();
            Assert.Equal(3, holders.Length);
            Assert.All(holders, h => Assert.Same(assets.byPath[expected], h.sample));
        }
    }

    public static TheoryData<string> LoadTimeMistakes => new()
    {
        """{"type": "Holder", "fields": {"sample": {"asset": "Missing/Thing"}, "label": "ok"}}""",
        """{"type": "Holder", "fields": {"peer": {"ref": 3, "component": "Holder"}, "label": "ok"}}""",
        """{"type": "Holder", "fields": {"anchor": {"ref": 1, "path": "Nowhere"}, "label": "ok"}}""",
        """{"type": "Holder", "fields": {"peer": {"ref": 1}, "label": "ok"}}""",
    };

    [Theory]
    [MemberData(nameof(LoadTimeMistakes))]
    public void Mistakes_found_at_load_are_reported_as_the_file_reports_them(string component)
    {
        var json = $$$"""
        {"objects": [
          {"id": 1, "name": "Root", "children": [
            {"name": "Bad", "components": [{{{component}}}]},
            {"id": 3, "name": "Good", "components": [{"type": "Marker", "fields": {"value": 7}}]}]}
        ]}
        """;
        var (fromJson, fromCompiled) = BothWays(json);
        var error = Assert.Single(fromJson.errors);
        Assert.Equal(new[] { error }, fromCompiled.errors);
        Assert.Equal(fromJson.text, fromCompiled.text);
        Assert.Contains("\"label\": \"ok\"", fromCompiled.text);
    }

    // Whatever the JSON reader would report, or the compiled form does not carry, stays JSON only.
    public static TheoryData<string> NotCompiled => new()
    {
        """{"objects": [{"name": "A", "components": [{"type": "NoSuchThing"}]}]}""",
        """{"objects": [{"name": "A", "components": [{"type": "Holder", "fields": {"nosuch": 1}}]}]}""",
        """{"objects": [{"name": "A", "components": [{"type": "Holder", "fields": {"speed": "fast"}}]}]}""",
        """{"objects": [{"name": "A", "components": [{"type": "Holder", "fields": {"peer": {"ref": 404}}}]}]}""",
        """{"objects": [{"id": 1, "name": "A"}, {"id": 1, "name": "B"}]}""",
        """{"objects": [{"name": "A", "layer": 40}]}""",
        """{"objects": [{"name": "A", "transform": {"position": [1, 2]}}]}""",
        """{"objects": [{"prefab": "Props/Lamp"}]}""",
        """{"format": 99, "objects": []}""",
        """{"objects": "none"}""",
        """{ not json""",
    };

    [Theory]
    [MemberData(nameof(NotCompiled))]
    public void Files_that_do_not_read_cleanly_get_no_compiled_form(string json)
    {
        Assert.Null(SceneCompiler.Compile(json, out var why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Bytes_that_do_not_fit_this_build_build_nothing()
    {
        var bytes = Compiled(EveryKindOfValue());
        // A field whose type has changed since the form was made (same length, so the table still reads).
        var moved = Replace(bytes, "System.Single", "System.Double");
        // Cut short halfway through the objects.
        var cut = bytes[..(bytes.Length * 2 / 3)];
        var other = (byte[])bytes.Clone();
        other[4] = 99; // another version
        foreach (var (what, data) in new[] { ("moved", moved), ("cut", cut), ("version", other) })
        {
            Fresh();
            using var log = new LogCapture();
            Assert.Null(CompiledSceneReader.Read(data, "a.json", null));
            Assert.Empty(SceneManager.GetActiveScene().roots);
            Assert.Empty(log.Errors);
            if (what != "version") Assert.Contains(log.Warnings, w => w.StartsWith("a.json: compiled form", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_string_place_past_the_files_own_table_is_damage_even_after_a_bigger_file()
    {
        var big = Compiled(EveryKindOfValue());
        // One object whose name is the fifth string of a file that holds one (and a tail, so every count fits).
        var small = new List<byte>();
        small.AddRange(CompiledScene.Magic.ToArray());
        small.AddRange(new byte[] { CompiledScene.Version & 0xff, CompiledScene.Version >> 8 });
        small.AddRange(new byte[] { 1, 1, (byte)'a', 0 });      // strings: "a"; no types
        small.AddRange(new byte[] { 1, 1, 0, 0 });              // one object, one top object, no ids, no field blocks
        small.AddRange(new byte[] { 0, 5, 0, 0, 0 });           // top, named by string place 5, no flags, children or components
        small.AddRange(new byte[16]);
        foreach (var (data, reads) in new[] { (big, true), (small.ToArray(), false) })
        {
            Fresh();
            using var log = new LogCapture();
            var roots = CompiledSceneReader.Read(data, "a.json", null);
            Assert.Equal(reads, roots is not null);
            if (!reads)
            {
                Assert.Empty(SceneManager.GetActiveScene().roots);
                Assert.Contains(log.Warnings, w => w.StartsWith("a.json: compiled form damaged", StringComparison.Ordinal));
            }
        }
    }

    static byte[] Replace(byte[] bytes, string from, string to)
    {
        var f = Encoding.UTF8.GetBytes(from);
        var copy = (byte[])bytes.Clone();
        int at = copy.AsSpan().IndexOf(f);
        Assert.True(at >= 0, $"'{from}' not in the bytes");
        Encoding.UTF8.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    [Fact]
    public void A_bundle_keeps_both_forms_and_builds_each_scene_as_written()
    {
        var json = EveryKindOfValue();
        var bundle = SceneBundle.LoadFromMemory(SceneBundle.Build(new Dictionary<string, string> { ["s"] = json, ["odd"] = """{"objects": [{"prefab": "Nope"}]}""" }, compiled: true), "t")!;
        try
        {
            Assert.Equal(new[] { "index.json", "odd.json", "s.bin", "s.json" }, bundle.GetAllAssetNames());
            using var log = new LogCapture();
            Assert.True(SceneManager.LoadSceneImmediate("s"));
            Assert.Empty(log.Errors);
            Assert.Equal(json, SceneFile.Write(SceneManager.GetActiveScene().GetRootGameObjects()));
            Assert.True(SceneManager.LoadSceneImmediate("odd")); // JSON only: read as before, its mistake reported
            Assert.Contains(log.Errors, e => e.Contains("prefab 'Nope'"));
        }
        finally { bundle.Unload(); }
    }

    [Fact]
    public void A_compiled_entry_of_no_listed_scene_is_refused_at_open()
    {
        var bytes = SceneBundle.Build(new Dictionary<string, string> { ["s"] = """{"objects": [{"name": "A"}]}""" }, compiled: true);
        // "s.bin" renamed "x.bin" (same length) in the local header and the directory: a form no listed scene owns.
        var from = Encoding.UTF8.GetBytes("s.bin");
        var to = Encoding.UTF8.GetBytes("x.bin");
        int renamed = 0;
        for (int i = 0; i + from.Length <= bytes.Length; i++)
            if (bytes.AsSpan(i, from.Length).SequenceEqual(from)) { to.CopyTo(bytes, i); renamed++; }
        Assert.Equal(2, renamed);
        Assert.Null(SceneBundle.LoadFromMemory(bytes, "t", out var error));
        Assert.Contains("entries do not match the index", error);
        Assert.False(SceneManager.CanLoad("s"));
    }

    // A compiled scene written by hand: one object with a LinkHolder whose chain of links is `depth` long.
    static byte[] Chain(int depth)
    {
        static void V(List<byte> o, int v) { while (v >= 0x80) { o.Add((byte)(v | 0x80)); v >>= 7; } o.Add((byte)v); }
        byte[] value = [0]; // the last link's next: null
        for (int i = 0; i < depth; i++)
        {
            var link = new List<byte>();
            V(link, 2); V(link, 1); V(link, 0); V(link, value.Length); // a Link (type 1, + 1), one field (next) of that many bytes
            link.AddRange(value);
            value = link.ToArray();
        }
        var f = new List<byte>();
        f.AddRange("SHSC"u8.ToArray());
        f.AddRange(BitConverter.GetBytes(CompiledScene.Version));
        V(f, 5);
        foreach (var t in new[] { "A", "LinkHolder", "head", typeof(Link).FullName!, "next" })
        {
            var bytes = Encoding.UTF8.GetBytes(t);
            V(f, bytes.Length);
            f.AddRange(bytes);
        }
        V(f, 2);
        f.Add(1); V(f, 1); V(f, 1); V(f, 2); V(f, 3); // a component type, LinkHolder: head, a Link
        f.Add(0); V(f, 3); V(f, 1); V(f, 4); V(f, 3); // a nested type, Link: next, a Link
        V(f, 1); V(f, 1); V(f, 0); V(f, 1);           // one object, one top, no ids, one field block
        V(f, 0); V(f, 1); V(f, 0); V(f, 0); V(f, 1);  // at the top, "A", no flags, no children, one component
        V(f, 0); V(f, CompiledScene.HasFields);       // a LinkHolder with fields
        V(f, 1); V(f, 0); V(f, value.Length);         // one field: head
        f.AddRange(value);
        return f.ToArray();
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(1000, false)] // deeper than any scene file can be: refused before the stack runs out
    public void Nested_values_are_read_to_a_bounded_depth(int depth, bool reads)
    {
        using var log = new LogCapture();
        var roots = CompiledSceneReader.Read(Chain(depth), "deep.json", null);
        if (!reads)
        {
            Assert.Null(roots);
            Assert.Empty(SceneManager.GetActiveScene().roots);
            Assert.Contains(log.Warnings, w => w.Contains("nested deeper"));
            return;
        }
        var holder = Assert.Single(roots!).GetComponent<LinkHolder>()!;
        int n = 0;
        for (var l = holder.head; l is not null; l = l.next) n++;
        Assert.Equal(depth, n);
    }
}
