/*
 * Builds live objects from scene JSON and queues their component fields until every object of the
 * read exists. Both public Read overloads parse the text and hand its root element to a private
 * one, which checks the outer shape, rents a reader and opens a build scope. Build then walks the
 * nodes recursively, filling the id table and the pending list, and ApplyFields decodes that list,
 * with the decoder calling back into Reference and Asset. A node that names a prefab goes through
 * SceneFile.LoadPrefab, which may enter Read again with another reader and its own ids.
 */
using System.Numerics;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// Scene JSON to live objects, in two passes: first every object and component is created (ids
/// known), then the fields are set, so references may point forward. The text is parsed once into a
/// pooled document and read straight from its elements (no node tree); the fields of the second pass
/// are elements of the same document, which lives until the load is done. Mistakes are logged with
/// the file and the object's path and skipped; the rest of the file still loads.
/// </summary>
internal sealed class SceneReader : FieldCodec.IReadContext
{
    string file;
    Transform? top; // what the read hangs its objects under; error paths start below it
    /// <summary>
    /// Objects and components share this one number space. It covers a single read, so ids inside a
    /// prefab's file neither clash with these nor can be referenced from here by number.
    /// </summary>
    readonly Dictionary<int, EngineObject> ids = new();
    /// <summary>
    /// Applied in the order queued, so when two entries set the same field of one component, the
    /// later one wins.
    /// </summary>
    readonly List<(Component target, JsonElement fields)> pending = new();
    public int Errors { get; private set; }

    SceneReader(string file) { this.file = file; }

    // Readers are kept between loads so their id table and field list keep their capacity; a stack,
    // because a scene that names a prefab reads the prefab's file inside its own read.
    [ThreadStatic] static Stack<SceneReader>? spare;

    /// <summary>
    /// A rented reader is off the stack until Return, so a nested read on the same thread cannot
    /// pick up the one still in use.
    /// </summary>
    static SceneReader Rent(string file)
    {
        if (spare is { Count: > 0 } s)
        {
            var r = s.Pop();
            r.file = file;
            return r;
        }
        return new SceneReader(file);
    }

    static void Return(SceneReader r)
    {
        // Clearing keeps the table's capacity but lets go of the loaded objects, which a spare
        // reader would otherwise keep reachable.
        r.ids.Clear();
        r.pending.Clear(); // drops the elements of a document that is about to be disposed
        r.Errors = 0;
        r.file = "";
        r.top = null;
        (spare ??= new Stack<SceneReader>()).Push(r);
    }

    internal static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static List<GameObject> Read(string json, string file, Transform? parent)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Lenient); }
        catch (JsonException e)
        {
            Log.Error($"{file}: not a valid scene file: {e.Message}");
            return new List<GameObject>();
        }
        // The fields are decoded before the inner Read returns, so the document can be disposed
        // here. A JsonElement used after that would throw.
        using (doc) return Read(doc.RootElement, file, parent);
    }

    /// <summary>The same from UTF-8 bytes (a bundle entry), parsed in place: no text made of them, no copy.</summary>
    public static List<GameObject> Read(ReadOnlyMemory<byte> utf8, string file, Transform? parent)
    {
        JsonDocument doc;
        // The document refers to these bytes instead of copying them, so they must stay unchanged
        // until the read ends.
        try { doc = JsonDocument.Parse(utf8, Lenient); }
        catch (JsonException e)
        {
            Log.Error($"{file}: not a valid scene file: {e.Message}");
            return new List<GameObject>();
        }
        using (doc) return Read(doc.RootElement, file, parent);
    }

    static List<GameObject> Read(JsonElement top, string file, Transform? parent)
    {
        var roots = new List<GameObject>();
        // The kind is tested first because TryGetProperty throws on anything but an object. A list
        // or bare number at the root is thus logged like a missing "objects".
        if (top.ValueKind != JsonValueKind.Object || !Get(top, "objects"u8, out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{file}: not a valid scene file: no \"objects\" list");
            return roots;
        }
        if (Get(top, "format"u8, out var fv) && fv.ValueKind == JsonValueKind.Number && fv.TryGetInt32(out var format) && format > SceneWriter.FormatVersion)
            Log.Warning($"{file}: written in format {format}, newer than {SceneWriter.FormatVersion}; reading what is known");

        // Rented only after the shape checks, so the early return above has no reader to give
        // back.
        var reader = Rent(file);
        reader.top = parent;
        // The scope stays open across both passes. Closing it before ApplyFields would let objects
        // wake with fields still unset.
        World.BeginBuild();
        try
        {
            foreach (var node in objects.EnumerateArray())
            {
                if (node.ValueKind != JsonValueKind.Object) { reader.Error(null, "an entry of \"objects\" is not an object"); continue; }
                roots.Add(reader.Build(node, parent));
            }
            // Runs once the whole "objects" list is built, so a field of the first object can
            // refer to an id that appears only in the last.
            reader.ApplyFields();
        }
        finally
        {
            // Given back before the scope closes, so the reader is already cleared and reusable if
            // closing it wakes objects that load another file, or throws.
            Return(reader);
            World.EndBuild();
        }
        return roots;
    }

    /// <summary>The property's value when it is there and not null (what a missing key and a null both mean here).</summary>
    static bool Get(JsonElement o, ReadOnlySpan<byte> key, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    static bool Get(JsonElement o, ReadOnlySpan<byte> key, JsonValueKind kind, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind == kind;

    /// <summary>Logs a mistake at an object, named by its path below the read's parent (made only when there is a mistake).</summary>
    void Error(GameObject? at, string message)
    {
        Errors++;
        Log.Error($"{file}: object '{PathOf(at)}': {message}");
    }

    string PathOf(GameObject? go) => PathOf(go, top);

    /// <summary>An object's path below <paramref name="top"/>, for error lines.</summary>
    internal static string PathOf(GameObject? go, Transform? top)
    {
        if (go is null) return "";
        var path = go.name;
        // Stops at the read's parent, or at the scene root when there is none. With top "Level",
        // the object Level/Hud/Score is reported as "Hud/Score".
        for (var t = go.transform.parent; t is not null && t != top; t = t.parent) path = t.gameObject.name + "/" + path;
        return path;
    }

    /// <summary>
    /// Creates one node and everything below it. The order matters: the object is registered, gets
    /// its own values, then prefab overrides, then added components and children. Component fields
    /// are only queued here.
    /// </summary>
    GameObject Build(JsonElement node, Transform? parent)
    {
        var name = Str(node, "name"u8);
        var prefab = Str(node, "prefab"u8);
        GameObject go;
        if (prefab is not null)
        {
            var template = SceneFile.LoadPrefab(prefab);
            if (template is null)
            {
                go = new GameObject(name ?? prefab, false, parent);
                Error(go, $"prefab '{prefab}' could not be loaded; an empty object stands in");
            }
            else
            {
                // Later changes go to this copy, leaving the cached template as it is for the next
                // instance.
                go = ObjectCloner.Clone(template, parent, false);
                if (name is not null) go.name = name;
            }
        }
        else
        {
            // The mere presence of a "rect" key decides the kind of object, even when its value is
            // null.
            go = new GameObject(name ?? "GameObject", node.TryGetProperty("rect"u8, out _), parent);
        }
        Register(node, go, go);
        ApplyObject(go, node);

        // Overrides come before the node's own components and children, so their paths and type
        // names are looked up in the prefab's content. An override of "Door" cannot hit a "Door"
        // that this node's "children" list adds.
        if (prefab is not null && Get(node, "overrides"u8, JsonValueKind.Array, out var overrides))
            foreach (var ov in overrides.EnumerateArray())
            {
                if (ov.ValueKind == JsonValueKind.Object) Override(go, ov);
                else Error(go, "an override is not an object");
            }
        if (Get(node, "components"u8, JsonValueKind.Array, out var comps)) AddComponents(go, comps);
        if (Get(node, "children"u8, JsonValueKind.Array, out var kids)) AddChildren(go, kids);
        return go;
    }

    /// <summary>
    /// Changes one object inside a prefab copy. A missing or empty path means the instance root,
    /// and whatever the entry does not mention keeps the prefab's value.
    /// </summary>
    void Override(GameObject instance, JsonElement ov)
    {
        var sub = Str(ov, "path"u8) ?? "";
        var target = sub.Length == 0 ? instance : instance.transform.Find(sub)?.gameObject;
        if (target is null) { Error(instance, $"override target '{sub}' is not in the prefab"); return; }
        ApplyObject(target, ov);
        // Keys are component type names. The values are queued like ordinary fields, so an
        // override may refer to any id in this file, including objects built later.
        if (Get(ov, "fields"u8, JsonValueKind.Object, out var byType))
            foreach (var prop in byType.EnumerateObject())
            {
                var typeName = prop.Name;
                var c = FindComponent(target, typeName);
                if (c is null) Error(target, $"override of component '{typeName}', which the object does not have");
                else if (prop.Value.ValueKind == JsonValueKind.Object) pending.Add((c, prop.Value));
                else Error(target, $"override of '{typeName}' is not an object of fields");
            }
        if (Get(ov, "addComponents"u8, JsonValueKind.Array, out var comps)) AddComponents(target, comps);
        if (Get(ov, "addChildren"u8, JsonValueKind.Array, out var kids)) AddChildren(target, kids);
    }

    void AddChildren(GameObject go, JsonElement kids)
    {
        foreach (var k in kids.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.Object) Build(k, go.transform);
            else Error(go, "a child entry is not an object");
        }
    }

    void AddComponents(GameObject go, JsonElement comps)
    {
        foreach (var e in comps.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) { Error(go, "a component entry is not an object"); continue; }
            var typeName = Str(e, "type"u8);
            if (string.IsNullOrEmpty(typeName)) { Error(go, "a component without \"type\""); continue; }
            var type = ComponentRegistry.Find(typeName);
            Component c;
            if (type is null)
            {
                Error(go, $"unknown component type '{typeName}'; its data is kept but it does nothing");
                // Keeping the type name, enabled flag and fields on a placeholder lets references
                // and overrides that use this type name still find it.
                var u = go.AddComponent<UnresolvedComponent>();
                u.typeName = typeName;
                // Only a literal false disables; a missing key or any other value leaves it
                // enabled.
                u.enabledFlag = !e.TryGetProperty("enabled"u8, out var ev) || ev.ValueKind != JsonValueKind.False;
                c = u;
            }
            else if (typeof(Transform).IsAssignableFrom(type))
            {
                // The entry is skipped before registration, so its id stays unknown and its fields
                // are not read.
                Error(go, $"'{typeName}' is given by \"transform\"/\"rect\", not as a component");
                continue;
            }
            else
            {
                try { c = go.AddComponent(type); }
                catch (Exception ex)
                {
                    // An exception thrown inside a reflective call arrives wrapped, so the inner
                    // message is preferred. Only this component is skipped.
                    Error(go, $"component '{typeName}' could not be added: {ex.InnerException?.Message ?? ex.Message}");
                    continue;
                }
                if (e.TryGetProperty("enabled"u8, out var ev) && ev.ValueKind == JsonValueKind.False && c is Behaviour b) b.enabled = false;
            }
            Register(e, c, go);
            if (Get(e, "fields"u8, JsonValueKind.Object, out var fields)) pending.Add((c, fields));
        }
    }

    /// <summary>
    /// An id is optional, and without one the object simply cannot be referenced by number. The
    /// object passed last only locates the error line.
    /// </summary>
    void Register(JsonElement node, EngineObject o, GameObject at)
    {
        if (!Get(node, "id"u8, out var v)) return;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var id)) { Error(at, "\"id\" is not a whole number"); return; }
        if (!ids.TryAdd(id, o)) Error(at, $"id {id} is used twice; references to it find the first");
    }

    /// <summary>
    /// Shared by nodes and overrides. Absent keys change nothing, which is what lets a prefab copy
    /// keep its own values.
    /// </summary>
    void ApplyObject(GameObject go, JsonElement node)
    {
        // These values share one try: a tag that fails to decode also skips layer and active,
        // while the transform below is still applied.
        try
        {
            if (Str(node, "name"u8) is { } n) go.name = n;
            if (Get(node, "tag"u8, out var tn)) go.tag = FieldCodec.String(tn);
            if (Get(node, "layer"u8, out var ln))
            {
                var layer = (int)FieldCodec.Integer(ln, typeof(int));
                if (layer is < 0 or > 31) Error(go, $"layer {layer} is outside 0..31");
                else go.layer = layer;
            }
            if (Get(node, "active"u8, out var an)) go.SetActive((bool)FieldCodec.Decode(an, typeof(bool), this)!);
        }
        catch (SceneFormatException e) { Error(go, e.Message); }

        var t = go.transform;
        if (Get(node, "transform"u8, JsonValueKind.Object, out var tr))
        {
            // Each part is decoded separately, so a bad rotation is logged and the position and
            // scale are still set.
            if (Try(out Vector3 positionV, tr, "position"u8, go)) t.localPosition = positionV;
            if (Try(out Quaternion rotationV, tr, "rotation"u8, go)) t.localRotation = rotationV;
            if (Try(out Vector3 scaleV, tr, "scale"u8, go)) t.localScale = scaleV;
        }
        if (Get(node, "rect"u8, JsonValueKind.Object, out var rect))
        {
            if (t is not RectTransform rt) { Error(go, "\"rect\" on an object that is not a UI node"); return; }
            if (Try(out Vector2 anchorMinV, rect, "anchorMin"u8, go)) rt.anchorMin = anchorMinV;
            if (Try(out Vector2 anchorMaxV, rect, "anchorMax"u8, go)) rt.anchorMax = anchorMaxV;
            if (Try(out Vector2 pivotV, rect, "pivot"u8, go)) rt.pivot = pivotV;
            if (Try(out Vector2 anchoredPositionV, rect, "anchoredPosition"u8, go)) rt.anchoredPosition = anchoredPositionV;
            if (Try(out Vector2 sizeDeltaV, rect, "sizeDelta"u8, go)) rt.sizeDelta = sizeDeltaV;
        }
    }

    /// <summary>
    /// False means the caller leaves the current value alone, whether the key is absent or its
    /// value was bad; only the latter is logged. A null value is passed to the decoder, not treated
    /// as absent.
    /// </summary>
    bool Try<T>(out T value, JsonElement o, ReadOnlySpan<byte> key, GameObject at) where T : struct
    {
        value = default;
        if (!o.TryGetProperty(key, out var node)) return false;
        try { value = FieldCodec.Vector<T>(node); return true; }
        catch (SceneFormatException e) { Error(at, $"{System.Text.Encoding.UTF8.GetString(key)}: {e.Message}"); return false; }
    }

    /// <summary>
    /// Needs the id table complete, since decoding a field may look up any id. A bad field is
    /// logged and the next one is still tried.
    /// </summary>
    void ApplyFields()
    {
        foreach (var (target, fields) in pending)
        {
            if (target is UnresolvedComponent u)
            {
                foreach (var prop in fields.EnumerateObject())
                {
                    // There is no field type to decode against, so the value is kept in a loose
                    // form under its JSON name.
                    try { u.fields[prop.Name] = FieldCodec.Loose(prop.Value, this); }
                    catch (SceneFormatException e) { Error(target.gameObject, $"{u.typeName}.{prop.Name}: {e.Message}"); }
                }
                continue;
            }
            var type = target.GetType();
            var known = SavedFieldTable.For(type);
            foreach (var prop in fields.EnumerateObject())
            {
                var f = known.Find(prop);
                if (f is null) { Error(target.gameObject, $"{type.Name}.{prop.Name}: no such saved field"); continue; }
                // SetValue throws ArgumentException when the decoded value does not fit the
                // field's type, so that is reported like a format error.
                try { f.info.SetValue(target, FieldCodec.Decode(prop.Value, f.shape, this)); }
                catch (SceneFormatException e) { Error(target.gameObject, $"{type.Name}.{prop.Name}: {e.Message}"); }
                catch (ArgumentException e) { Error(target.gameObject, $"{type.Name}.{prop.Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>
    /// Called by the decoder for a "ref" value. It throws instead of logging, because ApplyFields
    /// catches the exception and adds the component and field name.
    /// </summary>
    public EngineObject? Reference(JsonElement r, Type target)
    {
        if (!r.TryGetProperty("ref"u8, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var id)) throw new SceneFormatException("\"ref\" is not a whole number");
        if (!ids.TryGetValue(id, out var o)) throw new SceneFormatException($"no object or component has id {id} in this file");
        return Resolve(o, id, Str(r, "path"u8), Str(r, "component"u8), target);
    }

    /// <summary>
    /// A reference's target: the object or component of that id, then the descendant at
    /// <paramref name="sub"/>, then its component <paramref name="typeName"/>, then what of it the
    /// field's type takes. The compiled form resolves its references the same way.
    /// </summary>
    internal static EngineObject Resolve(EngineObject o, int id, string? sub, string? typeName, Type target)
    {
        // With id 4, path "Arm/Hand" and a component name, the search goes from object 4 to its
        // descendant Hand, then to that component there. An id that names a component starts from
        // the object it sits on.
        if (sub is not null)
        {
            var holder = o as GameObject ?? ((Component)o).gameObject;
            o = holder.transform.Find(sub)?.gameObject ?? throw new SceneFormatException($"'{holder.name}' has no descendant '{sub}'");
        }
        if (typeName is not null)
        {
            var go = o as GameObject ?? ((Component)o).gameObject;
            o = FindComponent(go, typeName) ?? throw new SceneFormatException($"'{go.name}' (id {id}) has no component '{typeName}'");
        }
        if (target.IsInstanceOfType(o)) return o;
        // A GameObject would have been returned by the test above, so what is left here is a
        // component and the cast holds.
        if (target == typeof(GameObject)) return ((Component)o).gameObject;
        if (typeof(Component).IsAssignableFrom(target))
        {
            // A field of a component type may therefore refer to the object's id alone and receive
            // its component of that type.
            var go = o as GameObject ?? ((Component)o).gameObject;
            return go.GetComponent(target) ?? throw new SceneFormatException($"'{go.name}' (id {id}) has no {target.Name}");
        }
        throw new SceneFormatException($"id {id} is a {o.GetType().Name}, not a {target.Name}");
    }

    public Asset? Asset(string path, Type target)
    {
        // Without a resolver the field is reported and keeps the value it had.
        var resolver = SceneFile.Assets ?? throw new SceneFormatException($"asset '{path}': no asset resolver is set");
        return resolver.Load(path, target);
    }

    /// <summary>
    /// A type the registry does not know can exist only as a placeholder, so those are matched by
    /// their stored type name, passing over destroyed ones.
    /// </summary>
    internal static Component? FindComponent(GameObject go, string typeName)
    {
        var type = ComponentRegistry.Find(typeName);
        if (type is not null) return go.GetComponent(type);
        foreach (var c in go.components)
            if (c is UnresolvedComponent u && u.typeName == typeName && !u.IsDestroyed) return u;
        return null;
    }

    /// <summary>
    /// A value of another kind counts as missing and is not logged: "name": 5 on a plain node gives
    /// an object called "GameObject".
    /// </summary>
    static string? Str(JsonElement o, ReadOnlySpan<byte> key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? NameTable.Current.Get(v) : null;

}
