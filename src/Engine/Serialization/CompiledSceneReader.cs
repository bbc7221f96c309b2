/*
 * Turns the bytes of a compiled scene into live objects in one forward pass. Read borrows the
 * thread's kept reader and Run drives it: Tables resolves strings, types and fields, Object makes
 * objects and components while noting ids and field blocks, and Fields then walks those blocks in
 * the order noted. Decode turns one value into an object, calling itself for elements and nested
 * objects. Sections carry no offsets, so a step that reads too much or too little shifts what
 * follows. InvalidDataException abandons the whole read, while SceneFormatException costs one
 * component field.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Builds a scene from its compiled form (<see cref="CompiledScene"/>): straight from the bytes, no
/// document, objects made under their parent with their lists sized from the counts the file gives.
/// The two passes are those of <see cref="SceneReader"/> (objects and components, then fields, so
/// references may point forward) and its error lines are the same. Bytes that do not fit this build
/// (another version, a type or field that moved on) build nothing and give null, so the caller reads
/// the JSON instead; damage found halfway takes back what was built and gives null too.
/// </summary>
internal sealed class CompiledSceneReader
{
    /// <summary>
    /// One entry of the file's type table, matched to this build. The slots keep the file's field
    /// order, so a field number in the bytes indexes them directly.
    /// </summary>
    sealed class TypeInfo
    {
        public Type type = null!;
        public bool component;
        public SavedFieldTable.Slot[] slots = [];
    }

    /// <summary>
    /// A cursor over bytes. It is a struct with its own position, so pass it by ref: a copy would
    /// advance alone and the caller would read the same bytes again.
    /// </summary>
    ref struct Bytes(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> data = data;
        public int pos;

        public readonly int Length => data.Length;
        /// <summary>
        /// Numbers above int.MaxValue come out negative, which the n &lt; 0 and uint comparisons
        /// catch.
        /// </summary>
        public int Varint() => (int)CompiledScene.ReadVarint(data, ref pos);
        public byte Byte() => (uint)pos < (uint)data.Length ? data[pos++] : throw Early();
        public ReadOnlySpan<byte> Take(int n)
        {
            // Compares with what is left instead of adding pos + n, which could overflow for a
            // huge n.
            if (n < 0 || n > data.Length - pos) throw Early();
            var s = data.Slice(pos, n);
            pos += n;
            return s;
        }
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public float Float() => BitConverter.UInt32BitsToSingle(U32());
        public double Double() => BitConverter.UInt64BitsToDouble(U64());
        /// <summary>
        /// C# evaluates arguments left to right, so x is read first, then y, and so on.
        /// </summary>
        public Vector2 Vector2() => new(Float(), Float());
        public Vector3 Vector3() => new(Float(), Float(), Float());
        public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());
        static InvalidDataException Early() => new("compiled scene ends early");
    }

    string file = "";
    Transform? top;
    string[] strings = [];
    int stringCount;
    // The asset each string named in this read, and for which field type: a mesh or material that
    // hundreds of renderers share is looked up once per scene, not once per field.
    Asset?[] assets = [];
    Type?[] assetTypes = [];
    TypeInfo[] types = [];
    GameObject[] objects = [];
    /// <summary>
    /// Objects and components that have an id, in file order. References give a place in this
    /// array, not the id itself.
    /// </summary>
    EngineObject?[] ids = [];
    /// <summary>
    /// Components whose fields are read in the second pass, paired by index with blockTypes. A null
    /// here still owns a block of bytes that has to be skipped.
    /// </summary>
    Component?[] blocks = [];
    TypeInfo?[] blockTypes = [];

    /// <summary>
    /// One idle reader per thread, kept so the next scene reuses its arrays.
    /// </summary>
    [ThreadStatic] static CompiledSceneReader? spare;

    /// <summary>Stopwatch ticks the last read spent making objects and components, then setting fields (the content bench splits a build with it).</summary>
    internal static (long objects, long fields) LastSplit;

    // Nested value types by the name the compiled form gives them, found once per process.
    static readonly ConcurrentDictionary<string, Type?> nestedTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds the scene's objects (under <paramref name="parent"/>, or as roots of the active scene)
    /// inside one build scope; the top objects, or null when the bytes cannot be read here.
    /// </summary>
    public static List<GameObject>? Read(ReadOnlySpan<byte> data, string file, Transform? parent)
    {
        if (!CompiledScene.IsCompiled(data)) return null;
        var r = spare ?? new CompiledSceneReader();
        spare = null; // a nested read (none today) gets its own
        r.file = file;
        r.top = parent;
        try { return r.Run(data, parent); }
        finally
        {
            // The reader outlives the scene, so it lets go of the scene's objects and assets.
            // Clearing ids also matters to the next read: the array may be longer than that file
            // needs, and Decode takes a null entry to mean that nothing has the id.
            Array.Clear(r.objects);
            Array.Clear(r.ids);
            Array.Clear(r.blocks);
            Array.Clear(r.blockTypes);
            // The asset cache is filled no further than stringCount, so this must run before the
            // count is zeroed.
            Array.Clear(r.assets, 0, r.stringCount);
            Array.Clear(r.assetTypes, 0, r.stringCount);
            r.stringCount = 0;
            r.top = null;
            // Decode raises depth before entering its try block, so hitting the limit leaves it
            // one too high; the reset gives the next read the full depth again.
            r.depth = 0;
            spare = r;
        }
    }

    List<GameObject>? Run(ReadOnlySpan<byte> data, Transform? parent)
    {
        var b = new Bytes(data) { pos = CompiledScene.Magic.Length + 2 };
        int objectCount, topCount, idCount, blockCount;
        try
        {
            // Tables and counts are read before any object is made, so a failure up to here has
            // nothing to take back.
            if (!Tables(ref b)) return null;
            objectCount = Count(ref b);
            topCount = Count(ref b);
            idCount = Count(ref b);
            blockCount = Count(ref b);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"{file}: compiled form unreadable ({e.Message}); reading the scene file");
            return null;
        }
        Fit(ref objects, objectCount);
        Fit(ref ids, idCount);
        Fit(ref blocks, blockCount);
        Fit(ref blockTypes, blockCount);

        var roots = new List<GameObject>(topCount);
        if (parent is null) SceneManager.GetActiveScene().roots.EnsureCapacity(topCount);
        World.BeginBuild();
        try
        {
            int id = 0, block = 0;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < objectCount; i++) Object(ref b, i, parent, roots, ref id, ref block);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Runs over the blocks Object noted, not the declared blockCount, which just sizes the
            // arrays.
            for (int i = 0; i < block; i++) Fields(ref b, blocks[i], blockTypes[i]!);
            LastSplit = (t1 - t0, System.Diagnostics.Stopwatch.GetTimestamp() - t1);
            return roots;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException)
        {
            // Objects with a parent place hang beneath these, so destroying the tops is enough and
            // the caller's parent stays. It happens before EndBuild, still inside the build scope.
            // An index error counts as damage because more ids or blocks than declared can run
            // past the arrays.
            foreach (var go in roots) World.DestroyNow(go);
            Log.Warning($"{file}: compiled form damaged ({e.Message}); reading the scene file");
            return null;
        }
        finally { World.EndBuild(); }
    }

    static int Count(ref Bytes b)
    {
        int n = b.Varint();
        // Every entry takes at least a byte: a count past the bytes left is a lie, not a size to allocate.
        if (n < 0 || n > b.Length - b.pos) throw new InvalidDataException("compiled scene declares more than it holds");
        return n;
    }

    /// <summary>
    /// Grows to at least double: length 10 asked for 12 becomes 20, asked for 50 becomes 50. Old
    /// contents are dropped, so call it before filling, and do not take the array's length for the
    /// file's count.
    /// </summary>
    static void Fit<T>(ref T[] array, int n)
    {
        if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
    }

    /// <summary>Reads the string and type tables; false when a type or field is not this build's.</summary>
    bool Tables(ref Bytes b)
    {
        int n = Count(ref b);
        Fit(ref strings, n);
        Fit(ref assets, n);
        Fit(ref assetTypes, n);
        var names = NameTable.Current;
        for (int i = 0; i < n; i++) strings[i] = names.Get(b.Take(b.Varint()));
        stringCount = n;
        string S(int i) => (uint)i < (uint)stringCount ? strings[i] : throw new InvalidDataException("compiled scene names a string it does not hold");

        n = Count(ref b);
        // Resizing, unlike Fit, keeps the TypeInfo objects already made, so their slot arrays can
        // be reused.
        if (types.Length < n) Array.Resize(ref types, Math.Max(n, types.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var info = types[i] ??= new TypeInfo();
            info.component = b.Byte() == 1;
            var name = S(b.Varint());
            var type = info.component ? ComponentRegistry.Find(name) : NestedType(name);
            // A Transform is refused as a component because an object already has its transform
            // when components are added.
            if (type is null || info.component && typeof(Transform).IsAssignableFrom(type)) return Stale($"type '{name}'");
            info.type = type;
            int fields = Count(ref b);
            if (info.slots.Length != fields) info.slots = new SavedFieldTable.Slot[fields];
            var table = SavedFieldTable.For(type);
            for (int f = 0; f < fields; f++)
            {
                var fieldName = S(b.Varint());
                var key = S(b.Varint());
                var slot = table.Find(fieldName);
                // The exact type must match as well as the name. A field stored as System.Single
                // that is now a double makes the whole file stale, since its four bytes would be
                // decoded as eight.
                if (slot is null || CompiledScene.TypeKey(slot.info.FieldType) != key) return Stale($"field {type.Name}.{fieldName}");
                info.slots[f] = slot;
            }
        }
        return true;
    }

    bool Stale(string what)
    {
        Log.Warning($"{file}: compiled form does not fit this build ({what}); reading the scene file");
        return false;
    }

    /// <summary>
    /// A name that matches nothing is cached as null too, so the assemblies are not searched for it
    /// again.
    /// </summary>
    static Type? NestedType(string name) => nestedTypes.GetOrAdd(name, static n =>
    {
        foreach (var asm in ComponentRegistry.Assemblies)
            if (asm.GetType(n) is { } t) return t;
        return Type.GetType(n);
    });

    /// <summary>
    /// Indices are stored plus one: 0 means no string, 5 means strings[4].
    /// </summary>
    string? OptionalString(ref Bytes b)
    {
        int i = b.Varint();
        if (i == 0) return null;
        // Against this file's count, not the kept array's length (which may hold an earlier file's strings).
        return (uint)(i - 1) < (uint)stringCount ? strings[i - 1] : throw new InvalidDataException("compiled scene names a string it does not hold");
    }

    string String(ref Bytes b) => OptionalString(ref b) ?? throw new InvalidDataException("compiled scene lacks a string");

    TypeInfo Entry(int i) => (uint)i < (uint)types.Length && types[i] is { } t ? t : throw new InvalidDataException("compiled scene names a type it does not hold");

    void Object(ref Bytes b, int index, Transform? parent, List<GameObject> roots, ref int id, ref int block)
    {
        int parentPlace = b.Varint();
        // Places are stored plus one, so object 3 may name 1 to 3, meaning objects[0] to
        // objects[2], which exist by now. Object 0 can only be a top object.
        if (parentPlace > index) throw new InvalidDataException("an object's parent comes after it");
        var under = parentPlace == 0 ? parent : objects[parentPlace - 1].transform;
        var name = OptionalString(ref b) ?? "GameObject";
        int flags = b.Varint();
        int childCount = b.Varint();
        int comps = b.Varint();
        // The component count is a size hint here, capped by the bytes left so that a damaged
        // count cannot ask for a huge list.
        var go = new GameObject(name, (flags & CompiledScene.Rect) != 0, under, Math.Min(comps, b.Length - b.pos));
        objects[index] = go;
        if (parentPlace == 0) roots.Add(go);
        var t = go.transform;
        if (childCount > 0) t.children.Capacity = Math.Min(childCount, b.Length - b.pos);
        // Places in ids are handed out as met, the object before its components: an object and two
        // components with ids take 0, 1 and 2.
        if ((flags & CompiledScene.HasId) != 0) ids[id++] = go;
        // Nothing but the flags tells which optional values are present, so these reads must keep
        // the order of the format.
        if ((flags & CompiledScene.HasTag) != 0) go.tag = String(ref b);
        // Keeps the low five bits, giving 0 to 31; 33 would become 1.
        if ((flags & CompiledScene.HasLayer) != 0) go.layer = b.Byte() & 31;
        if ((flags & CompiledScene.Inactive) != 0) go.SetActive(false);
        if ((flags & CompiledScene.HasPosition) != 0) t.localPosition = b.Vector3();
        if ((flags & CompiledScene.HasRotation) != 0) t.localRotation = b.Quaternion();
        if ((flags & CompiledScene.HasScale) != 0) t.localScale = b.Vector3();
        if ((flags & CompiledScene.Rect) != 0)
        {
            // A second set of flags: 17 (1 + 16) means anchorMin and sizeDelta follow, 16 bytes
            // together.
            int rf = b.Byte();
            var rt = (RectTransform)t;
            if ((rf & 1) != 0) rt.anchorMin = b.Vector2();
            if ((rf & 2) != 0) rt.anchorMax = b.Vector2();
            if ((rf & 4) != 0) rt.pivot = b.Vector2();
            if ((rf & 8) != 0) rt.anchoredPosition = b.Vector2();
            if ((rf & 16) != 0) rt.sizeDelta = b.Vector2();
        }

        for (int i = 0; i < comps; i++)
        {
            var info = Entry(b.Varint());
            int cf = b.Varint();
            if (!info.component) throw new InvalidDataException("a component of a type that is not one");
            Component? c;
            try { c = go.AddComponent(info.type); }
            catch (Exception ex)
            {
                // The scene goes on without this component, but its null still takes its places in
                // ids and blocks below, so later references and field blocks stay aligned.
                Error(go, $"component '{ComponentRegistry.NameOf(info.type)}' could not be added: {ex.InnerException?.Message ?? ex.Message}");
                c = null;
            }
            if (c is Behaviour bh && (cf & CompiledScene.Disabled) != 0) bh.enabled = false;
            if ((cf & CompiledScene.HasId) != 0) ids[id++] = c;
            if ((cf & CompiledScene.HasFields) != 0)
            {
                blocks[block] = c;
                blockTypes[block++] = info;
            }
        }
    }

    void Error(GameObject at, string message) => Log.Error($"{file}: object '{SceneReader.PathOf(at, top)}': {message}");

    /// <summary>One component's fields; a field whose value cannot be taken is logged and skipped, the rest are set.</summary>
    void Fields(ref Bytes b, Component? target, TypeInfo info)
    {
        int count = Count(ref b);
        for (int i = 0; i < count; i++)
        {
            int at = b.Varint();
            int length = b.Varint();
            // The value is cut out by its length first, so b already stands at the next field
            // whether decoding works, fails or is skipped, and decoding cannot run into the
            // neighbour.
            var value = new Bytes(b.Take(length));
            if (target is null) continue; // its component could not be added: nothing to set
            if ((uint)at >= (uint)info.slots.Length) throw new InvalidDataException("compiled scene names a field it does not hold");
            var slot = info.slots[at];
            try { slot.info.SetValue(target, Decode(ref value, slot.shape)); }
            catch (SceneFormatException e) { Error(target.gameObject, $"{info.type.Name}.{slot.info.Name}: {e.Message}"); }
            catch (ArgumentException e) { Error(target.gameObject, $"{info.type.Name}.{slot.info.Name}: {e.Message}"); }
        }
    }

    object? Decode(ref Bytes b, FieldCodec.Shape shape)
    {
        var type = shape.type;
        switch (shape.kind)
        {
            case FieldCodec.Kind.Nullable: return b.Byte() == 0 ? null : Decode(ref b, shape.Inner);
            case FieldCodec.Kind.String: return OptionalString(ref b);
            case FieldCodec.Kind.Bool: return b.Byte() != 0;
            case FieldCodec.Kind.Float: return b.Float();
            case FieldCodec.Kind.Double: return b.Double();
            // Four ints as decimal.GetBits orders them: low, middle, high, then sign and scale.
            // Invalid flags raise an ArgumentException, which Fields logs.
            case FieldCodec.Kind.Decimal: return new decimal([(int)b.U32(), (int)b.U32(), (int)b.U32(), (int)b.U32()]);
            case FieldCodec.Kind.Enum:
            {
                // Takes eight bytes whatever the underlying type. Eight 0xFF bytes give -1 for an
                // int enum and the largest value for a ulong one.
                ulong v = b.U64();
                return System.Type.GetTypeCode(Enum.GetUnderlyingType(type)) == TypeCode.UInt64 ? Enum.ToObject(type, v) : Enum.ToObject(type, unchecked((long)v));
            }
            case FieldCodec.Kind.Integer:
                // Whole numbers are stored as doubles. One that overflows the field's type counts
                // as damage, so the scene is dropped, not just the field.
                try { return FieldCodec.WholeNumber(b.Double(), type); }
                catch (OverflowException) { throw new InvalidDataException($"a number out of range for {type.Name}"); }
            case FieldCodec.Kind.Vector2: return b.Vector2();
            case FieldCodec.Kind.Vector3: return b.Vector3();
            case FieldCodec.Kind.Vector4: return new Vector4(b.Float(), b.Float(), b.Float(), b.Float());
            case FieldCodec.Kind.Quaternion: return b.Quaternion();
            case FieldCodec.Kind.Color: return new Color(b.Float(), b.Float(), b.Float(), b.Float());
            case FieldCodec.Kind.Reference:
            {
                // Place 3 means ids[2]; the id itself serves Resolve and the messages. A place
                // past the array is damage, while an empty entry fails this field alone.
                int place = b.Varint();
                if (place == 0) return null;
                int id = b.Varint();
                var sub = OptionalString(ref b);
                var component = OptionalString(ref b);
                if ((uint)(place - 1) >= (uint)ids.Length) throw new InvalidDataException("compiled scene names an id it does not hold");
                var o = ids[place - 1] ?? throw new SceneFormatException($"no object or component has id {id} in this file");
                return SceneReader.Resolve(o, id, sub, component, type);
            }
            case FieldCodec.Kind.Asset:
            {
                int place = b.Varint();
                if (place == 0) return null;
                if ((uint)(place - 1) >= (uint)stringCount) throw new InvalidDataException("compiled scene names a string it does not hold");
                // One type is remembered per string, so the same path wanted as another type is
                // loaded and replaces the entry. A failed lookup is not stored and is reported
                // again for the next field naming it.
                if (assetTypes[place - 1] == type) return assets[place - 1];
                var path = strings[place - 1];
                var resolver = SceneFile.Assets ?? throw new SceneFormatException($"asset '{path}': no asset resolver is set");
                var asset = resolver.Load(path, type) ?? throw new SceneFormatException($"asset '{path}' ({type.Name}) not found");
                assets[place - 1] = asset;
                assetTypes[place - 1] = type;
                return asset;
            }
            case FieldCodec.Kind.Array:
            {
                // The length is stored plus one: 0 is null, 1 an empty array, 4 three elements.
                // Lists below do the same.
                int n = b.Varint();
                if (n == 0) return null;
                var elem = shape.Inner;
                var arr = shape.NewArray(n - 1);
                // Arrays of reference types can be filled through object[]; arrays of value types,
                // such as int[], do not match and go through SetValue.
                if (arr is object?[] refs)
                {
                    for (int k = 0; k < refs.Length; k++) refs[k] = Decode(ref b, elem);
                    return arr;
                }
                for (int k = 0; k < n - 1; k++) arr.SetValue(Decode(ref b, elem), k);
                return arr;
            }
            case FieldCodec.Kind.List:
            {
                int n = b.Varint();
                if (n == 0) return null;
                var elem = shape.Inner;
                var list = (IList)Activator.CreateInstance(type)!;
                for (int k = 0; k < n - 1; k++) list.Add(Decode(ref b, elem));
                return list;
            }
            case FieldCodec.Kind.Loose: throw new InvalidDataException("an untyped value");
        }
        // Kinds without a case above are nested objects, led by their type table place plus one,
        // with 0 for null.
        int entry = b.Varint();
        if (entry == 0) return null;
        var info = Entry(entry - 1);
        // A derived type is refused too: the match is exact.
        if (info.type != type) throw new InvalidDataException($"a {info.type.Name} where a {type.Name} belongs");
        // Nested objects nest as deep as the bytes say (a type may hold itself): bounded as the JSON reader's documents are.
        if (++depth > MaxDepth) throw new InvalidDataException($"values nested deeper than {MaxDepth}");
        try
        {
            var instance = FieldCodec.Create(type);
            int count = Count(ref b);
            for (int i = 0; i < count; i++)
            {
                int at = b.Varint();
                var value = new Bytes(b.Take(b.Varint()));
                if ((uint)at >= (uint)info.slots.Length) throw new InvalidDataException("compiled scene names a field it does not hold");
                var slot = info.slots[at];
                // Adds the field's name on the way out, so a failure in c inside b inside a is
                // logged with "a: b: c:" before the message. The half-filled instance is discarded
                // and the component's field keeps its value.
                try { slot.info.SetValue(instance, Decode(ref value, slot.shape)); }
                catch (SceneFormatException e) { throw new SceneFormatException($"{slot.info.Name}: {e.Message}"); }
            }
            return instance;
        }
        finally { depth--; }
    }

    const int MaxDepth = 64;
    int depth;
}
