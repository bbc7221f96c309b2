namespace Snackhouse.Engine;

internal enum StoredKind : byte { Int, Float, String }

/// <summary>One value of the store with its type kept.</summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    public readonly StoredKind kind;
    public readonly int i;
    public readonly float f;
    public readonly string? s;

    StoredValue(StoredKind kind, int i, float f, string? s) { this.kind = kind; this.i = i; this.f = f; this.s = s; }

    public static StoredValue Int(int v) => new(StoredKind.Int, v, 0f, null);
    public static StoredValue Float(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue String(string v) => new(StoredKind.String, 0, 0f, v);

    // Bitwise float compare so NaN equals NaN and 0 differs from -0: "unchanged" must mean the same bytes on disk.
    public bool Equals(StoredValue o) => kind == o.kind && i == o.i &&
        BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(o.f) && string.Equals(s, o.s, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is StoredValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(kind, i, f, s);
}
