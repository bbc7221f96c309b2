using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Snackhouse.Engine;

/// <summary>
/// One shared string per distinct short text read from scene files (object names, component types,
/// asset paths, tags): a level repeats a few hundred of them thousands of times, and a string per
/// occurrence would be garbage made on every load. Strings never change, so sharing them is safe.
/// One table per thread, bounded; texts past the bound (or long, or with escapes) are made as usual.
/// </summary>
internal sealed class NameTable
{
    const int MaxEntries = 1 << 14;
    const int MaxChars = 128;

    [ThreadStatic] static NameTable? current;

    readonly Dictionary<string, string> byText = new(StringComparer.Ordinal);
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    NameTable() { lookup = byText.GetAlternateLookup<ReadOnlySpan<char>>(); }

    public static NameTable Current => current ??= new NameTable();

    /// <summary>The text of a JSON string element.</summary>
    public string Get(JsonElement s)
    {
        var raw = JsonMarshal.GetRawUtf8Value(s);
        if (raw.Length >= 2 && raw[0] == (byte)'"') raw = raw[1..^1];
        if (raw.Length > MaxChars || raw.IndexOf((byte)'\\') >= 0) return s.GetString()!;
        return Get(raw);
    }

    /// <summary>The text of UTF-8 bytes that need no unescaping (a compiled scene's string table).</summary>
    public string Get(ReadOnlySpan<byte> raw)
    {
        if (raw.Length > MaxChars) return Encoding.UTF8.GetString(raw);
        Span<char> chars = stackalloc char[MaxChars];
        int n = Encoding.UTF8.GetChars(raw, chars);
        var text = chars[..n];
        if (lookup.TryGetValue(text, out var known)) return known;
        var made = new string(text);
        if (byText.Count < MaxEntries) byText[made] = made;
        return made;
    }
}
