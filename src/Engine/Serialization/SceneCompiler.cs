/*
 * Compiles one scene in two passes over its JSON. The first walks the object tree depth first,
 * writes object and component records to a buffer, numbers the ids and sets each component's
 * fields aside. The second encodes those fields, when every id a reference may name is known. Both
 * passes collect shared strings and types, which records name by index, so the tables can be
 * written out only after both have ended, though they stand ahead of the records in the output.
 * Each compile uses a fresh instance, and whatever cannot be carried over is thrown from any depth
 * and becomes a null result with a reason.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// Scene JSON to its compiled form (<see cref="CompiledScene"/>): the same objects, components and
/// field values, decoded once here as the JSON reader decodes them, so a load reads raw values and
/// makes no document. Only files that read cleanly compile: anything the JSON reader would report
/// (or that the compiled form does not carry: prefab instances, components of unknown type, untyped
/// fields) gives no compiled form, and the scene loads from its JSON, which reports it as before.
/// </summary>
internal sealed class SceneCompiler
{
    /// <summary>
    /// Ends the compile from any depth of the recursion; Compile catches it and passes its message
    /// on as the reason.
    /// </summary>
    sealed class Refused(string why) : Exception(why);

    /// <summary>
    /// A row of the type table. The fields list grows as values are encoded, and a field's position
    /// in it is the number written before its values, so entries may be appended but not moved or
    /// removed.
    /// </summary>
    sealed class TypeEntry(Type type, string name, bool component, int index)
    {
        public readonly Type type = type;
        public readonly string name = name;
        public readonly bool component = component;
        public readonly int index = index;
        public readonly List<SavedFieldTable.Slot> fields = new();
    }

    /// <summary>
    /// Kept in step with the strings list: the value here is the text's position there.
    /// </summary>
    readonly Dictionary<string, int> stringIndex = new(StringComparer.Ordinal);
    readonly List<string> strings = new();
    readonly Dictionary<Type, int> typeIndex = new();
    readonly List<TypeEntry> types = new();
    /// <summary>
    /// Ids are numbered in the order their records are written: an object, its components, then its
    /// children. An id's index is thus its place among the records flagged HasId.
    /// </summary>
    readonly Dictionary<int, int> registered = new(); // file id -> index among the objects and components that have ids
    /// <summary>
    /// Field objects waiting for the second pass, in the order of the components flagged HasFields.
    /// The elements point into the parsed document, so it must stay open until Run has returned.
    /// </summary>
    readonly List<(JsonElement fields, TypeEntry entry)> pending = new();
    readonly ArrayBufferWriter<byte> objects = new(1 << 16);
    int objectCount, topCount;

    /// <summary>The compiled form of a scene file, or null (with why) when it does not read cleanly.</summary>
    public static byte[]? Compile(ReadOnlyMemory<byte> json, out string? why)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, SceneReader.Lenient);
            var c = new SceneCompiler();
            // Run copies its result into an array of its own, so the bytes outlive the document
            // disposed on return.
            var bytes = c.Run(doc.RootElement);
            why = null;
            return bytes;
        }
        catch (JsonException e) { why = e.Message; }
        catch (Refused e) { why = e.Message; }
        catch (SceneFormatException e) { why = e.Message; }
        return null;
    }

    public static byte[]? Compile(string json, out string? why) => Compile(Encoding.UTF8.GetBytes(json), out why);

    byte[] Run(JsonElement top)
    {
        if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("objects"u8, out var list) || list.ValueKind != JsonValueKind.Array)
            throw new Refused("no \"objects\" list");
        // A missing format, or one that is not a number, is let through. A number that does not
        // fit an int, such as 1.5, is refused along with versions above the current one.
        if (top.TryGetProperty("format"u8, out var fv) && fv.ValueKind == JsonValueKind.Number && (!fv.TryGetInt32(out var format) || format > SceneWriter.FormatVersion))
            throw new Refused("a newer format");
        foreach (var node in list.EnumerateArray())
        {
            topCount++;
            // -1 marks an object without a parent.
            Object(node, -1);
        }
        var fields = new ArrayBufferWriter<byte>(1 << 16);
        // Runs after the whole tree is walked because a reference may point to an object further
        // down the file. It can add strings and types, but never pending entries, so the list is
        // not changed while it is enumerated.
        foreach (var (f, entry) in pending) Fields(fields, f, entry);
        // Puts the table's own names among the strings before the string count is written. Without
        // this pass, the Str calls below could hand out indexes past the end of a string table
        // already in the output.
        foreach (var t in types)
        {
            Str(t.name);
            foreach (var f in t.fields) { Str(f.info.Name); Str(CompiledScene.TypeKey(f.info.FieldType)); }
        }

        // The capacity is just a starting size, with 4096 bytes allowed for the header and tables;
        // the writer grows when they need more.
        var output = new ArrayBufferWriter<byte>(objects.WrittenCount + fields.WrittenCount + (1 << 12));
        output.Write(CompiledScene.Magic);
        U16(output, CompiledScene.Version);
        Varint(output, strings.Count);
        foreach (var s in strings)
        {
            var b = Encoding.UTF8.GetBytes(s);
            // The length counts UTF-8 bytes, not characters: "é" is written as 2 and then two
            // bytes.
            Varint(output, b.Length);
            output.Write(b);
        }
        Varint(output, types.Count);
        foreach (var t in types)
        {
            Byte(output, t.component ? (byte)1 : (byte)0);
            // Finds a string added by the pass above, so the table stays as written.
            Varint(output, Str(t.name));
            Varint(output, t.fields.Count);
            foreach (var f in t.fields)
            {
                Varint(output, Str(f.info.Name));
                Varint(output, Str(CompiledScene.TypeKey(f.info.FieldType)));
            }
        }
        // This counts objects at every depth, the next line just the entries of the top list: one
        // object with two children gives 3 and 1.
        Varint(output, objectCount);
        Varint(output, topCount);
        Varint(output, registered.Count);
        // Counts the blocks of components; blocks of nested classes and structs sit inside their
        // values and are not included.
        Varint(output, pending.Count);
        output.Write(objects.WrittenSpan);
        output.Write(fields.WrittenSpan);
        return output.WrittenSpan.ToArray();
    }

    // ---- objects ----------------------------------------------------------------------------

    static string? Text(JsonElement o, ReadOnlySpan<byte> key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A value of another kind counts as absent, so the caller passes over it without refusing the
    /// file.
    /// </summary>
    static bool Has(JsonElement o, ReadOnlySpan<byte> key, JsonValueKind kind, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind == kind;

    /// <summary>
    /// An explicit null counts as absent, but a value of the wrong kind is returned, leaving the
    /// caller to check or refuse it.
    /// </summary>
    static bool Present(JsonElement o, ReadOnlySpan<byte> key, out JsonElement value) =>
        o.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>One object record, then its children's (a flat list in file order, each naming its parent's place).</summary>
    void Object(JsonElement node, int parent)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new Refused("an entry that is not an object");
        if (Text(node, "prefab"u8) is not null) throw new Refused("a prefab instance");
        // The number is taken before any child is visited, so a parent's place is always lower
        // than its children's.
        int self = objectCount++;
        var o = objects;
        // Shifted by one so that 0 means no parent and 1 means the object at place 0.
        Varint(o, parent + 1);
        var name = Text(node, "name"u8);
        // 0 means no name. An empty name is still a name and gets its string index plus one.
        Varint(o, name is null ? 0 : Str(name) + 1);

        int flags = 0;
        // Set for a "rect" of any kind, even null. The mask byte below is then written too, as 0
        // when there are no values to read.
        if (node.TryGetProperty("rect"u8, out _)) flags |= CompiledScene.Rect;
        if (Present(node, "id"u8, out var idNode))
        {
            if (idNode.ValueKind != JsonValueKind.Number || !idNode.TryGetInt32(out var id)) throw new Refused("an id that is not a whole number");
            Register(id);
            flags |= CompiledScene.HasId;
        }
        string? tag = null;
        if (Present(node, "tag"u8, out var tagNode)) { tag = FieldCodec.String(tagNode); flags |= CompiledScene.HasTag; }
        int layer = 0;
        if (Present(node, "layer"u8, out var layerNode))
        {
            layer = (int)FieldCodec.Integer(layerNode, typeof(int));
            // Besides being the valid range, this lets the layer be stored in one byte.
            if (layer is < 0 or > 31) throw new Refused("a layer outside 0..31");
            flags |= CompiledScene.HasLayer;
        }
        if (Present(node, "active"u8, out var activeNode) && !FieldCodec.Bool(activeNode)) flags |= CompiledScene.Inactive;

        // These defaults are placeholders that never reach the output, since each is written only
        // when its flag is set. The default rotation is all zeros, not the identity.
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (Has(node, "transform"u8, JsonValueKind.Object, out var tr))
        {
            if (tr.TryGetProperty("position"u8, out var p)) { position = FieldCodec.Vector<Vector3>(p); flags |= CompiledScene.HasPosition; }
            if (tr.TryGetProperty("rotation"u8, out var r)) { rotation = FieldCodec.Vector<Quaternion>(r); flags |= CompiledScene.HasRotation; }
            if (tr.TryGetProperty("scale"u8, out var sc)) { scale = FieldCodec.Vector<Vector3>(sc); flags |= CompiledScene.HasScale; }
        }
        Span<Vector2> rectValues = stackalloc Vector2[5];
        int rectFlags = 0;
        if (Has(node, "rect"u8, JsonValueKind.Object, out var rect))
        {
            // A key's position here is its bit in the mask and its order in the output, so
            // reordering the list changes the format. A rect with just pivot and sizeDelta gives 4
            // + 16 = 20, followed by two pairs of floats.
            ReadOnlySpan<string> keys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];
            for (int i = 0; i < keys.Length; i++)
                if (rect.TryGetProperty(keys[i], out var v)) { rectValues[i] = FieldCodec.Vector<Vector2>(v); rectFlags |= 1 << i; }
        }
        bool hasComps = Has(node, "components"u8, JsonValueKind.Array, out var comps);
        bool hasKids = Has(node, "children"u8, JsonValueKind.Array, out var kids);

        // Writing waits until here because the flags come first and tell which of the optional
        // values follow.
        Varint(o, flags);
        // The counts match the records that follow, because every array entry either yields one
        // record or refuses the file.
        Varint(o, hasKids ? kids.GetArrayLength() : 0);
        Varint(o, hasComps ? comps.GetArrayLength() : 0);
        if (tag is not null) Varint(o, Str(tag) + 1);
        if ((flags & CompiledScene.HasLayer) != 0) Byte(o, (byte)layer);
        if ((flags & CompiledScene.HasPosition) != 0) Floats(o, position.X, position.Y, position.Z);
        if ((flags & CompiledScene.HasRotation) != 0) Floats(o, rotation.X, rotation.Y, rotation.Z, rotation.W);
        if ((flags & CompiledScene.HasScale) != 0) Floats(o, scale.X, scale.Y, scale.Z);
        if ((flags & CompiledScene.Rect) != 0)
        {
            Byte(o, (byte)rectFlags);
            for (int i = 0; i < 5; i++)
                if ((rectFlags & (1 << i)) != 0) Floats(o, rectValues[i].X, rectValues[i].Y);
        }

        if (hasComps)
            foreach (var e in comps.EnumerateArray()) Component(e);
        if (hasKids)
            foreach (var k in kids.EnumerateArray()) Object(k, self);
    }

    void Register(int id)
    {
        // The count is read before the add, so the first id gets index 0. Objects and components
        // share one set of ids.
        if (!registered.TryAdd(id, registered.Count)) throw new Refused($"id {id} used twice");
    }

    void Component(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new Refused("a component entry that is not an object");
        var typeName = Text(e, "type"u8);
        if (string.IsNullOrEmpty(typeName)) throw new Refused("a component without a type");
        var type = ComponentRegistry.Find(typeName) ?? throw new Refused($"unknown component type '{typeName}'");
        if (typeof(Transform).IsAssignableFrom(type)) throw new Refused("a transform given as a component");
        // The entry keeps the name under which the type was first met; later components of that
        // type reuse it.
        var entry = Entry(type, typeName, component: true);
        int flags = 0;
        // Only a literal false disables; a missing value or one of another kind leaves the
        // component enabled.
        if (e.TryGetProperty("enabled"u8, out var ev) && ev.ValueKind == JsonValueKind.False) flags |= CompiledScene.Disabled;
        if (Present(e, "id"u8, out var idNode))
        {
            if (idNode.ValueKind != JsonValueKind.Number || !idNode.TryGetInt32(out var id)) throw new Refused("an id that is not a whole number");
            Register(id);
            flags |= CompiledScene.HasId;
        }
        if (Has(e, "fields"u8, JsonValueKind.Object, out var fields))
        {
            flags |= CompiledScene.HasFields;
            // An empty fields object is queued as well, so flags and blocks stay one to one.
            pending.Add((fields, entry));
        }
        Varint(objects, entry.index);
        Varint(objects, flags);
    }

    TypeEntry Entry(Type type, string name, bool component)
    {
        // For a type already known, the name and component arguments are ignored. Components are
        // all entered in the first pass, so their rows come before those of types first met inside
        // field values.
        if (typeIndex.TryGetValue(type, out var i)) return types[i];
        var t = new TypeEntry(type, name, component, types.Count);
        typeIndex[type] = types.Count;
        types.Add(t);
        return t;
    }

    // ---- fields -----------------------------------------------------------------------------

    /// <summary>A field block: how many, then each as its place in the type's list, its length in bytes and its value.</summary>
    void Fields(ArrayBufferWriter<byte> o, JsonElement fields, TypeEntry entry)
    {
        var table = SavedFieldTable.For(entry.type);
        int count = 0;
        // The count precedes the entries, so it takes a pass of its own. A name that appears twice
        // is counted and written twice.
        foreach (var _ in fields.EnumerateObject()) count++;
        Varint(o, count);
        // A value's length goes before it, so the value is encoded here first. Each call needs its
        // own buffer, because a nested block is written while the outer value is still being
        // filled.
        var value = new ArrayBufferWriter<byte>(64);
        foreach (var prop in fields.EnumerateObject())
        {
            var slot = table.Find(prop) ?? throw new Refused($"{entry.type.Name}.{prop.Name}: no such saved field");
            // Fields are numbered by first use across the whole scene. If one component sets only
            // speed and the next of its type sets health and then speed, the numbers written are
            // 0, then 1 and 0.
            int at = entry.fields.IndexOf(slot);
            if (at < 0) { at = entry.fields.Count; entry.fields.Add(slot); }
            value.ResetWrittenCount();
            Value(value, prop.Value, slot.shape);
            Varint(o, at);
            Varint(o, value.WrittenCount);
            o.Write(value.WrittenSpan);
        }
    }

    /// <summary>A value as <see cref="FieldCodec.Decode(JsonElement, FieldCodec.Shape, FieldCodec.IReadContext)"/> reads it, stored raw.</summary>
    void Value(ArrayBufferWriter<byte> o, JsonElement node, FieldCodec.Shape shape)
    {
        if (shape.kind == FieldCodec.Kind.Nullable)
        {
            // One byte tells null from a value: a null int? is 0, and 5 is 1 followed by the eight
            // bytes of the number.
            if (FieldCodec.IsNull(node)) { Byte(o, 0); return; }
            Byte(o, 1);
            Value(o, node, shape.Inner);
            return;
        }
        bool isNull = FieldCodec.IsNull(node);
        // Past this check a null can only belong to a reference type, and the cases below write it
        // as 0.
        if (isNull && shape.isValueType) throw new Refused($"null for a {shape.type.Name}");
        Span<float> f = stackalloc float[4];
        switch (shape.kind)
        {
            case FieldCodec.Kind.String:
                // Null is 0 while an empty string has an index of its own, so the two stay
                // distinct.
                Varint(o, isNull ? 0 : Str(FieldCodec.String(node)) + 1);
                return;
            case FieldCodec.Kind.Bool: Byte(o, FieldCodec.Bool(node) ? (byte)1 : (byte)0); return;
            case FieldCodec.Kind.Float: Floats(o, (float)FieldCodec.Double(node)); return;
            case FieldCodec.Kind.Double: Double(o, FieldCodec.Double(node)); return;
            case FieldCodec.Kind.Decimal:
            {
                if (node.ValueKind != JsonValueKind.Number || !node.TryGetDecimal(out var m)) throw new Refused("not a decimal");
                Span<int> bits = stackalloc int[4];
                // Four 32-bit parts: low, middle, high, then sign and scale. 1.5 becomes 15, 0, 0
                // and 65536, a scale of 1 in bits 16 to 23.
                decimal.GetBits(m, bits);
                foreach (var b in bits) U32(o, (uint)b);
                return;
            }
            case FieldCodec.Kind.Enum:
            {
                var e = FieldCodec.Enumeration(node, shape.type);
                // Every enum takes eight bytes whatever its underlying type. Signed values are
                // sign-extended, so -1 is stored as all ones; ulong goes its own way because its
                // upper half does not fit a long.
                U64(o, Type.GetTypeCode(Enum.GetUnderlyingType(shape.type)) == TypeCode.UInt64 ? Convert.ToUInt64(e) : unchecked((ulong)Convert.ToInt64(e)));
                return;
            }
            case FieldCodec.Kind.Integer:
                FieldCodec.Integer(node, shape.type); // in range and whole, as the reader checks
                Double(o, FieldCodec.Double(node));
                return;
            case FieldCodec.Kind.Vector2: FieldCodec.Floats(node, 2, 2, f); Floats(o, f[0], f[1]); return;
            case FieldCodec.Kind.Vector3: FieldCodec.Floats(node, 3, 3, f); Floats(o, f[0], f[1], f[2]); return;
            case FieldCodec.Kind.Vector4: FieldCodec.Floats(node, 4, 4, f); Floats(o, f[0], f[1], f[2], f[3]); return;
            case FieldCodec.Kind.Quaternion:
            {
                var q = FieldCodec.Vector<Quaternion>(node);
                Floats(o, q.X, q.Y, q.Z, q.W);
                return;
            }
            case FieldCodec.Kind.Color:
            {
                var c = FieldCodec.ColorValue(node);
                Floats(o, c.r, c.g, c.b, c.a);
                return;
            }
            case FieldCodec.Kind.Reference:
            {
                if (isNull) { Varint(o, 0); return; }
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("ref"u8, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var id))
                    throw new Refused("a reference that is not {\"ref\": id}");
                // This lookup is why fields wait for the second pass: here a missing id is missing
                // from the whole file, not just from the part read so far.
                if (!registered.TryGetValue(id, out var index)) throw new Refused($"a reference to id {id}, which is not in the file");
                // The index plus one is followed by the id itself and the optional path and
                // component name, each 0 when absent.
                Varint(o, index + 1);
                Varint(o, unchecked((uint)id));
                var path = Text(node, "path"u8);
                Varint(o, path is null ? 0 : Str(path) + 1);
                var component = Text(node, "component"u8);
                Varint(o, component is null ? 0 : Str(component) + 1);
                return;
            }
            case FieldCodec.Kind.Asset:
            {
                if (isNull) { Varint(o, 0); return; }
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("asset"u8, out var p) || p.ValueKind != JsonValueKind.String)
                    throw new Refused("an asset that is not {\"asset\": path}");
                Varint(o, Str(p.GetString()!) + 1);
                return;
            }
            case FieldCodec.Kind.Array or FieldCodec.Kind.List:
            {
                if (isNull) { Varint(o, 0); return; }
                // Count plus one, so null is 0, an empty list 1 and three items 4. The items
                // follow without lengths of their own.
                Varint(o, FieldCodec.Array(node) + 1);
                var inner = shape.Inner;
                foreach (var item in node.EnumerateArray()) Value(o, item, inner);
                return;
            }
            case FieldCodec.Kind.Loose: throw new Refused("an untyped field");
        }
        // A [Serializable] class or plain struct: a field block of its own type.
        if (isNull) { Varint(o, 0); return; }
        if (node.ValueKind != JsonValueKind.Object) throw new Refused($"not an object for a {shape.type.Name}");
        var entry = Entry(shape.type, CompiledScene.TypeKey(shape.type), component: false);
        // The block is written in place, within the byte length of the field that holds it, and
        // may nest further. The row number is shifted so that 0 can mean null.
        Varint(o, entry.index + 1);
        Fields(o, node, entry);
    }

    // ---- bytes ------------------------------------------------------------------------------

    int Str(string s)
    {
        // Equal texts share one index, given in order of first use, so repeated names cost a few
        // bytes each.
        if (stringIndex.TryGetValue(s, out var i)) return i;
        stringIndex[s] = strings.Count;
        strings.Add(s);
        return strings.Count - 1;
    }

    static void Byte(ArrayBufferWriter<byte> o, byte b)
    {
        o.GetSpan(1)[0] = b;
        o.Advance(1);
    }

    /// <summary>
    /// A negative value is taken as its unsigned bits and fills all five bytes.
    /// </summary>
    static void Varint(ArrayBufferWriter<byte> o, int v) => Varint(o, unchecked((uint)v));

    static void Varint(ArrayBufferWriter<byte> o, uint v)
    {
        var span = o.GetSpan(5);
        int n = 0;
        // Seven bits per byte, lowest first, with the top bit set while more follow; 32 bits need
        // at most five bytes. 300 is written as AC 02: its low seven bits, 2C, with the top bit
        // set, then 300 >> 7 = 2.
        while (v >= 0x80) { span[n++] = (byte)(v | 0x80); v >>= 7; }
        span[n++] = (byte)v;
        o.Advance(n);
    }

    /// <summary>
    /// Fixed-width values are little-endian on every machine, so the bytes do not depend on where
    /// the scene was compiled.
    /// </summary>
    static void U16(ArrayBufferWriter<byte> o, ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(o.GetSpan(2), v); o.Advance(2); }
    static void U32(ArrayBufferWriter<byte> o, uint v) { BinaryPrimitives.WriteUInt32LittleEndian(o.GetSpan(4), v); o.Advance(4); }
    static void U64(ArrayBufferWriter<byte> o, ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(o.GetSpan(8), v); o.Advance(8); }
    static void Double(ArrayBufferWriter<byte> o, double v) => U64(o, BitConverter.DoubleToUInt64Bits(v));

    /// <summary>
    /// Writes the exact bits of each float and no count, so the flags or the field's type must tell
    /// how many there are.
    /// </summary>
    static void Floats(ArrayBufferWriter<byte> o, params ReadOnlySpan<float> v)
    {
        foreach (var x in v) U32(o, BitConverter.SingleToUInt32Bits(x));
    }
}
