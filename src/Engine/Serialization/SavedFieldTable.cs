using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// A type's saved fields (the <see cref="SerializedFields"/> rule) found by their UTF-8 names, so a
/// scene property is matched against the field without a string made of its name. Built once per type.
/// </summary>
internal sealed class SavedFieldTable
{
    static readonly ConcurrentDictionary<Type, SavedFieldTable> tables = new();

    readonly FieldInfo[] fields;
    readonly byte[][] names;

    SavedFieldTable(FieldInfo[] fields)
    {
        this.fields = fields;
        names = new byte[fields.Length][];
        for (int i = 0; i < fields.Length; i++) names[i] = Encoding.UTF8.GetBytes(fields[i].Name);
    }

    public static SavedFieldTable For(Type type) =>
        tables.TryGetValue(type, out var t) ? t : tables.GetOrAdd(type, static ty => new SavedFieldTable(SerializedFields.For(ty)));

    /// <summary>The field the property names, or null. The first of that name wins, as it did by name.</summary>
    public FieldInfo? Find(JsonProperty property)
    {
        for (int i = 0; i < names.Length; i++)
            if (property.NameEquals(names[i])) return fields[i];
        return null;
    }
}
