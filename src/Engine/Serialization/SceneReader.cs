using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>
/// Scene JSON to live objects, in two passes: first every object and component is created (ids
/// known), then the fields are set, so references may point forward. Mistakes are logged with the
/// file and the object's path and skipped; the rest of the file still loads.
/// </summary>
internal sealed class SceneReader : FieldCodec.IReadContext
{
    readonly string file;
    readonly Dictionary<int, EngineObject> ids = new();
    readonly List<(Component target, JsonObject fields, string path)> pending = new();
    public int Errors { get; private set; }

    SceneReader(string file) { this.file = file; }

    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static List<GameObject> Read(string json, string file, Transform? parent)
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(json, documentOptions: Lenient); }
        catch (JsonException e)
        {
            Log.Error($"{file}: not a valid scene file: {e.Message}");
            return new List<GameObject>();
        }
        return Read(doc, file, parent);
    }

    /// <summary>The same from UTF-8 bytes (a bundle entry), with no text made of them first.</summary>
    public static List<GameObject> Read(ReadOnlySpan<byte> utf8, string file, Transform? parent)
    {
        JsonNode? doc;
        try { doc = JsonNode.Parse(utf8, documentOptions: Lenient); }
        catch (JsonException e)
        {
            Log.Error($"{file}: not a valid scene file: {e.Message}");
            return new List<GameObject>();
        }
        return Read(doc, file, parent);
    }

    static List<GameObject> Read(JsonNode? doc, string file, Transform? parent)
    {
        var reader = new SceneReader(file);
        var roots = new List<GameObject>();
        if (doc is not JsonObject top || top["objects"] is not JsonArray objects)
        {
            Log.Error($"{file}: not a valid scene file: no \"objects\" list");
            return roots;
        }
        if (top["format"] is JsonValue fv && fv.TryGetValue<int>(out var format) && format > SceneWriter.FormatVersion)
            Log.Warning($"{file}: written in format {format}, newer than {SceneWriter.FormatVersion}; reading what is known");

        World.BeginBuild();
        try
        {
            foreach (var node in objects)
            {
                if (node is not JsonObject o) { reader.Error("", "an entry of \"objects\" is not an object"); continue; }
                roots.Add(reader.Build(o, parent, ""));
            }
            reader.ApplyFields();
        }
        finally
        {
            World.EndBuild();
        }
        return roots;
    }

    void Error(string path, string message)
    {
        Errors++;
        Log.Error($"{file}: object '{path}': {message}");
    }

    GameObject Build(JsonObject node, Transform? parent, string parentPath)
    {
        var name = Str(node, "name");
        var prefab = Str(node, "prefab");
        GameObject go;
        string path;
        if (prefab is not null)
        {
            var template = SceneFile.LoadPrefab(prefab);
            path = Join(parentPath, name ?? template?.name ?? prefab);
            if (template is null)
            {
                Error(path, $"prefab '{prefab}' could not be loaded; an empty object stands in");
                go = new GameObject(name ?? prefab);
            }
            else
            {
                go = ObjectCloner.Clone(template, null, false);
                if (name is not null) go.name = name;
            }
        }
        else
        {
            go = new GameObject(name ?? "GameObject", node.ContainsKey("rect"));
            path = Join(parentPath, go.name);
        }
        if (parent is not null) go.transform.SetParent(parent, false);
        Register(node, go, path);
        ApplyObject(go, node, path);

        if (prefab is not null && node["overrides"] is JsonArray overrides)
            foreach (var ov in overrides)
            {
                if (ov is JsonObject o) Override(go, o, path);
                else Error(path, "an override is not an object");
            }
        if (node["components"] is JsonArray comps) AddComponents(go, comps, path);
        if (node["children"] is JsonArray kids) AddChildren(go, kids, path);
        return go;
    }

    void Override(GameObject instance, JsonObject ov, string instancePath)
    {
        var sub = Str(ov, "path") ?? "";
        var target = sub.Length == 0 ? instance : instance.transform.Find(sub)?.gameObject;
        if (target is null) { Error(instancePath, $"override target '{sub}' is not in the prefab"); return; }
        var path = sub.Length == 0 ? instancePath : instancePath + "/" + sub;
        ApplyObject(target, ov, path);
        if (ov["fields"] is JsonObject byType)
            foreach (var (typeName, fields) in byType)
            {
                var c = FindComponent(target, typeName);
                if (c is null) Error(path, $"override of component '{typeName}', which the object does not have");
                else if (fields is JsonObject f) pending.Add((c, f, path));
                else Error(path, $"override of '{typeName}' is not an object of fields");
            }
        if (ov["addComponents"] is JsonArray comps) AddComponents(target, comps, path);
        if (ov["addChildren"] is JsonArray kids) AddChildren(target, kids, path);
    }

    void AddChildren(GameObject go, JsonArray kids, string path)
    {
        foreach (var k in kids)
        {
            if (k is JsonObject ko) Build(ko, go.transform, path);
            else Error(path, "a child entry is not an object");
        }
    }

    void AddComponents(GameObject go, JsonArray comps, string path)
    {
        foreach (var entry in comps)
        {
            if (entry is not JsonObject e) { Error(path, "a component entry is not an object"); continue; }
            var typeName = Str(e, "type");
            if (string.IsNullOrEmpty(typeName)) { Error(path, "a component without \"type\""); continue; }
            var type = ComponentRegistry.Find(typeName);
            Component c;
            if (type is null)
            {
                Error(path, $"unknown component type '{typeName}'; its data is kept but it does nothing");
                var u = go.AddComponent<UnresolvedComponent>();
                u.typeName = typeName;
                u.enabledFlag = e["enabled"] is not JsonValue ev || !ev.TryGetValue<bool>(out var en) || en;
                c = u;
            }
            else if (typeof(Transform).IsAssignableFrom(type))
            {
                Error(path, $"'{typeName}' is given by \"transform\"/\"rect\", not as a component");
                continue;
            }
            else
            {
                try { c = go.AddComponent(type); }
                catch (Exception ex)
                {
                    Error(path, $"component '{typeName}' could not be added: {ex.InnerException?.Message ?? ex.Message}");
                    continue;
                }
                if (e["enabled"] is JsonValue ev && ev.TryGetValue<bool>(out var en) && !en && c is Behaviour b) b.enabled = false;
            }
            Register(e, c, path);
            if (e["fields"] is JsonObject fields) pending.Add((c, fields, path));
        }
    }

    void Register(JsonObject node, EngineObject o, string path)
    {
        if (node["id"] is null) return;
        if (node["id"] is not JsonValue v || !v.TryGetValue<int>(out var id)) { Error(path, "\"id\" is not a whole number"); return; }
        if (!ids.TryAdd(id, o)) Error(path, $"id {id} is used twice; references to it find the first");
    }

    void ApplyObject(GameObject go, JsonObject node, string path)
    {
        try
        {
            if (node["name"] is JsonValue nv && nv.TryGetValue<string>(out var n)) go.name = n;
            if (node["tag"] is JsonNode tn) go.tag = (string)FieldCodec.Decode(tn, typeof(string), this)!;
            if (node["layer"] is JsonNode ln)
            {
                var layer = (int)FieldCodec.Decode(ln, typeof(int), this)!;
                if (layer is < 0 or > 31) Error(path, $"layer {layer} is outside 0..31");
                else go.layer = layer;
            }
            if (node["active"] is JsonNode an) go.SetActive((bool)FieldCodec.Decode(an, typeof(bool), this)!);
        }
        catch (SceneFormatException e) { Error(path, e.Message); }

        var t = go.transform;
        if (node["transform"] is JsonObject tr)
        {
            Set(tr, "position", path, (System.Numerics.Vector3 v) => t.localPosition = v);
            Set(tr, "rotation", path, (System.Numerics.Quaternion q) => t.localRotation = q);
            Set(tr, "scale", path, (System.Numerics.Vector3 v) => t.localScale = v);
        }
        if (node["rect"] is JsonObject rect)
        {
            if (t is not RectTransform rt) { Error(path, "\"rect\" on an object that is not a UI node"); return; }
            Set(rect, "anchorMin", path, (System.Numerics.Vector2 v) => rt.anchorMin = v);
            Set(rect, "anchorMax", path, (System.Numerics.Vector2 v) => rt.anchorMax = v);
            Set(rect, "pivot", path, (System.Numerics.Vector2 v) => rt.pivot = v);
            Set(rect, "anchoredPosition", path, (System.Numerics.Vector2 v) => rt.anchoredPosition = v);
            Set(rect, "sizeDelta", path, (System.Numerics.Vector2 v) => rt.sizeDelta = v);
        }
    }

    void Set<T>(JsonObject o, string key, string path, Action<T> apply)
    {
        if (!o.TryGetPropertyValue(key, out var node)) return;
        try { apply((T)FieldCodec.Decode(node, typeof(T), this)!); }
        catch (SceneFormatException e) { Error(path, $"{key}: {e.Message}"); }
    }

    void ApplyFields()
    {
        foreach (var (target, fields, path) in pending)
        {
            if (target is UnresolvedComponent u)
            {
                foreach (var (key, val) in fields)
                {
                    try { u.fields[key] = FieldCodec.Loose(val, this); }
                    catch (SceneFormatException e) { Error(path, $"{u.typeName}.{key}: {e.Message}"); }
                }
                continue;
            }
            var type = target.GetType();
            var known = SerializedFields.For(type);
            foreach (var (key, val) in fields)
            {
                var f = FieldCodec.FieldNamed(known, key); // a loop: a lambda here would capture the key per field
                if (f is null) { Error(path, $"{type.Name}.{key}: no such saved field"); continue; }
                try { f.SetValue(target, FieldCodec.Decode(val, f.FieldType, this)); }
                catch (SceneFormatException e) { Error(path, $"{type.Name}.{key}: {e.Message}"); }
                catch (ArgumentException e) { Error(path, $"{type.Name}.{key}: {e.Message}"); }
            }
        }
    }

    public EngineObject? Reference(JsonObject r, Type target)
    {
        if (r["ref"] is not JsonValue v || !v.TryGetValue<int>(out var id)) throw new SceneFormatException("\"ref\" is not a whole number");
        if (!ids.TryGetValue(id, out var o)) throw new SceneFormatException($"no object or component has id {id} in this file");
        if (Str(r, "path") is { } sub)
        {
            var holder = o as GameObject ?? ((Component)o).gameObject;
            o = holder.transform.Find(sub)?.gameObject ?? throw new SceneFormatException($"'{holder.name}' has no descendant '{sub}'");
        }
        if (Str(r, "component") is { } typeName)
        {
            var go = o as GameObject ?? ((Component)o).gameObject;
            o = FindComponent(go, typeName) ?? throw new SceneFormatException($"'{go.name}' (id {id}) has no component '{typeName}'");
        }
        if (target.IsInstanceOfType(o)) return o;
        if (target == typeof(GameObject)) return ((Component)o).gameObject;
        if (typeof(Component).IsAssignableFrom(target))
        {
            var go = o as GameObject ?? ((Component)o).gameObject;
            return go.GetComponent(target) ?? throw new SceneFormatException($"'{go.name}' (id {id}) has no {target.Name}");
        }
        throw new SceneFormatException($"id {id} is a {o.GetType().Name}, not a {target.Name}");
    }

    public Asset? Asset(string path, Type target)
    {
        var resolver = SceneFile.Assets ?? throw new SceneFormatException($"asset '{path}': no asset resolver is set");
        return resolver.Load(path, target);
    }

    static Component? FindComponent(GameObject go, string typeName)
    {
        var type = ComponentRegistry.Find(typeName);
        if (type is not null) return go.GetComponent(type);
        foreach (var c in go.components)
            if (c is UnresolvedComponent u && u.typeName == typeName && !u.IsDestroyed) return u;
        return null;
    }

    static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
