using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Plays a clip (once or looped) at a volume; extra one-shots can overlap it. Disabling or
/// destroying the source stops its sounds. Without a sound device everything behaves the same,
/// silently: <see cref="isPlaying"/> turns false after the clip's length.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    [SerializeField] float m_Volume = 1f;
    public bool loop;
    public bool playOnAwake = true;
    [SerializeField] bool m_Mute;
    /// <summary>0 plain, 1 fully positional (kept for content; voices are not panned).</summary>
    public float spatialBlend;

    [NonSerialized] int voice;
    [NonSerialized] readonly List<(int handle, float scale)> oneShots = new(2);

    static AudioSystem Audio => AudioSystem.Instance;

    /// <summary>0..1; a change applies at once to the sounds playing now.</summary>
    public float volume
    {
        get => m_Volume;
        set { m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool mute
    {
        get => m_Mute;
        set { m_Mute = value; ApplyVolume(); }
    }

    public bool isPlaying
    {
        get
        {
            if (voice != 0 && Audio.IsPlaying(voice)) return true;
            for (int i = 0; i < oneShots.Count; i++) if (Audio.IsPlaying(oneShots[i].handle)) return true;
            return false;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => voice != 0 ? Audio.TimeOf(voice) : 0f;

    float Effective(float scale) => mute ? 0f : m_Volume * scale;

    public void Play()
    {
        Stop(false);
        if (clip is null) return;
        voice = Audio.Play(clip, Effective(1f), loop);
    }

    public void Stop() => Stop(true);

    void Stop(bool alsoOneShots)
    {
        if (voice != 0) { Audio.Stop(voice); voice = 0; }
        if (!alsoOneShots) return;
        foreach (var (h, _) in oneShots) Audio.Stop(h);
        oneShots.Clear();
    }

    public void Pause() { if (voice != 0) Audio.SetPaused(voice, true); }
    public void UnPause() { if (voice != 0) Audio.SetPaused(voice, false); }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        for (int i = oneShots.Count - 1; i >= 0; i--) if (!Audio.IsActive(oneShots[i].handle)) oneShots.RemoveAt(i);
        oneShots.Add((Audio.Play(oneShot, Effective(volumeScale), false), volumeScale));
    }

    void ApplyVolume()
    {
        if (voice == 0 && oneShots.Count == 0) return;
        if (voice != 0) Audio.SetVolume(voice, Effective(1f));
        foreach (var (h, s) in oneShots) Audio.SetVolume(h, Effective(s));
    }

    /// <summary>Plays a clip once at a world position through a temporary object that goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, MathF.Max(clip.length, 0.01f) + 0.05f);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
