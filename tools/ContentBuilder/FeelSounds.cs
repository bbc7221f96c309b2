using Snackhouse.Engine;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The feel sounds, synthesised: a button click, a win and a lose jingle, a pick-up chime and the
/// music loop. The loop is a whole number of bars with every note ending before the bar line, so it
/// repeats without a click.
/// </summary>
public static class FeelSounds
{
    const int Rate = WavSynth.DefaultRate;

    public static void Write(IDictionary<string, byte[]> files)
    {
        files["Resources/Audios/click.wav"] = WavSynth.Encode(Click());
        files["Resources/Audios/win.wav"] = WavSynth.Encode(Win());
        files["Resources/Audios/lose.wav"] = WavSynth.Encode(Lose());
        files["Resources/Audios/pickup.wav"] = WavSynth.Encode(PickUp());
        files["Resources/Audios/music.wav"] = WavSynth.Encode(Music());
    }

    static float Hz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    static float[] Note(int semi, float seconds, Waveform wave, float volume, float release = 0.05f) =>
        WavSynth.Envelope(WavSynth.Tone(Hz(semi), seconds, wave, volume), 0.005f, 0.04f, 0.7f, release);

    /// <summary>A short soft tick with a little body.</summary>
    public static float[] Click() => WavSynth.Mix(
        WavSynth.Envelope(WavSynth.Sweep(1400f, 700f, 0.05f, Waveform.Triangle, 0.45f), 0.001f, 0.02f, 0.3f, 0.02f),
        WavSynth.Envelope(WavSynth.Noise(0.02f, 0.12f, seed: 11), 0.001f, 0.005f, 0.4f, 0.01f));

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    public static float[] Win()
    {
        var run = WavSynth.Concat(Note(3, 0.11f, Waveform.Square, 0.18f), Note(7, 0.11f, Waveform.Square, 0.18f), Note(10, 0.11f, Waveform.Square, 0.18f));
        var chord = WavSynth.Mix(Note(15, 0.55f, Waveform.Triangle, 0.3f, 0.3f), Note(10, 0.55f, Waveform.Triangle, 0.2f, 0.3f), Note(3, 0.55f, Waveform.Square, 0.08f, 0.3f));
        return WavSynth.Concat(run, chord);
    }

    /// <summary>Three falling notes and a sagging low tone.</summary>
    public static float[] Lose() => WavSynth.Concat(
        Note(2, 0.16f, Waveform.Triangle, 0.35f), Note(-1, 0.16f, Waveform.Triangle, 0.35f), Note(-4, 0.16f, Waveform.Triangle, 0.35f),
        WavSynth.Envelope(WavSynth.Sweep(Hz(-7), Hz(-9), 0.5f, Waveform.Square, 0.14f), 0.01f, 0.1f, 0.8f, 0.3f));

    /// <summary>A bright two-note chime.</summary>
    public static float[] PickUp() => WavSynth.Concat(Note(14, 0.07f, Waveform.Sine, 0.4f, 0.02f), Note(21, 0.18f, Waveform.Sine, 0.4f, 0.12f));

    /// <summary>Eight bars at 112 beats a minute: a bouncy melody over a bass line and soft hats.</summary>
    public static float[] Music()
    {
        const float beat = 60f / 112f;
        // Melody in eighths (semitones from A4; 99 rests), two bars a line.
        int[] melody =
        {
            3, 99, 7, 10, 12, 10, 7, 99,   5, 99, 8, 12, 15, 12, 8, 99,
            3, 99, 7, 10, 15, 14, 12, 10,  8, 99, 7, 99, 5, 7, 3, 99,
            10, 99, 12, 14, 15, 99, 14, 12, 8, 99, 12, 99, 10, 8, 7, 99,
            3, 5, 7, 8, 10, 99, 7, 5,      3, 99, 99, 99, -2, 99, 99, 99,
        };
        int[] bass = { -21, -16, -14, -16, -21, -16, -14, -16 }; // one note a bar, pulsed in quarters
        var mel = new List<float[]>();
        foreach (var n in melody)
            mel.Add(n == 99 ? WavSynth.Silence(beat / 2f) : Pad(Note(n, beat / 2f * 0.8f, Waveform.Triangle, 0.16f, 0.04f), beat / 2f));
        var low = new List<float[]>();
        foreach (var b in bass)
            for (int q = 0; q < 4; q++) low.Add(Pad(Note(b, beat * 0.6f, Waveform.Square, 0.06f, 0.08f), beat));
        var hats = new List<float[]>();
        for (int i = 0; i < 64; i++)
            hats.Add(Pad(WavSynth.Envelope(WavSynth.Noise(0.03f, i % 2 == 1 ? 0.05f : 0.025f, seed: 20 + i), 0.001f, 0.01f, 0.3f, 0.015f), beat / 2f));
        return WavSynth.Mix(Fit(WavSynth.Concat(mel.ToArray()), 32 * beat), Fit(WavSynth.Concat(low.ToArray()), 32 * beat), Fit(WavSynth.Concat(hats.ToArray()), 32 * beat));
    }

    // Each step of a line takes exactly its slot, so the lines stay in step with each other.
    static float[] Pad(float[] s, float seconds)
    {
        var slot = new float[(int)MathF.Round(seconds * Rate)];
        Array.Copy(s, slot, Math.Min(s.Length, slot.Length));
        return slot;
    }

    static float[] Fit(float[] s, float seconds)
    {
        var o = new float[(int)MathF.Round(seconds * Rate)];
        Array.Copy(s, o, Math.Min(s.Length, o.Length));
        return o;
    }
}
