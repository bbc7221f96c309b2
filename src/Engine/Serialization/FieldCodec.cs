using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>Field values to JSON and back, by the field's declared type.</summary>
internal static class FieldCodec
{
    // ---- writing ------------------------------------------------------------------------------

    public interface IWriteContext
    {
        JsonNode? Reference(EngineObject target);
        JsonNode? Asset(Asset asset);
    }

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
            case Quaternion q:
                var e3 = Rotation.ToEuler(q);
                return Floats(Tidy(e3.X), Tidy(e3.Y), Tidy(e3.Z));
            case Color c: return Floats(c.r, c.g, c.b, c.a);
            case EngineObject o: return ctx.Reference(o);
            case Asset a: return ctx.Asset(a);
            case AssetRef r: return new JsonObject { ["asset"] = r.path };
            case IDictionary<string, object?> dict:
                var obj = new JsonObject();
                foreach (var (k, v) in dict.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = Encode(v, ctx);
                return obj;
        }
        var t = value.GetType();
        if (t.IsPrimitive) return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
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

    static JsonNode Number(double d)
    {
        if (double.IsNaN(d)) return JsonValue.Create("NaN");
        if (double.IsPositiveInfinity(d)) return JsonValue.Create("Infinity");
        if (double.IsNegativeInfinity(d)) return JsonValue.Create("-Infinity");
        return JsonValue.Create(d);
    }

    static JsonNode Number(float f)
    {
        if (!float.IsFinite(f)) return Number((double)f);
        return JsonValue.Create(f);
    }

    /// <summary>Euler angles from a quaternion carry float noise (89.99999); files read better rounded.</summary>
    static float Tidy(float deg)
    {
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
        EngineObject? Reference(JsonObject refNode, Type target);
        Asset? Asset(string path, Type target);
    }

    // What a field type is, worked out once per type: the reflection questions (enum? primitive?
    // assignable? generic list?) cost more than the decoding itself when a level is built.
    enum Kind { Nullable, String, Bool, Float, Double, Decimal, Enum, Integer, Vector2, Vector3, Vector4, Quaternion, Color, Reference, Asset, Array, List, Loose, Composite }

    sealed class Shape
    {
        public Kind kind;
        public Type? inner; // the type under a Nullable<>, or the element type of an array or list
        public bool isValueType;
    }

    static readonly Dictionary<Type, Shape> shapes = new();
    static readonly bool shapesResetRegistered = RegisterShapesReset();

    static bool RegisterShapesReset()
    {
        ResetRegistry.Register(typeof(FieldCodec), static () => shapes.Clear());
        return true;
    }

    static Shape ShapeOf(Type type)
    {
        if (shapes.TryGetValue(type, out var known)) return known;
        var shape = new Shape { isValueType = type.IsValueType };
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

    public static object? Decode(JsonNode? node, Type type, IReadContext ctx)
    {
        var shape = ShapeOf(type);
        if (shape.kind == Kind.Nullable) return node is null ? null : Decode(node, shape.inner!, ctx);
        if (node is null)
        {
            if (shape.isValueType) throw new SceneFormatException($"null is not a {type.Name}");
            return null;
        }
        Span<float> f = stackalloc float[4];
        switch (shape.kind)
        {
            case Kind.String: return String(node);
            case Kind.Bool: return Value<bool>(node, "a bool");
            case Kind.Float: return (float)Double(node);
            case Kind.Double: return Double(node);
            case Kind.Decimal: return Value<decimal>(node, "a number");
            case Kind.Enum: return Enumeration(node, type);
            case Kind.Integer: return Integer(node, type);
            case Kind.Vector2: Floats(node, 2, 2, f); return new Vector2(f[0], f[1]);
            case Kind.Vector3: Floats(node, 3, 3, f); return new Vector3(f[0], f[1], f[2]);
            case Kind.Vector4: Floats(node, 4, 4, f); return new Vector4(f[0], f[1], f[2], f[3]);
            case Kind.Quaternion:
                return Floats(node, 3, 4, f) == 3 ? Rotation.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            case Kind.Color: return ColorValue(node);
            case Kind.Reference:
                if (node is not JsonObject r || !r.ContainsKey("ref")) throw new SceneFormatException($"expected {{\"ref\": id}} for a {type.Name}");
                return ctx.Reference(r, type);
            case Kind.Asset:
                if (node is not JsonObject a || a["asset"] is not JsonValue p || !p.TryGetValue<string>(out var path))
                    throw new SceneFormatException($"expected {{\"asset\": \"path\"}} for a {type.Name}");
                return ctx.Asset(path, type) ?? throw new SceneFormatException($"asset '{path}' ({type.Name}) not found");
            case Kind.Array:
            {
                var items = Array(node);
                var elem = shape.inner!;
                var arr = System.Array.CreateInstance(elem, items.Count);
                for (int i = 0; i < items.Count; i++) arr.SetValue(Decode(items[i], elem, ctx), i);
                return arr;
            }
            case Kind.List:
            {
                var items = Array(node);
                var elem = shape.inner!;
                var list = (IList)Activator.CreateInstance(type, items.Count)!;
                foreach (var item in items) list.Add(Decode(item, elem, ctx));
                return list;
            }
        }
        if (shape.kind == Kind.Loose) return Loose(node, ctx);
        if (node is not JsonObject obj) throw new SceneFormatException($"expected an object for a {type.Name}");
        var instance = Create(type);
        var fields = SerializedFields.For(type);
        foreach (var (key, val) in obj)
        {
            var field = FieldNamed(fields, key) ?? throw new SceneFormatException($"{type.Name} has no saved field '{key}'");
            try { field.SetValue(instance, Decode(val, field.FieldType, ctx)); }
            catch (SceneFormatException e) { throw new SceneFormatException($"{key}: {e.Message}"); }
        }
        return instance;
    }

    /// <summary>Untyped data for components of unknown type: numbers become doubles, objects dictionaries.</summary>
    public static object? Loose(JsonNode? node, IReadContext ctx)
    {
        switch (node)
        {
            case null: return null;
            case JsonArray a: return a.Select(x => Loose(x, ctx)).ToList();
            case JsonObject o when o.ContainsKey("ref"): return ctx.Reference(o, typeof(EngineObject));
            case JsonObject o when o.Count == 1 && o["asset"] is JsonValue p && p.TryGetValue<string>(out var path): return new AssetRef(path);
            case JsonObject o:
                var d = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var (k, v) in o) d[k] = Loose(v, ctx);
                return d;
        }
        var val = node.AsValue();
        if (val.TryGetValue<bool>(out var b)) return b;
        if (val.TryGetValue<string>(out var s)) return s;
        return val.GetValue<double>();
    }

    static object Create(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    static T Value<T>(JsonNode node, string what) =>
        node is JsonValue v && v.TryGetValue<T>(out var x) ? x : throw new SceneFormatException($"expected {what}, found {Show(node)}");

    static string String(JsonNode node) => Value<string>(node, "a string");

    static double Double(JsonNode node)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d)) return d;
            if (v.TryGetValue<string>(out var s))
                switch (s) { case "NaN": return double.NaN; case "Infinity": return double.PositiveInfinity; case "-Infinity": return double.NegativeInfinity; }
        }
        throw new SceneFormatException($"expected a number, found {Show(node)}");
    }

    static object Integer(JsonNode node, Type type)
    {
        double d = Double(node);
        if (d != Math.Floor(d)) throw new SceneFormatException($"expected a whole number for {type.Name}, found {Show(node)}");
        try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new SceneFormatException($"{Show(node)} is out of range for {type.Name}"); }
    }

    static object Enumeration(JsonNode node, Type type)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var s))
        {
            if (Enum.TryParse(type, s, false, out var e) && !char.IsDigit(s.TrimStart('-')[0])) return e!;
            throw new SceneFormatException($"'{s}' is not a {type.Name}");
        }
        return Enum.ToObject(type, Integer(node, Enum.GetUnderlyingType(type)));
    }

    static JsonArray Array(JsonNode node) => node as JsonArray ?? throw new SceneFormatException($"expected an array, found {Show(node)}");

    internal static System.Reflection.FieldInfo? FieldNamed(System.Reflection.FieldInfo[] fields, string name)
    {
        foreach (var f in fields) if (f.Name == name) return f;
        return null;
    }

    /// <summary>Reads min..max numbers into <paramref name="into"/>; gives how many.</summary>
    static int Floats(JsonNode node, int min, int max, Span<float> into)
    {
        var a = Array(node);
        if (a.Count < min || a.Count > max)
            throw new SceneFormatException(min == max ? $"expected {min} numbers, found {a.Count}" : $"expected {min} to {max} numbers, found {a.Count}");
        for (int i = 0; i < a.Count; i++) into[i] = a[i] is null ? throw new SceneFormatException("null in a vector") : (float)Double(a[i]!);
        return a.Count;
    }

    static Color ColorValue(JsonNode node)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var hex))
        {
            var h = hex.TrimStart('#');
            if (!hex.StartsWith('#') || h.Length is not (6 or 8) || !h.All(Uri.IsHexDigit))
                throw new SceneFormatException($"'{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
            return Color.FromHex(hex);
        }
        Span<float> f = stackalloc float[4];
        int n = Floats(node, 3, 4, f);
        return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
    }

    static string Show(JsonNode? node)
    {
        var s = node?.ToJsonString() ?? "null";
        return s.Length > 40 ? s[..40] + "..." : s;
    }
}
