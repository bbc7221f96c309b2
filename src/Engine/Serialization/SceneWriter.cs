/*
 * Turns live object trees into indented JSON text in two passes over the same roots. The first
 * pass gives ids to game objects and their components, and the second builds the JSON nodes and
 * looks those ids up, so a reference can point at an object that is written later. Each Write call
 * makes its own instance, so numbering starts at 1 and the caches last for one document. Field
 * values go through FieldCodec, which is handed this writer as its context, with Reference and
 * Asset there for links to other objects and to assets.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>Live object trees to scene JSON. Ids are given depth-first, so the same tree gives the same text.</summary>
internal sealed class SceneWriter : FieldCodec.IWriteContext
{
    public const int FormatVersion = 1;

    /// <summary>
    /// Keyed by identity, so two objects that compare equal still get separate ids. Transforms and
    /// destroyed components have no entry.
    /// </summary>
    readonly Dictionary<EngineObject, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly IAssetResolver? assets;
    /// <summary>
    /// Path of the game object whose components are being written, such as "Level/Door/Handle".
    /// Only the warnings in Reference and Asset read it.
    /// </summary>
    string where = "";
    int nextId = 1;

    SceneWriter(IAssetResolver? assets) { this.assets = assets; }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IndentSize = 1 };

    public static string Write(IReadOnlyList<GameObject> roots, IAssetResolver? assets)
    {
        var w = new SceneWriter(assets);
        // Every root is numbered before any is written; otherwise a field pointing into a later
        // root would find no id and be written as null.
        foreach (var r in roots) w.Number(r);
        var objects = new JsonArray();
        foreach (var r in roots) objects.Add(w.Object(r, ""));
        var doc = new JsonObject { ["format"] = FormatVersion, ["objects"] = objects };
        // The JSON writer may use the platform's line ending, so it is normalised to keep the text
        // the same on every system. Line breaks inside string values are escaped, so this changes
        // layout only.
        return Compact(doc.ToJsonString(Indented).Replace("\r\n", "\n")) + "\n";
    }

    /// <summary>
    /// Needs whitespace after the opening bracket and at least one number, so empty arrays and
    /// arrays holding objects do not match. An array spread over lines as 1, 2.5, -3 becomes [1,
    /// 2.5, -3].
    /// </summary>
    static readonly System.Text.RegularExpressions.Regex NumberArray =
        new(@"\[\s+((?:-?\d[\d.eE+-]*,\s+)*-?\d[\d.eE+-]*)\s+\]", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Arrays of plain numbers (vectors, colours) on one line: files stay short and readable.</summary>
    internal static string Compact(string json) =>
        NumberArray.Replace(json, m => "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");

    /// <summary>
    /// Parent first, then its components, then its children: a root with one script and one child
    /// gets 1, the script 2 and the child 3.
    /// </summary>
    void Number(GameObject go)
    {
        ids[go] = nextId++;
        foreach (var c in go.components)
            if (c is not Transform && !c.destroyed) ids[c] = nextId++;
        foreach (var child in go.transform.children) Number(child.gameObject);
    }

    JsonObject Object(GameObject go, string parentPath)
    {
        var path = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;
        var o = new JsonObject { ["id"] = ids[go], ["name"] = go.name };
        if (go.tag != "Untagged") o["tag"] = go.tag;
        if (go.layer != 0) o["layer"] = go.layer;
        if (!go.activeSelf) o["active"] = false;
        var t = go.transform;
        // A value a new object already has is left out: most objects of a level are not turned or
        // scaled, and every value written is one more to parse and set on each load.
        var tr = new JsonObject();
        if (t.localPosition != System.Numerics.Vector3.Zero) tr["position"] = Encode(t.localPosition);
        if (!t.localRotation.IsIdentity) tr["rotation"] = Encode(t.localRotation);
        if (t.localScale != System.Numerics.Vector3.One) tr["scale"] = Encode(t.localScale);
        if (tr.Count > 0) o["transform"] = tr;
        if (t is RectTransform rt)
        {
            o["rect"] = new JsonObject
            {
                ["anchorMin"] = Encode(rt.anchorMin),
                ["anchorMax"] = Encode(rt.anchorMax),
                ["pivot"] = Encode(rt.pivot),
                ["anchoredPosition"] = Encode(rt.anchoredPosition),
                ["sizeDelta"] = Encode(rt.sizeDelta),
            };
        }
        var comps = new JsonArray();
        foreach (var c in go.components)
        {
            // Must skip exactly what Number skips, because ComponentEntry indexes ids directly and
            // throws for a component without an entry.
            if (c is Transform || c.destroyed) continue;
            where = path;
            comps.Add(ComponentEntry(c));
        }
        if (comps.Count > 0) o["components"] = comps;
        if (t.childCount > 0)
        {
            var kids = new JsonArray();
            foreach (var child in t.children) kids.Add(Object(child.gameObject, path));
            o["children"] = kids;
        }
        return o;
    }

    JsonObject ComponentEntry(Component c)
    {
        var e = new JsonObject { ["id"] = ids[c] };
        var fields = new JsonObject();
        if (c is UnresolvedComponent u)
        {
            e["type"] = u.typeName;
            if (!u.enabledFlag) e["enabled"] = false;
            // Sorted by key because a dictionary promises no order, and the output must not depend
            // on how the fields were added.
            foreach (var (k, v) in u.fields.OrderBy(p => p.Key, StringComparer.Ordinal)) fields[k] = FieldCodec.Encode(v, this);
        }
        else
        {
            e["type"] = ComponentRegistry.NameOf(c.GetType());
            if (c is Behaviour { enabled: false }) e["enabled"] = false;
            var fresh = Fresh(c.GetType());
            foreach (var f in SerializedFields.For(c.GetType()))
            {
                var value = f.GetValue(c);
                if (fresh is not null && FieldCodec.SameAsFresh(value, f.GetValue(fresh), f.FieldType)) continue;
                fields[f.Name] = FieldCodec.Encode(value, this);
            }
        }
        if (fields.Count > 0) e["fields"] = fields;
        return e;
    }

    JsonNode? Encode(object value) => FieldCodec.Encode(value, this);

    // A component as AddComponent makes it, per type and file: a field still at that value is left
    // out, since reading a file starts from the same value. Most saved fields of a level are.
    readonly Dictionary<Type, Component?> fresh = new();

    /// <summary>
    /// A failed construction is cached as null too, so a type that cannot be created is tried once
    /// per document.
    /// </summary>
    Component? Fresh(Type type)
    {
        if (fresh.TryGetValue(type, out var c)) return c;
        try { c = (Component?)Activator.CreateInstance(type); }
        catch (System.Reflection.TargetInvocationException) { c = null; } // then every field is written
        catch (MissingMethodException) { c = null; }
        fresh[type] = c;
        return c;
    }

    public JsonNode? Reference(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null || !ids.TryGetValue(go, out var goId))
        {
            Log.Warning($"scene writer: '{where}' points at '{target.name}' outside the tree; written as null");
            return null;
        }
        if (target is GameObject) return new JsonObject { ["ref"] = goId };
        // A transform has no id of its own, so it is named through its game object. The runtime
        // type is used, which keeps a RectTransform distinct from a plain Transform.
        if (target is Transform) return new JsonObject { ["ref"] = goId, ["component"] = ComponentRegistry.NameOf(target.GetType()) };
        if (target is UnresolvedComponent u)
        {
            // The type name identifies only the first such component on the object. With two of
            // the same name, ids 5 and 6 on object 4, the first is written as ref 4 plus the name
            // and the second as ref 6.
            var firstOfName = go.components.OfType<UnresolvedComponent>().First(x => x.typeName == u.typeName);
            return firstOfName == u ? new JsonObject { ["ref"] = goId, ["component"] = u.typeName } : new JsonObject { ["ref"] = ids[u] };
        }
        var c = (Component)target;
        return go.GetComponent(c.GetType()) == c
            ? new JsonObject { ["ref"] = goId, ["component"] = ComponentRegistry.NameOf(c.GetType()) }
            : new JsonObject { ["ref"] = ids[c] };
    }

    public JsonNode? Asset(Asset asset)
    {
        // Without a resolver the path is null, so every asset link takes the warning branch.
        var path = assets?.PathOf(asset);
        if (path is null)
        {
            Log.Warning($"scene writer: '{where}' uses asset '{asset.name}' ({asset.GetType().Name}) that has no path; written as null");
            return null;
        }
        return new JsonObject { ["asset"] = path };
    }
}
