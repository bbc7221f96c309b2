using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Text;

namespace Snackhouse.Engine;

/// <summary>
/// The compiled form of a scene file, written by <see cref="SceneCompiler"/> next to the JSON in a
/// bundle and preferred when a scene loads: strings once in a table, component types and the
/// fields used once in a table (each field named with its type, so a build whose types moved on
/// reads the JSON instead), objects as a flat list in file order with their parent's place, and
/// then every component's fields as raw values in the order the JSON reader sets them. Reading it
/// builds the same objects with the same values as reading the JSON, in the same order, and
/// reports a bad reference or a missing asset the same way.
/// <code>
/// "SHSC" u16 version
/// strings: n, then n x (length, UTF-8)
/// types:   n, then n x (component?, name, field count, field count x (name, type key))
/// objects, tops, ids, field blocks (counts)
/// objects: parent place + 1 (0: top), name + 1, flags, child count, component count, [tag] [layer] [position] [rotation] [scale] [rect],
///          component count x (type, flags)
/// fields:  per component with fields: count, count x (field, byte length, value)
/// </code>
/// Numbers are little-endian; counts, places and string indices are 7-bit varints.
/// </summary>
internal static class CompiledScene
{
    public static ReadOnlySpan<byte> Magic => "SHSC"u8;
    public const ushort Version = 2;

    // object flags
    public const int Rect = 1, HasId = 2, HasTag = 4, HasLayer = 8, Inactive = 16, HasPosition = 32, HasRotation = 64, HasScale = 128;
    // component flags
    public const int Disabled = 1, HasFields = 4;

    /// <summary>How the compiled form names a field's or nested value's type: its full name.</summary>
    public static string TypeKey(Type t) => t.FullName ?? t.Name;

    public static uint ReadVarint(ReadOnlySpan<byte> data, ref int pos)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if ((uint)pos >= (uint)data.Length) throw new InvalidDataException("compiled scene ends early");
            byte b = data[pos++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("compiled scene holds a bad number");
    }

    /// <summary>Whether these bytes start as a compiled scene of this version.</summary>
    public static bool IsCompiled(ReadOnlySpan<byte> data) =>
        data.Length >= 6 && data[..4].SequenceEqual(Magic) && BinaryPrimitives.ReadUInt16LittleEndian(data[4..]) == Version;
}
