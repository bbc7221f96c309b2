/*
 * Plays audio clips as numbered voices on raylib's sound device. Open must succeed before Start
 * does anything; Start decodes a clip on first use through SoundOf, then plays an alias of it in a
 * free slot. The number it returns is what Stop, SetPaused and SetVolume take, and they ignore
 * numbers not in use. Update has to run regularly to keep loops going, and Shutdown releases
 * everything.
 */
using Raylib_cs;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Voices over raylib sounds: one loaded sound per clip, an alias per voice so clips overlap.
/// Without a device (or when a clip does not decode) it warns once and stays silent; aliases are
/// never made from invalid sounds, which would crash.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipSound { public Sound sound; public bool valid; }
    struct Voice { public Sound alias; public bool loop, paused, used; }

    /// <summary>
    /// Keyed by object identity: two clip objects with equal contents are decoded separately.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSound> clips = new(ReferenceEqualityComparer.Instance);
    Voice[] voices = new Voice[16];
    bool device;

    public bool isAvailable => device;

    /// <summary>Opens the sound device; false (and one warning) when there is none.</summary>
    public bool Open()
    {
        Raylib.InitAudioDevice();
        device = Raylib.IsAudioDeviceReady();
        if (!device) Log.Warning("no sound device: the game runs silently");
        return device;
    }

    /// <summary>
    /// Returns the slot index plus one, leaving 0 to mean that nothing was started. A voice that
    /// has finished playing keeps its slot until Stop.
    /// </summary>
    public int Start(AudioClip clip, float volume, bool loop)
    {
        if (!device || clip.encoded.Length == 0) return 0;
        var cs = SoundOf(clip);
        if (!cs.valid) return 0;
        int slot = -1;
        for (int i = 0; i < voices.Length; i++) if (!voices[i].used) { slot = i; break; }
        // With all 16 slots taken, the array doubles to 32 and the new voice gets slot 16, number
        // 17.
        if (slot < 0) { slot = voices.Length; Array.Resize(ref voices, voices.Length * 2); }
        var alias = Raylib.LoadSoundAlias(cs.sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        voices[slot] = new Voice { alias = alias, loop = loop, used = true };
        return slot + 1;
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSound();
        var wave = Raylib.LoadWaveFromMemory(clip.format == "ogg" ? ".ogg" : ".wav", clip.encoded);
        if (Raylib.IsWaveValid(wave))
        {
            cs.sound = Raylib.LoadSoundFromWave(wave);
            cs.valid = Raylib.IsSoundValid(cs.sound);
            Raylib.UnloadWave(wave);
        }
        if (!cs.valid) Log.Warning($"audio clip '{clip.name}' cannot be decoded; it plays silently");
        // Failures are cached too, so a bad clip is decoded and warned about once.
        clips[clip] = cs;
        return cs;
    }

    bool Has(int voice) => voice > 0 && voice <= voices.Length && voices[voice - 1].used;

    public void Stop(int voice)
    {
        if (!Has(voice)) return;
        ref var v = ref voices[voice - 1];
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
        // Clearing the slot resets used, so Start can hand the same number out again.
        v = default;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!Has(voice)) return;
        ref var v = ref voices[voice - 1];
        v.paused = paused;
        if (paused) Raylib.PauseSound(v.alias); else Raylib.ResumeSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Has(voice)) Raylib.SetSoundVolume(voices[voice - 1].alias, volume);
    }

    public void Update()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            // Loops are restarted here once they run out. A paused sound also counts as not
            // playing, so without the paused check it would start again.
            if (v.used && v.loop && !v.paused && !Raylib.IsSoundPlaying(v.alias)) Raylib.PlaySound(v.alias);
        }
    }

    public void Shutdown()
    {
        // Aliases share their clip's sample data, so they go before the sounds, and the device
        // closes last.
        for (int i = 0; i < voices.Length; i++) if (voices[i].used) Stop(i + 1);
        foreach (var cs in clips.Values) if (cs.valid) Raylib.UnloadSound(cs.sound);
        clips.Clear();
        if (device) Raylib.CloseAudioDevice();
        device = false;
    }
}
