using System.Globalization;

namespace Snackhouse.Game;

/// <summary>
/// The light scrambling of bundle files: the byte at position 0 and then at ever wider gaps is
/// XOR-ed with <see cref="KEY"/>; every other byte is left as it is. The routine is its own inverse.
/// As a stream it scrambles by file position, so reads and writes in any chunks agree with
/// <see cref="WriteData"/> on the whole file.
/// </summary>
public class MyStream : FileStream
{
    /// <summary>The built-in key. The environment variable SNACKHOUSE_BUNDLE_KEY (decimal or 0x hex) overrides it.</summary>
    public const byte DefaultKey = 0x6B;
    public const string KeyVariable = "SNACKHOUSE_BUNDLE_KEY";
    public const int FirstGap = 3;
    public const int GapStep = 2;

    /// <summary>The key used by the bundle builder and by the loader.</summary>
    public static byte KEY { get; set; } = KeyFromEnvironment();

    public MyStream(string path, FileMode mode, FileAccess access = FileAccess.ReadWrite, FileShare share = FileShare.Read)
        : base(path, mode, access, share) { }

    /// <summary>Scrambles or unscrambles <paramref name="array"/> in place.</summary>
    public static void WriteData(byte[] array) => Apply(array, 0, KEY);

    /// <summary>Scrambles <paramref name="data"/>, which sits at <paramref name="start"/> in the file.</summary>
    public static void Apply(Span<byte> data, long start, byte key)
    {
        long end = start + data.Length;
        long gap = FirstGap;
        for (long p = 0; p < end; p += gap, gap += GapStep)
            if (p >= start) data[(int)(p - start)] ^= key;
    }

    static byte KeyFromEnvironment()
    {
        var s = Environment.GetEnvironmentVariable(KeyVariable)?.Trim();
        if (string.IsNullOrEmpty(s)) return DefaultKey;
        bool ok = s.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? byte.TryParse(s[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var k)
            : byte.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out k);
        return ok ? k : DefaultKey;
    }

    // FileStream sends span calls of derived types to the array overloads, so those do the work.
    public override int Read(byte[] array, int offset, int count)
    {
        long at = Position;
        int n = base.Read(array, offset, count);
        Apply(array.AsSpan(offset, n), at, KEY);
        return n;
    }

    public override int Read(Span<byte> buffer)
    {
        var tmp = new byte[buffer.Length];
        int n = Read(tmp, 0, tmp.Length);
        tmp.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 1 ? one[0] : -1;
    }

    // The caller's buffer is left untouched: the scrambled bytes go through a copy.
    public override void Write(byte[] array, int offset, int count) => Write(new ReadOnlySpan<byte>(array, offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var copy = buffer.ToArray();
        Apply(copy, Position, KEY);
        base.Write(copy, 0, copy.Length);
    }

    public override void WriteByte(byte value) => Write(new[] { value }, 0, 1);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer, offset, count));

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Write(buffer, offset, count);
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }
}
