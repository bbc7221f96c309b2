using System.Text;

namespace Snackhouse.Engine;

/// <summary>A text or binary file from the resources folder (.txt, .json, .csv, .bytes).</summary>
public sealed class TextAsset : Asset
{
    readonly byte[] data;
    string? decoded;

    public TextAsset(byte[] bytes, string name = "")
    {
        data = bytes ?? Array.Empty<byte>();
        this.name = name;
    }

    public TextAsset(string text, string name = "") : this(Encoding.UTF8.GetBytes(text ?? ""), name) { decoded = text ?? ""; }

    /// <summary>The file as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => decoded ??= DecodeUtf8(data);

    /// <summary>The file's raw bytes (a copy, so callers cannot change the shared asset).</summary>
    public byte[] bytes => (byte[])data.Clone();

    public int length => data.Length;

    static string DecodeUtf8(byte[] b)
    {
        int start = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, start, b.Length - start);
    }
}
