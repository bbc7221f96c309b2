using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>The sound ids of <see cref="AudioManager"/>: the two eating sounds and the feel sounds beside them.</summary>
public static class SoundId
{
    public const int Eat1 = 1;
    public const int Eat2 = 2;
    public const int Click = 3;
    public const int Win = 4;
    public const int Lose = 5;
    public const int PickUp = 6;
    public const int Music = 7;

    /// <summary>The ids run from 1 to this, without gaps.</summary>
    public const int Last = Music;

    /// <summary>Resource path of a sound id, or null for an id without a sound.</summary>
    public static string? PathOf(int id) => id switch
    {
        Eat1 => "Audios/eat1",
        Eat2 => "Audios/eat2",
        Click => "Audios/click",
        Win => "Audios/win",
        Lose => "Audios/lose",
        PickUp => "Audios/pickup",
        Music => "Audios/music",
        _ => null,
    };
}

/// <summary>
/// The level's feel: a click for every button, a jingle when the level is won or lost, a sound for
/// pick-ups, a burst of crumbs where a snack is eaten, and the music loop. One per level scene.
/// </summary>
public class GameFeel : Behaviour
{
    /// <summary>The crumb burst shown where a snack is eaten.</summary>
    public const string EatBurstPath = "Effect/EatBurst";
    public const float BurstTime = 1.2f;
    /// <summary>Bursts made before play: more than this many bites within one burst's time are rare.</summary>
    public const int BurstsAtOnce = 4;
    /// <summary>Feel sounds that can play over the eating: a click, a pick-up and the win or lose jingle.</summary>
    public const int FeelSoundsAtOnce = 3;

    [NonSerialized] Action<Button>? onClick;
    [NonSerialized] Action<GameManager, bool>? onEnded;
    [NonSerialized] Callback<BaseControl, BaseControl>? onEat;
    [NonSerialized] GameObject? burstTemplate;
    [NonSerialized] bool burstLooked;

    /// <summary>Eat bursts started in this level (for checks and the debug view).</summary>
    public int BurstCount { get; private set; }

    protected override void OnEnable()
    {
        onClick ??= static _ => Play(SoundId.Click);
        onEnded ??= static (_, won) => Play(won ? SoundId.Win : SoundId.Lose);
        onEat ??= OnEat;
        Button.AnyClicked += onClick;
        GameManager.LevelEnded += onEnded;
        Messenger.AddListener(ConstDefine.Listener.EatSnake, onEat);
    }

    protected override void OnDisable()
    {
        if (onClick is not null) Button.AnyClicked -= onClick;
        if (onEnded is not null) GameManager.LevelEnded -= onEnded;
        if (onEat is not null) Messenger.RemoveListener(ConstDefine.Listener.EatSnake, onEat);
    }

    protected override void Start()
    {
        // The loop runs on across levels; a level only starts it when it is not playing yet.
        var audio = AudioManager.Instance;
        var music = audio.musicAudioSource;
        if (music is not null && (!music.isPlaying || music.clip != audio.GetAudioClip(SoundId.Music))) audio.PlayMusic(SoundId.Music);
        // What a round plays and shows is loaded now, before play: loading a clip or making a burst
        // on the first bite would cost that frame tens of kilobytes.
        for (int id = SoundId.Eat1; id <= SoundId.PickUp; id++) audio.GetAudioClip(id);
        // A character plays one eating sound at a time (it stands still while it eats).
        audio.ReserveSources(FindObjectsOfType<BaseControl>().Count + FeelSoundsAtOnce);
        burstLooked = true;
        burstTemplate = AssetsLoader.Load<GameObject>(EatBurstPath);
        if (burstTemplate is not null) Pools.For(burstTemplate).Prewarm(BurstsAtOnce);
    }

    /// <summary>The pick-up sound, for the player taking a pick-up.</summary>
    public static void PickedUp() => Play(SoundId.PickUp);

    static void Play(int id) => AudioManager.Instance.PlaySound(id);

    void OnEat(BaseControl eater, BaseControl eaten)
    {
        if (!IsAlive(eaten)) return;
        if (!burstLooked)
        {
            burstLooked = true;
            burstTemplate = AssetsLoader.Load<GameObject>(EatBurstPath);
        }
        if (burstTemplate is null) return;
        var fx = Pools.Take(burstTemplate, eaten.transform.position + new Vector3(0f, 0.5f, 0f), burstTemplate.transform.rotation);
        if (fx is null) return;
        BurstCount++;
        fx.GetComponent<ParticleEffect>()?.Play();
        Timer.Schedule(BurstTime, fx, static f => Pools.Give(f), autoDestroyOwner: fx);
    }
}
