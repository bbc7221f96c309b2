/*
 * Checks the XOR scrambling that MyStream applies at widening positions, both on whole arrays
 * through WriteData and through the stream itself. The array tests fix which bytes change and that
 * a second pass restores them; the stream test then uses WriteData as its reference for the bytes
 * on disk.
 */
using Snackhouse.Game;

namespace Snackhouse.Game.Tests.Content;

public class MyStreamTests
{
    /// <summary>
    /// The cast wraps at 256, and neighbouring bytes differ, so data shifted by one position would
    /// not compare equal.
    /// </summary>
    static byte[] Data(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + 1)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5000)]
    public void ScramblingTwiceGivesTheBytesBack(int n)
    {
        var a = Data(n);
        MyStream.WriteData(a);
        MyStream.WriteData(a);
        Assert.Equal(Data(n), a);
    }

    [Fact]
    public void OnlyTheWideningPositionsChange()
    {
        var a = Data(200);
        MyStream.WriteData(a);
        // The positions are k * k - 1: k = 1 gives 0, k = 2 gives 3 and k = 14 gives 195. The
        // next, 224, lies beyond the 200 bytes.
        var changed = Enumerable.Range(0, a.Length).Where(i => a[i] != Data(200)[i]).ToArray();
        // first position 0, then gaps of 3, 5, 7, ...
        Assert.Equal(new[] { 0, 3, 8, 15, 24, 35, 48, 63, 80, 99, 120, 143, 168, 195 }, changed);
        Assert.All(changed, i => Assert.Equal((byte)(Data(200)[i] ^ MyStream.KEY), a[i]));
    }

    [Fact]
    public void OneByteArrayHasItsByteChanged()
    {
        var a = new byte[] { 0x10 };
        MyStream.WriteData(a);
        Assert.Equal((byte)(0x10 ^ MyStream.KEY), a[0]);
    }

    [Fact]
    public void StreamScramblesByFilePositionInAnyChunks()
    {
        var path = Path.GetTempFileName();
        try
        {
            var plain = Data(3000);
            var caller = (byte[])plain.Clone();
            using (var w = new MyStream(path, FileMode.Create, FileAccess.Write))
            {
                // The four writes cover 1000 + 1 + 1 + 1998 = 3000 bytes through three overloads,
                // so the position must carry over from call to call.
                w.Write(caller, 0, 1000);
                w.Write(caller.AsSpan(1000, 1));
                w.WriteByte(caller[1001]);
                w.Write(caller, 1002, 1998);
            }
            Assert.Equal(plain, caller); // the caller's buffer is not scrambled behind its back

            var onDisk = File.ReadAllBytes(path);
            var expected = (byte[])plain.Clone();
            MyStream.WriteData(expected);
            Assert.Equal(expected, onDisk);

            var back = new byte[3000];
            using (var r = new MyStream(path, FileMode.Open, FileAccess.Read))
            {
                int got = 0;
                // got is both the offset and the running total; 7 + 993 + 1 + 1999 = 3000, split
                // differently from the writes.
                foreach (var chunk in new[] { 7, 993, 1, 1999 }) got += r.Read(back, got, chunk);
                Assert.Equal(3000, got);
            }
            Assert.Equal(plain, back);
        }
        finally { File.Delete(path); }
    }
}
