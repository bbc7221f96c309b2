/*
 * Checks Crc32.Compute against a fixed value, the empty span and the checksums that ZipArchive
 * records for random bytes.
 */
using System.IO.Compression;

namespace Snackhouse.Engine.Tests.Serialization;

public class Crc32Tests
{
    [Fact]
    public void Known_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
    }

    // Lengths around the eight-byte step, at odd offsets, against the checksum the zip writer stores.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 0)]
    [InlineData(9, 3)]
    [InlineData(15, 5)]
    [InlineData(16, 0)]
    [InlineData(1000, 7)]
    [InlineData(65537, 2)]
    public void Matches_the_zip_writer(int length, int offset)
    {
        var data = new byte[length + offset];
        // Seeding with the length gives each case the same bytes on every run.
        new System.Random(length).NextBytes(data);
        var part = data.AsSpan(offset, length).ToArray();
        using var ms = new MemoryStream();
        // Disposing the archive writes its directory, so these blocks must end before the stream
        // is read; leaveOpen keeps ms usable afterwards.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry("x").Open()) s.Write(part);
        ms.Position = 0;
        using var read = new ZipArchive(ms, ZipArchiveMode.Read);
        Assert.Equal(read.GetEntry("x")!.Crc32, Crc32.Compute(data.AsSpan(offset, length)));
    }
}
