/*
 * Encode picks the JSON form from a value's runtime type, while Decode follows a Shape that
 * ShapeOf works out from the declared type and keeps in a shared cache. Both recurse through
 * collections and nested objects, but hand engine objects and assets to the caller's context,
 * which knows how to link them. Loose reads data that has no declared type. The two directions
 * must agree: a form changed in Encode, Number or the writing Floats needs the same change in
 * Decode, Double and the reading Floats. Input of the wrong form raises SceneFormatException,
 * which gathers field names on its way out of nested objects.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>
/// Field values to JSON and back, by the field's declared type. Writing builds nodes (tools and
/// saves); reading decodes straight from a parsed document's elements, so a level load makes no
/// node tree.
/// </summary>
internal static class FieldCodec
{
    // ---- writing ------------------------------------------------------------------------------

    public interface IWriteContext
    {
        /// <summary>
        /// The returned node is stored as it is in place of the object; a null return is written as
        /// JSON null.
        /// </summary>
        JsonNode? Reference(EngineObject target);
        JsonNode? Asset(Asset asset);
    }

    /// <summary>
    /// Calls itself for dictionary values, list items and the saved fields of nested objects. An
    /// EngineObject or Asset ends the descent, because the context supplies its node and its own
    /// fields are not visited here.
    /// </summary>
    public static JsonNode? Encode(object? value, IWriteContext ctx)
    {
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case float f: return Number(f);
            case double d: return Number(d);
            case decimal m: return JsonValue.Create(m);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            // Stored as three rounded Euler angles instead of four components. Decode tells the
            // two forms apart by their count, so three numbers here must keep meaning angles.
            case Quaternion q:
                var e3 = Rotation.ToEuler(q);
                return Floats(Tidy(e3.X), Tidy(e3.Y), Tidy(e3.Z));
            case Color c: return Floats(c.r, c.g, c.b, c.a);
            case EngineObject o: return ctx.Reference(o);
            case Asset a: return ctx.Asset(a);
            // The same single-property object that Loose turns back into an AssetRef, so an asset
            // link in untyped data survives a load and a save.
            case AssetRef r: return new JsonObject { ["asset"] = r.path };
            // Keys go out in ordinal order, so equal dictionaries give the same text whatever
            // order they were filled in.
            case IDictionary<string, object?> dict:
                var obj = new JsonObject();
                foreach (var (k, v) in dict.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = Encode(v, ctx);
                return obj;
        }
        var t = value.GetType();
        // Bool, float and double are primitive too, but the switch has already returned for them,
        // so whole-number types arrive here. A ulong above long.MaxValue makes the conversion
        // throw OverflowException.
        if (t.IsPrimitive) return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        // Arrays and List<T> both implement IList and share one form; on reading, the declared
        // type decides which of them is built. This test must stay ahead of the field-by-field
        // fallback, or a list would be written as an object.
        if (value is IList list)
        {
            var arr = new JsonArray();
            foreach (var item in list) arr.Add(Encode(item, ctx));
            return arr;
        }
        // [Serializable] classes and plain structs: an object of their saved fields.
        var o2 = new JsonObject();
        foreach (var f in SerializedFields.For(t)) o2[f.Name] = Encode(f.GetValue(value), ctx);
        return o2;
    }

    /// <summary>
    /// Whether a saved value is what a fresh component holds, so a file need not say it: plain values
    /// equal to the last bit (so -0 and 0 differ), or null against null. Collections and nested
    /// objects are always written.
    /// </summary>
    public static bool SameAsFresh(object? value, object? freshValue, Type fieldType)
    {
        // The kind comes from the declared field type, so an int? field that holds 5 on both sides
        // has kind Nullable, falls to the last arm and is written. References and assets fall
        // there as well. With nulls handled first, the arms below can unbox without a check.
        if (value is null || freshValue is null) return value is null && freshValue is null;
        return ShapeOf(fieldType).kind switch
        {
            Kind.String or Kind.Bool or Kind.Decimal or Kind.Enum or Kind.Integer => value.Equals(freshValue),
            Kind.Float => Bitwise<float>(value, freshValue),
            Kind.Double => Bitwise<double>(value, freshValue),
            Kind.Vector2 => Bitwise<Vector2>(value, freshValue),
            Kind.Vector3 => Bitwise<Vector3>(value, freshValue),
            Kind.Vector4 => Bitwise<Vector4>(value, freshValue),
            Kind.Quaternion => Bitwise<Quaternion>(value, freshValue),
            Kind.Color => Bitwise<Color>(value, freshValue),
            _ => false,
        };
    }

    /// <summary>
    /// Compares the raw bytes, since == on floats calls 0 and -0 equal and NaN unequal to itself.
    /// Both boxes must hold exactly T, as unboxing does no conversion: a boxed float read as double
    /// throws InvalidCastException.
    /// </summary>
    static bool Bitwise<T>(object a, object b) where T : unmanaged
    {
        T x = (T)a, y = (T)b;
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in x))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in y)));
    }

    /// <summary>
    /// JSON has no literal for NaN or the infinities, so they become strings. Double accepts
    /// exactly these three spellings.
    /// </summary>
    static JsonNode Number(double d)
    {
        if (double.IsNaN(d)) return JsonValue.Create("NaN");
        if (double.IsPositiveInfinity(d)) return JsonValue.Create("Infinity");
        if (double.IsNegativeInfinity(d)) return JsonValue.Create("-Infinity");
        return JsonValue.Create(d);
    }

    /// <summary>
    /// Finite values stay float so that the shortest float text is written: 0.1f gives 0.1, where
    /// widening to double first would give 0.10000000149011612.
    /// </summary>
    static JsonNode Number(float f)
    {
        if (!float.IsFinite(f)) return Number((double)f);
        return JsonValue.Create(f);
    }

    /// <summary>Euler angles from a quaternion carry float noise (89.99999); files read better rounded.</summary>
    static float Tidy(float deg)
    {
        // Rounding can land on a full turn or on negative zero, and both become plain 0. For
        // example 89.99999 gives 90, 359.9998 rounds to 360 and gives 0, and -0.0001 rounds to -0,
        // which equals 0f and is replaced by it.
        var r = MathF.Round(deg, 3);
        return r >= 360f ? 0f : r == 0f ? 0f : r;
    }

    static JsonArray Floats(params float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(Number(x));
        return a;
    }

    // ---- reading ------------------------------------------------------------------------------

    public interface IReadContext
    {
        /// <summary>
        /// Gets the whole {"ref": ...} object, of which Decode has checked only that the property
        /// exists; judging its value is left to the context. A null result is passed on as the
        /// field's value.
        /// </summary>
        EngineObject? Reference(JsonElement refNode, Type target);
        /// <summary>
        /// A null result means not found, and Decode turns it into a SceneFormatException that
        /// names the path.
        /// </summary>
        Asset? Asset(string path, Type target);
    }

    // What a field type is, worked out once per type: the reflection questions (enum? primitive?
    // assignable? generic list?) cost more than the decoding itself when a level is built.
    internal enum Kind { Nullable, String, Bool, Float, Double, Decimal, Enum, Integer, Vector2, Vector3, Vector4, Quaternion, Color, Reference, Asset, Array, List, Loose, Composite }

    /// <summary>How values of one type are read; the saved-field tables hold one per field, so reading a field asks no more of the type.</summary>
    internal sealed class Shape
    {
        public Type type = null!;
        public Kind kind;
        public Type? inner; // the type under a Nullable<>, or the element type of an array or list
        public bool isValueType;
        /// <summary>
        /// This and the table below are filled on first use, not in ShapeOf. ShapeOf therefore
        /// never calls itself, and a class that holds a list of its own type can be described
        /// without endless recursion.
        /// </summary>
        Shape? innerShape;
        SavedFieldTable? table;

        /// <summary>
        /// Valid for Nullable, Array and List shapes; for the other kinds inner is null and there
        /// is nothing to look up.
        /// </summary>
        public Shape Inner => innerShape ??= ShapeOf(inner!);
        public SavedFieldTable Table => table ??= SavedFieldTable.For(type);

        // An array of this (array) type made by a typed `new T[n]`: the reflection path asks the
        // runtime about the type on every call, and a level makes hundreds of material arrays.
        Func<int, Array>? arrayMaker;
        public Array NewArray(int length) => (arrayMaker ??= ArrayMaker(inner!))(length);
    }

    /// <summary>
    /// Pays for reflection once per array shape: TypedArray is closed over the element type and
    /// bound to a delegate, which NewArray keeps. The lookup needs TypedArray to stay a non-public
    /// static method with one type parameter and no overloads.
    /// </summary>
    static Func<int, Array> ArrayMaker(Type element) =>
        typeof(FieldCodec).GetMethod(nameof(TypedArray), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(element).CreateDelegate<Func<int, Array>>();

    static Array TypedArray<T>(int length) => new T[length];

    /// <summary>
    /// One entry for each type asked about, until the reset action empties it. A Shape already held
    /// elsewhere, such as in another shape's innerShape, stays usable after that, because it does
    /// not look itself up here.
    /// </summary>
    static readonly Dictionary<Type, Shape> shapes = new();
    /// <summary>
    /// The value carries no information. The field exists so that its initializer registers the
    /// reset action during the type's static initialization.
    /// </summary>
    static readonly bool shapesResetRegistered = RegisterShapesReset();

    static bool RegisterShapesReset()
    {
        ResetRegistry.Register(typeof(FieldCodec), static () => shapes.Clear());
        return true;
    }

    /// <summary>
    /// The first matching test wins. Bool, float and double must come before IsPrimitive, which is
    /// true for them too and would make them Integer. Subclasses of EngineObject and Asset share
    /// their base's kind, but only List&lt;T&gt; itself counts as a list: a class derived from it,
    /// or a dictionary, becomes Composite and is read field by field.
    /// </summary>
    internal static Shape ShapeOf(Type type)
    {
        if (shapes.TryGetValue(type, out var known)) return known;
        var shape = new Shape { type = type, isValueType = type.IsValueType };
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null) { shape.kind = Kind.Nullable; shape.inner = under; }
        else if (type == typeof(string)) shape.kind = Kind.String;
        else if (type == typeof(bool)) shape.kind = Kind.Bool;
        else if (type == typeof(float)) shape.kind = Kind.Float;
        else if (type == typeof(double)) shape.kind = Kind.Double;
        else if (type == typeof(decimal)) shape.kind = Kind.Decimal;
        else if (type.IsEnum) shape.kind = Kind.Enum;
        else if (type.IsPrimitive) shape.kind = Kind.Integer;
        else if (type == typeof(Vector2)) shape.kind = Kind.Vector2;
        else if (type == typeof(Vector3)) shape.kind = Kind.Vector3;
        else if (type == typeof(Vector4)) shape.kind = Kind.Vector4;
        else if (type == typeof(Quaternion)) shape.kind = Kind.Quaternion;
        else if (type == typeof(Color)) shape.kind = Kind.Color;
        else if (typeof(EngineObject).IsAssignableFrom(type)) shape.kind = Kind.Reference;
        else if (typeof(Asset).IsAssignableFrom(type)) shape.kind = Kind.Asset;
        else if (type.IsArray) { shape.kind = Kind.Array; shape.inner = type.GetElementType(); }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) { shape.kind = Kind.List; shape.inner = type.GetGenericArguments()[0]; }
        else if (type == typeof(object)) shape.kind = Kind.Loose;
        else shape.kind = Kind.Composite;
        shapes[type] = shape;
        return shape;
    }

    /// <summary>A JSON null (or a missing value) reads as null.</summary>
    internal static bool IsNull(JsonElement e) => e.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined;

    /// <summary>
    /// For callers that hold only a type; saved fields already carry their shape and go straight to
    /// the overload below, without the dictionary lookup.
    /// </summary>
    public static object? Decode(JsonElement node, Type type, IReadContext ctx) => Decode(node, ShapeOf(type), ctx);

    /// <summary>
    /// Gives the value boxed, ready for FieldInfo.SetValue or a list.
    /// </summary>
    public static object? Decode(JsonElement node, Shape shape, IReadContext ctx)
    {
        var type = shape.type;
        // Has to come before the general null check: Nullable<T> is itself a value type, so a null
        // for an int? field would be refused there.
        if (shape.kind == Kind.Nullable) return IsNull(node) ? null : Decode(node, shape.Inner, ctx);
        if (IsNull(node))
        {
            if (shape.isValueType) throw new SceneFormatException($"null is not a {type.Name}");
            return null;
        }
        // Four is the largest max passed to Floats below; a longer vector kind would need a larger
        // buffer.
        Span<float> f = stackalloc float[4];
        switch (shape.kind)
        {
            case Kind.String: return String(node);
            case Kind.Bool: return Bool(node);
            case Kind.Float: return (float)Double(node);
            case Kind.Double: return Double(node);
            case Kind.Decimal:
                // Takes number tokens only, without the "NaN" and "Infinity" strings of Double, as
                // decimal has no such values. A number beyond decimal's range fails TryGetDecimal
                // and ends in the same error.
                return node.ValueKind == JsonValueKind.Number && node.TryGetDecimal(out var m) ? m : throw new SceneFormatException($"expected a number, found {Show(node)}");
            case Kind.Enum: return Enumeration(node, type);
            case Kind.Integer: return Integer(node, type);
            case Kind.Vector2: Floats(node, 2, 2, f); return new Vector2(f[0], f[1]);
            case Kind.Vector3: Floats(node, 3, 3, f); return new Vector3(f[0], f[1], f[2]);
            case Kind.Vector4: Floats(node, 4, 4, f); return new Vector4(f[0], f[1], f[2], f[3]);
            case Kind.Quaternion:
                // Three numbers are Euler angles, the form Encode writes; four are x, y, z, w,
                // brought to unit length because hand-written or rounded components may be
                // slightly off.
                return Floats(node, 3, 4, f) == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            case Kind.Color: return ColorValue(node);
            case Kind.Reference:
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("ref"u8, out _)) throw new SceneFormatException($"expected {{\"ref\": id}} for a {type.Name}");
                return ctx.Reference(node, type);
            case Kind.Asset:
                if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("asset"u8, out var p) || p.ValueKind != JsonValueKind.String)
                    throw new SceneFormatException($"expected {{\"asset\": \"path\"}} for a {type.Name}");
                var path = NameTable.Current.Get(p);
                return ctx.Asset(path, type) ?? throw new SceneFormatException($"asset '{path}' ({type.Name}) not found");
            case Kind.Array:
            {
                int count = Array(node);
                var elem = shape.Inner;
                var arr = shape.NewArray(count);
                // Array covariance lets an array of any class match, such as string[]. Arrays of
                // value types, such as int[] or Vector3[], do not match and take the SetValue loop
                // below.
                if (arr is object?[] refs)
                {
                    // Arrays of classes (materials, objects): stored without the boxed-value checks of SetValue.
                    int k = 0;
                    foreach (var item in node.EnumerateArray()) refs[k++] = Decode(item, elem, ctx);
                    return arr;
                }
                int i = 0;
                foreach (var item in node.EnumerateArray()) arr.SetValue(Decode(item, elem, ctx), i++);
                return arr;
            }
            case Kind.List:
            {
                // Called only for its check; the count is not used. Without it, EnumerateArray
                // would throw InvalidOperationException on a non-array instead of a
                // SceneFormatException.
                Array(node);
                var elem = shape.Inner;
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in node.EnumerateArray()) list.Add(Decode(item, elem, ctx));
                return list;
            }
        }
        if (shape.kind == Kind.Loose) return Loose(node, ctx);
        if (node.ValueKind != JsonValueKind.Object) throw new SceneFormatException($"expected an object for a {type.Name}");
        // Fields the JSON leaves out keep what Create gave them. A struct stays in this one box
        // while SetValue fills it, so the changes are not lost on a copy.
        var instance = Create(type);
        var fields = shape.Table;
        foreach (var prop in node.EnumerateObject())
        {
            var field = fields.Find(prop) ?? throw new SceneFormatException($"{type.Name} has no saved field '{prop.Name}'");
            // Each nesting level puts its field name in front, so a bad value two levels down
            // reads like "weapon: damage: expected a number, found true".
            try { field.info.SetValue(instance, Decode(prop.Value, field.shape, ctx)); }
            catch (SceneFormatException e) { throw new SceneFormatException($"{prop.Name}: {e.Message}"); }
        }
        return instance;
    }

    /// <summary>
    /// A transform value (Vector2, Vector3 or Quaternion) read as <see cref="Decode(JsonElement, Type, IReadContext)"/>
    /// reads it, without boxing: every object of a scene has three of them.
    /// </summary>
    public static T Vector<T>(JsonElement node) where T : struct
    {
        if (IsNull(node)) throw new SceneFormatException($"null is not a {typeof(T).Name}");
        Span<float> f = stackalloc float[4];
        // The cast through object satisfies the compiler; the JIT compiles each struct T
        // separately, keeps the one matching branch and drops the box.
        if (typeof(T) == typeof(Vector2)) { Floats(node, 2, 2, f); return (T)(object)new Vector2(f[0], f[1]); }
        if (typeof(T) == typeof(Vector3)) { Floats(node, 3, 3, f); return (T)(object)new Vector3(f[0], f[1], f[2]); }
        if (typeof(T) == typeof(Quaternion))
            return (T)(object)(Floats(node, 3, 4, f) == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])));
        // An unsupported T is a mistake in the calling code, not in the file, hence a different
        // exception type.
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>Untyped data for components of unknown type: numbers become doubles, objects dictionaries.</summary>
    public static object? Loose(JsonElement node, IReadContext ctx)
    {
        switch (node.ValueKind)
        {
            case JsonValueKind.Null or JsonValueKind.Undefined: return null;
            case JsonValueKind.Array:
                var list = new List<object?>(node.GetArrayLength());
                foreach (var x in node.EnumerateArray()) list.Add(Loose(x, ctx));
                return list;
            case JsonValueKind.Object:
                // A "ref" property makes the object a reference whatever else it holds, while an
                // asset link must have no other property. So {"asset": "a", "n": 1} becomes a
                // dictionary of two entries.
                if (node.TryGetProperty("ref"u8, out _)) return ctx.Reference(node, typeof(EngineObject));
                if (IsSingleAsset(node, out var path)) return new AssetRef(path);
                var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var prop in node.EnumerateObject()) d[prop.Name] = Loose(prop.Value, ctx);
                return d;
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String: return node.GetString();
        }
        // Only numbers are left here. A string such as "NaN" has already been returned as text,
        // since nothing says a number was meant.
        return node.GetDouble();
    }

    // {"asset": "path"} and nothing else.
    static bool IsSingleAsset(JsonElement o, out string path)
    {
        path = "";
        int n = 0;
        foreach (var prop in o.EnumerateObject())
        {
            if (++n > 1) return false;
            if (!prop.NameEquals("asset"u8) || prop.Value.ValueKind != JsonValueKind.String) return false;
            path = prop.Value.GetString()!;
        }
        // An empty object never enters the loop, so n is 0 and the answer is no.
        return n == 1;
    }

    /// <summary>
    /// Accepts a non-public parameterless constructor. A class with none is allocated without
    /// running any constructor, so its field initializers do not run and its fields start as zero
    /// or null until the JSON sets them.
    /// </summary>
    internal static object Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    internal static bool Bool(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SceneFormatException($"expected a bool, found {Show(node)}"),
    };

    internal static string String(JsonElement node) =>
        node.ValueKind == JsonValueKind.String ? node.GetString()! : throw new SceneFormatException($"expected a string, found {Show(node)}");

    internal static double Double(JsonElement node)
    {
        if (node.ValueKind == JsonValueKind.Number && node.TryGetDouble(out var d)) return d;
        if (node.ValueKind == JsonValueKind.String)
        {
            if (node.ValueEquals("NaN"u8)) return double.NaN;
            if (node.ValueEquals("Infinity"u8)) return double.PositiveInfinity;
            if (node.ValueEquals("-Infinity"u8)) return double.NegativeInfinity;
        }
        throw new SceneFormatException($"expected a number, found {Show(node)}");
    }

    /// <summary>
    /// Goes by value, not spelling: 3.0 passes and 2.5 does not. NaN fails the Floor comparison
    /// because it never equals itself; infinity passes that test, then overflows in WholeNumber and
    /// is reported as out of range, as 300 is for a byte.
    /// </summary>
    internal static object Integer(JsonElement node, Type type)
    {
        double d = Double(node);
        if (d != Math.Floor(d)) throw new SceneFormatException($"expected a whole number for {type.Name}, found {Show(node)}");
        try { return WholeNumber(d, type); }
        catch (OverflowException) { throw new SceneFormatException($"{Show(node)} is out of range for {type.Name}"); }
    }

    /// <summary>A whole number (already checked whole) as a value of the integer type; throws <see cref="OverflowException"/> out of its range.</summary>
    internal static object WholeNumber(double d, Type type)
    {
        if (type == typeof(int) && d is >= int.MinValue and <= int.MaxValue) return (int)d; // the common case, without ChangeType
        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    internal static object Enumeration(JsonElement node, Type type)
    {
        if (node.ValueKind == JsonValueKind.String)
        {
            var s = node.GetString()!;
            // Names must match in case, and a comma-separated list of flags parses too. TryParse
            // would also take "3" or "-1", which the digit test refuses. An empty string already
            // fails TryParse, so the [0] index is not reached for it.
            if (Enum.TryParse(type, s, false, out var e) && !char.IsDigit(s.TrimStart('-')[0])) return e!;
            throw new SceneFormatException($"'{s}' is not a {type.Name}");
        }
        // Reading as the underlying type applies its range first: 300 for a byte enum is an error.
        // Whether the number has a named member is not checked.
        return Enum.ToObject(type, Integer(node, Enum.GetUnderlyingType(type)));
    }

    internal static int Array(JsonElement node) =>
        node.ValueKind == JsonValueKind.Array ? node.GetArrayLength() : throw new SceneFormatException($"expected an array, found {Show(node)}");

    /// <summary>Reads min..max numbers into <paramref name="into"/>; gives how many.</summary>
    internal static int Floats(JsonElement node, int min, int max, Span<float> into)
    {
        // The count is checked before anything is written, so a buffer of max floats is enough.
        // Only the first count entries are set; callers that allow a range must use the returned
        // count before reading the last one.
        int count = Array(node);
        if (count < min || count > max)
            throw new SceneFormatException(min == max ? $"expected {min} numbers, found {count}" : $"expected {min} to {max} numbers, found {count}");
        int i = 0;
        foreach (var x in node.EnumerateArray())
            into[i++] = x.ValueKind == JsonValueKind.Null ? throw new SceneFormatException("null in a vector") : (float)Double(x);
        return count;
    }

    internal static Color ColorValue(JsonElement node)
    {
        if (node.ValueKind == JsonValueKind.String)
        {
            var hex = node.GetString()!;
            var h = hex.TrimStart('#');
            // Checked before Color.FromHex sees the text: "#FF8000" passes, while "#F80" has too
            // few digits and "FF8000" lacks the mark.
            if (!hex.StartsWith('#') || h.Length is not (6 or 8) || !h.All(Uri.IsHexDigit))
                throw new SceneFormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
            return Color.FromHex(hex);
        }
        Span<float> f = stackalloc float[4];
        int n = Floats(node, 3, 4, f);
        // Three numbers mean an opaque colour, with alpha 1.
        return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
    }

    /// <summary>A value as compact JSON for an error line, cut at 40 characters.</summary>
    internal static string Show(JsonElement node)
    {
        string s;
        // Must come first, because WriteTo throws on an undefined element.
        if (IsNull(node)) s = "null";
        else
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            // Disposing the writer flushes it; without that, the buffer read on the next line
            // could still be empty.
            using (var w = new Utf8JsonWriter(buffer)) node.WriteTo(w);
            s = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        return s.Length > 40 ? s[..40] + "..." : s;
    }
}
