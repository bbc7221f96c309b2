using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// A type's saved fields (the <see cref="SerializedFields"/> rule), each with its UTF-8 name and how
/// its values are read, so a scene property is matched and decoded without a string made of its
/// name or a question to the field's type. Built once per type.
/// </summary>
internal sealed class SavedFieldTable
{
    internal sealed class Slot
    {
        public readonly FieldInfo info;
        public readonly FieldCodec.Shape shape;
        public readonly byte[] name;

        public Slot(FieldInfo info)
        {
            this.info = info;
            shape = FieldCodec.ShapeOf(info.FieldType);
            name = Encoding.UTF8.GetBytes(info.Name);
        }
    }

    static readonly ConcurrentDictionary<Type, SavedFieldTable> tables = new();

    readonly Slot[] slots;

    SavedFieldTable(FieldInfo[] fields)
    {
        slots = new Slot[fields.Length];
        for (int i = 0; i < fields.Length; i++) slots[i] = new Slot(fields[i]);
    }

    public static SavedFieldTable For(Type type) =>
        tables.TryGetValue(type, out var t) ? t : tables.GetOrAdd(type, static ty => new SavedFieldTable(SerializedFields.For(ty)));

    /// <summary>The field the property names, or null. The first of that name wins, as it did by name.</summary>
    public Slot? Find(JsonProperty property)
    {
        foreach (var s in slots)
            if (property.NameEquals(s.name)) return s;
        return null;
    }

    /// <summary>The field of that name, or null; the first of that name wins.</summary>
    public Slot? Find(string name)
    {
        foreach (var s in slots)
            if (s.info.Name == name) return s;
        return null;
    }
}
