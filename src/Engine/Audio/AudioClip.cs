using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// A sound: encoded WAV or OGG bytes the backend decodes, with its length known up front (read from
/// the headers) so playback timing is the same with and without a sound device.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>The file bytes; "wav" or "ogg" as <see cref="format"/>.</summary>
    public byte[] encoded = Array.Empty<byte>();
    public string format = "wav";
    public int frequency;
    public int channels;
    /// <summary>Sample frames (one per channel group).</summary>
    public long samples;

    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>A clip from WAV file bytes, or null with an error line when they are not a PCM WAV.</summary>
    public static AudioClip? FromWav(byte[] wav, string name = "clip")
    {
        if (!TryReadWav(wav, out int rate, out int ch, out long frames))
        {
            Log.Error($"audio clip '{name}': not a PCM WAV file");
            return null;
        }
        return new AudioClip { name = name, encoded = wav, format = "wav", frequency = rate, channels = ch, samples = frames };
    }

    /// <summary>A clip from Ogg Vorbis bytes, or null with an error line.</summary>
    public static AudioClip? FromOgg(byte[] ogg, string name = "clip")
    {
        if (!TryReadOgg(ogg, out int rate, out int ch, out long frames))
        {
            Log.Error($"audio clip '{name}': not an Ogg Vorbis file");
            return null;
        }
        return new AudioClip { name = name, encoded = ogg, format = "ogg", frequency = rate, channels = ch, samples = frames };
    }

    /// <summary>From file bytes of either kind, told apart by their first bytes.</summary>
    public static AudioClip? FromBytes(byte[] data, string name = "clip") =>
        data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S' ? FromOgg(data, name) : FromWav(data, name);

    /// <summary>A clip of synthesised samples (-1..1, interleaved when stereo).</summary>
    public static AudioClip Create(string name, float[] sampleData, int channels = 1, int frequency = WavSynth.DefaultRate)
    {
        var wav = WavSynth.Encode(sampleData, frequency, channels);
        return new AudioClip { name = name, encoded = wav, format = "wav", frequency = frequency, channels = channels, samples = sampleData.Length / Math.Max(1, channels) };
    }

    static bool TryReadWav(ReadOnlySpan<byte> d, out int rate, out int ch, out long frames)
    {
        rate = ch = 0; frames = 0;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int bits = 0, format = 0; long dataBytes = -1;
        int p = 12;
        while (p + 8 <= d.Length)
        {
            var id = d.Slice(p, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(p + 4, 4));
            if (size < 0) return false;
            int body = p + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= d.Length)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body, 2));
                ch = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, d.Length - body);
                break;
            }
            p = body + size + (size & 1);
        }
        // 1 = integer PCM, 3 = float, 0xFFFE = extensible; all decode in the backend.
        if (dataBytes < 0 || ch <= 0 || rate <= 0 || bits <= 0 || format is not (1 or 3 or 0xFFFE)) return false;
        frames = dataBytes / (ch * (bits / 8));
        return true;
    }

    static bool TryReadOgg(ReadOnlySpan<byte> d, out int rate, out int ch, out long frames)
    {
        rate = ch = 0; frames = 0;
        if (d.Length < 64 || !d[..4].SequenceEqual("OggS"u8)) return false;
        int id = d[..Math.Min(d.Length, 256)].IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > d.Length) return false;
        ch = d[id + 11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(id + 12, 4));
        for (int p = d.Length - 14; p >= 0; p--)
        {
            if (d[p] != 'O' || !d.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            frames = BinaryPrimitives.ReadInt64LittleEndian(d.Slice(p + 6, 8));
            break;
        }
        return ch > 0 && rate > 0 && frames > 0;
    }
}
