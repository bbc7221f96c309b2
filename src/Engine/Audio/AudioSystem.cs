namespace Snackhouse.Engine;

/// <summary>
/// The voices that are playing: each one knows its clip, volume, loop flag and how long it has run
/// (real time, so pausing the game does not hold sounds). Voices end after their clip's length
/// whether or not a device plays them. The device is <see cref="Backend"/> (silent by default).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    struct Voice
    {
        public AudioClip? clip;
        public float volume, elapsed;
        public bool loop, paused, active;
        public int backendId, generation;
    }

    static IAudioBackend backend = SilentAudioBackend.Instance;

    /// <summary>The device voices go to; the window sets the raylib one, tests keep the silent one.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? SilentAudioBackend.Instance;
    }

    Voice[] voices = new Voice[16];

    public override int Order => SystemOrder.Audio;

    public static AudioSystem Instance => World.GetSystem<AudioSystem>();

    /// <summary>Starts a voice; the handle is never 0.</summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        int slot = -1;
        for (int i = 0; i < voices.Length; i++) if (!voices[i].active) { slot = i; break; }
        if (slot < 0) { slot = voices.Length; Array.Resize(ref voices, voices.Length * 2); }
        ref var v = ref voices[slot];
        int id = 0;
        try { id = backend.Start(clip, Math.Clamp(volume, 0f, 1f), loop); }
        catch (Exception e) { Log.Exception(e, "audio"); }
        v = new Voice { clip = clip, volume = volume, loop = loop, active = true, backendId = id, generation = (v.generation + 1) & 0x7FFF };
        return (v.generation << 16) | (slot + 1);
    }

    public bool IsPlaying(int handle) => TryGet(handle, out int s) && !voices[s].paused;
    public bool IsActive(int handle) => TryGet(handle, out _);

    public float TimeOf(int handle) => TryGet(handle, out int s) ? voices[s].elapsed : 0f;

    public void Stop(int handle)
    {
        if (!TryGet(handle, out int s)) return;
        End(s);
    }

    public void SetPaused(int handle, bool paused)
    {
        if (!TryGet(handle, out int s) || voices[s].paused == paused) return;
        voices[s].paused = paused;
        backend.SetPaused(voices[s].backendId, paused);
    }

    public void SetVolume(int handle, float volume)
    {
        if (!TryGet(handle, out int s)) return;
        voices[s].volume = volume;
        backend.SetVolume(voices[s].backendId, Math.Clamp(volume, 0f, 1f));
    }

    public int ActiveVoiceCount
    {
        get { int n = 0; foreach (var v in voices) if (v.active) n++; return n; }
    }

    bool TryGet(int handle, out int slot)
    {
        slot = (handle & 0xFFFF) - 1;
        return slot >= 0 && slot < voices.Length && voices[slot].active && voices[slot].generation == handle >> 16;
    }

    void End(int s)
    {
        try { backend.Stop(voices[s].backendId); } catch (Exception e) { Log.Exception(e, "audio"); }
        voices[s].active = false;
        voices[s].clip = null;
    }

    public override void EarlyUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.active || v.paused) continue;
            v.elapsed += dt;
            float len = v.clip!.length;
            if (v.loop) { if (len > 0f && v.elapsed >= len) v.elapsed %= len; }
            else if (v.elapsed >= len) End(i);
        }
        backend.Update();
    }

    public override void Shutdown()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].active) End(i);
    }
}
