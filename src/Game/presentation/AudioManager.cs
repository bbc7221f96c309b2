namespace Snackhouse.Game;

/// <summary>
/// Sounds by id through a small pool of sources, and music with a fade. Both volumes are stored;
/// the stored values are read when the manager is created, only where they exist.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const float MusicFadeTime = 0.5f;

    [NonSerialized] public Dictionary<int, string> audioPathDict = new();
    [NonSerialized] public Dictionary<int, AudioClip?> audioClipDict = new();
    [NonSerialized] public AudioSource? musicAudioSource;
    [NonSerialized] public List<AudioSource> unusedSoundAudioSourceList = new();
    [NonSerialized] public List<AudioSource> usedSoundAudioSourceList = new();
    [NonSerialized] public float musicVolume = 1f;
    [NonSerialized] public float soundVolume = 1f;
    [NonSerialized] public string musicVolumePrefs = "MusicVolume";
    [NonSerialized] public string soundVolumePrefs = "SoundVolume";
    [NonSerialized] public int poolCount = 3;

    // Callback of each playing source, index for index with usedSoundAudioSourceList.
    [NonSerialized] readonly List<Action?> usedActions = new();
    // The music fade's getter and setter, made once rather than as closures at every change of music.
    [NonSerialized] Func<float>? musicVolumeNow;
    [NonSerialized] Action<float>? setMusicVolumeNow;

    static AudioManager() => AudioClipLoader.EnsureRegistered();

    protected override void Awake()
    {
        audioPathDict.Clear();
        for (int id = 1; id <= SoundId.Last; id++) audioPathDict[id] = SoundId.PathOf(id)!;
        musicAudioSource = gameObject.AddComponent<AudioSource>();
        musicAudioSource.playOnAwake = false;
        musicAudioSource.loop = true;
        unusedSoundAudioSourceList.Clear();
        usedSoundAudioSourceList.Clear();
        usedActions.Clear();
        audioClipDict.Clear();
        if (PlayerPrefs.HasKey(musicVolumePrefs)) musicVolume = Clamp(PlayerPrefs.GetFloat(musicVolumePrefs, 1f));
        if (PlayerPrefs.HasKey(soundVolumePrefs)) soundVolume = Clamp(PlayerPrefs.GetFloat(soundVolumePrefs, 1f));
        musicAudioSource.volume = musicVolume;
    }

    static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>The clip of a sound id (loaded once), or none when the id has no path or the path holds no clip.</summary>
    public AudioClip? GetAudioClip(int id)
    {
        if (audioClipDict.TryGetValue(id, out var cached)) return cached;
        if (!audioPathDict.TryGetValue(id, out var path)) return null;
        var clip = Resources.Load<AudioClip>(path);
        audioClipDict[id] = clip;
        return clip;
    }

    /// <summary>Plays a sound once; <paramref name="action"/> runs after it has ended and its source is back in the pool.</summary>
    public void PlaySound(int id, Action? action = null)
    {
        AudioSource source;
        if (unusedSoundAudioSourceList.Count > 0)
        {
            source = UnusedToUsed();
        }
        else
        {
            AddAudioSource();
            source = UnusedToUsed();
        }
        source.clip = GetAudioClip(id);
        source.volume = soundVolume;
        source.loop = false;
        source.Play();
        usedActions[^1] = action;
    }

    /// <summary>
    /// Readies the pool, before play, for <paramref name="atOnce"/> sounds playing at once: the sources
    /// still made on demand then come from the engine's component reserve, and the lists have room, so a
    /// sound that overlaps the others makes nothing in its frame. The pool's rules stay as they are.
    /// </summary>
    public void ReserveSources(int atOnce)
    {
        int have = unusedSoundAudioSourceList.Count + usedSoundAudioSourceList.Count;
        ComponentReserve.Fill<AudioSource>(Math.Max(0, atOnce - have), gameObject);
        unusedSoundAudioSourceList.EnsureCapacity(atOnce);
        usedSoundAudioSourceList.EnsureCapacity(atOnce);
        usedActions.EnsureCapacity(atOnce);
    }

    /// <summary>Makes a new idle sound source on the manager's object.</summary>
    public AudioSource AddAudioSource()
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = false;
        s.volume = soundVolume;
        unusedSoundAudioSourceList.Add(s);
        return s;
    }

    /// <summary>Moves the oldest idle source to the playing list and returns it.</summary>
    public AudioSource UnusedToUsed()
    {
        var s = unusedSoundAudioSourceList[0];
        unusedSoundAudioSourceList.RemoveAt(0);
        usedSoundAudioSourceList.Add(s);
        usedActions.Add(null);
        return s;
    }

    /// <summary>Takes a source off the playing list; keeps it idle unless <see cref="poolCount"/> are idle already.</summary>
    public void UsedToUnused(AudioSource source)
    {
        int i = usedSoundAudioSourceList.IndexOf(source);
        if (i >= 0)
        {
            usedSoundAudioSourceList.RemoveAt(i);
            usedActions.RemoveAt(i);
        }
        if (unusedSoundAudioSourceList.Count >= poolCount) Destroy(source);
        else if (!unusedSoundAudioSourceList.Contains(source)) unusedSoundAudioSourceList.Add(source);
    }

    protected override void Update()
    {
        int i = 0;
        while (i < usedSoundAudioSourceList.Count)
        {
            var s = usedSoundAudioSourceList[i];
            if (IsAlive(s) && s.isPlaying) { i++; continue; }
            var action = usedActions[i];
            if (IsAlive(s)) UsedToUnused(s);
            else { usedSoundAudioSourceList.RemoveAt(i); usedActions.RemoveAt(i); }
            if (action is null) continue;
            try { action(); }
            catch (Exception e) { Log.Exception(e, "sound end callback"); }
        }
    }

    /// <summary>Fades the music out over 0.5 s, then starts the clip of <paramref name="id"/>.</summary>
    public void PlayMusic(int id, bool loop = true)
    {
        var music = musicAudioSource;
        if (!IsAlive(music)) return;
        Tweens.Kill(music);
        musicVolumeNow ??= () => IsAlive(musicAudioSource) ? musicAudioSource.volume : 0f;
        setMusicVolumeNow ??= v => { if (IsAlive(musicAudioSource)) musicAudioSource.volume = v; };
        Tweens.To(musicVolumeNow, setMusicVolumeNow, 0f, MusicFadeTime, music).OnComplete((self: this, music, id, loop), static s =>
        {
            s.music.clip = s.self.GetAudioClip(s.id);
            s.music.loop = s.loop;
            s.music.volume = s.self.musicVolume;
            s.music.Play();
        });
    }

    /// <summary>Plays a sound once at a world position through a temporary source.</summary>
    public void Play3dSound(int id, Vector3 position)
    {
        var clip = GetAudioClip(id);
        if (clip is null) return;
        AudioSource.PlayClipAtPoint(clip, position, soundVolume);
    }

    /// <summary>Sets, applies and stores the music volume (0 to 1).</summary>
    public void ChangeMusicVolume(float volume)
    {
        if (float.IsNaN(volume)) { Log.Warning("AudioManager.ChangeMusicVolume: not a number; volume kept"); return; }
        volume = Math.Clamp(volume, 0f, 1f);
        musicVolume = volume;
        // A running track fade is left to finish: it ends on musicVolume anyway.
        if (IsAlive(musicAudioSource)) musicAudioSource.volume = volume;
        PlayerPrefs.SetFloat(musicVolumePrefs, volume);
    }

    /// <summary>Sets, applies to every sound source (idle or playing) and stores the sound volume (0 to 1).</summary>
    public void ChangeSoundVolume(float volume)
    {
        if (float.IsNaN(volume)) { Log.Warning("AudioManager.ChangeSoundVolume: not a number; volume kept"); return; }
        volume = Math.Clamp(volume, 0f, 1f);
        soundVolume = volume;
        for (int i = 0; i < unusedSoundAudioSourceList.Count; i++) unusedSoundAudioSourceList[i].volume = volume;
        for (int i = 0; i < usedSoundAudioSourceList.Count; i++) usedSoundAudioSourceList[i].volume = volume;
        PlayerPrefs.SetFloat(soundVolumePrefs, volume);
    }
}
