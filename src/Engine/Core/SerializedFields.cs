using System.Collections;
using System.Reflection;

namespace Snackhouse.Engine;

/// <summary>
/// Which fields of a component (or of a [Serializable] class) are its saved state: instance fields that
/// are public or carry [SerializeField], are not [NonSerialized], readonly, delegates or events.
/// Scene files, prefabs and Instantiate all use this one rule.
/// </summary>
public static class SerializedFields
{
    // Read on every component a scene load or a copy makes: a finished entry is read without a lock.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] For(Type type)
    {
        if (cache.TryGetValue(type, out var known)) return known;
        lock (cache)
        {
            if (cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Asset); t = t.BaseType)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    if (!IsSerializableType(fi.FieldType)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            cache[type] = f;
            return f;
        }
    }

    /// <summary>Values of these types can be saved: primitives, strings, enums, structs, engine objects, assets, [Serializable] classes, arrays and lists of those.</summary>
    public static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t.IsValueType) return !t.IsGenericType || t.IsGenericType && t.GetGenericTypeDefinition() != typeof(Nullable<>) || IsSerializableType(t.GetGenericArguments()[0]);
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t);
    }

    /// <summary>
    /// A copy of a saved value: engine objects are remapped through <paramref name="remap"/> (or kept),
    /// assets are shared, collections and [Serializable] objects are copied deeply.
    /// </summary>
    public static object? CopyValue(object? value, Func<EngineObject, EngineObject> remap)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return remap(eo);
            case Asset: return value;
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || t.IsValueType) return value;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), remap), i);
            return copy;
        }
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, remap));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null) copy = ctor.Invoke(null);
            foreach (var f in For(t)) f.SetValue(copy, CopyValue(f.GetValue(value), remap));
            return copy;
        }
        return value;
    }
}
