/*
 * Builds sounds as plain float arrays and turns them into WAV bytes. Sweep and Noise fill new
 * buffers sized by Frames, Envelope rescales the buffer it is given, and Mix and Concat combine
 * buffers into a new one. ToClip hands the result to AudioClip.Create, which calls Encode. The
 * arrays do not carry their sample rate, so the same rate must be passed at each step: samples
 * made at 44100 but encoded at 22050 play at half speed, an octave low.
 */
using System.Buffers.Binary;

namespace Snackhouse.Engine;

/// <summary>
/// Makes sounds in code: tones, sweeps and noise as float samples (-1..1), shaped with an envelope,
/// mixed or joined, then encoded as 16-bit PCM WAV bytes.
/// </summary>
public static class WavSynth
{
    public const int DefaultRate = 22050;

    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[Frames(seconds, sampleRate)];

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int sampleRate = DefaultRate) =>
        Sweep(frequency, frequency, seconds, wave, volume, sampleRate);

    /// <summary>A tone whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int sampleRate = DefaultRate)
    {
        var s = new float[Frames(seconds, sampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = s.Length > 1 ? (double)i / (s.Length - 1) : 0;
            // Phase counts cycles and is accumulated, so a changing pitch bends the wave without
            // jumps. At 441 Hz and 22050 samples per second each step adds 0.02, or 50 samples per
            // cycle. The step comes before the output, so the first sample is already one step in.
            phase += (fromHz + (toHz - fromHz) * t) / sampleRate;
            double ph = phase - Math.Floor(phase);
            // Over one cycle the triangle runs from 1 down to -1 at phase 0.5 and back, while the
            // saw climbs from -1 towards 1.
            double v = wave switch
            {
                Waveform.Square => ph < 0.5 ? 1 : -1,
                Waveform.Triangle => 4 * Math.Abs(ph - 0.5) - 1,
                Waveform.Saw => 2 * ph - 1,
                _ => Math.Sin(ph * 2 * Math.PI),
            };
            s[i] = (float)(v * volume);
        }
        return s;
    }

    /// <summary>White noise, repeatable for a seed.</summary>
    public static float[] Noise(float seconds, float volume = 0.3f, int sampleRate = DefaultRate, int seed = 1)
    {
        var r = new System.Random(seed);
        var s = new float[Frames(seconds, sampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(r.NextDouble() * 2 - 1) * volume;
        return s;
    }

    /// <summary>Shapes <paramref name="s"/> in place: attack and decay to <paramref name="sustain"/>, release to silence at the end.</summary>
    public static float[] Envelope(float[] s, float attack, float decay, float sustain, float release, int sampleRate = DefaultRate)
    {
        int a = Frames(attack, sampleRate), d = Frames(decay, sampleRate), r = Frames(release, sampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float g;
            if (i < a) g = (float)i / Math.Max(1, a);
            else if (i < a + d) g = 1f - (1f - sustain) * (i - a) / Math.Max(1, d);
            else g = sustain;
            // Release multiplies whatever gain the earlier stages gave, so it may overlap attack
            // or decay in a short buffer. With a nonzero release the last sample has fromEnd 0 and
            // ends at exactly zero.
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < r) g *= (float)fromEnd / Math.Max(1, r);
            s[i] *= g;
        }
        return s;
    }

    /// <summary>Sum of the parts, as long as the longest, clipped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts) for (int i = 0; i < p.Length; i++) s[i] += p[i];
        // Clipping waits until all parts are summed: 0.8 + 0.7 - 0.6 gives 0.9, where clipping
        // along the way would give 0.4.
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int o = 0;
        foreach (var p in parts) { p.CopyTo(s, o); o += p.Length; }
        return s;
    }

    /// <summary>16-bit PCM WAV file bytes.</summary>
    public static byte[] Encode(float[] samples, int sampleRate = DefaultRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        channels = Math.Max(1, channels);
        // Two bytes per array element; stereo input is interleaved, so its length already covers
        // both channels.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Math.Clamp passes NaN through, so it is replaced with silence first. Scaling by
            // 32767 keeps both 1 and -1 within a short.
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultRate) => AudioClip.Create(name, samples, 1, sampleRate);

    /// <summary>
    /// Negative durations give an empty buffer; 0.5 seconds at 22050 gives 11025 frames.
    /// </summary>
    static int Frames(float seconds, int rate) => Math.Max(0, (int)MathF.Round(MathF.Max(0f, seconds) * rate));
}
