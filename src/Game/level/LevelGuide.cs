namespace Snackhouse.Game;

/// <summary>
/// The picture tutorial of a level: runs the one step that matches <see cref="RunToLevel"/> (1 to 4,
/// or −10 for the endless-time level); the other steps stay idle. The steps open the guide panel
/// and pick its hint; none of their listeners outlives the level.
/// </summary>
public class LevelGuide : Behaviour
{
    /// <summary>The endless-time level's step number.</summary>
    public const int EndlessLevel = -10;

    public int RunToLevel;
    [NonSerialized] public LevelData1? levelData1;
    [NonSerialized] public LevelData2? levelData2;
    [NonSerialized] public LevelData3? levelData3;
    [NonSerialized] public LevelData4? levelData4;
    [NonSerialized] public LevelData_10? levelData13;

    // The steps are made one frame after the level starts, when every character has registered.
    [NonSerialized] int startFrame = -1;

    protected override void Start()
    {
        startFrame = Time.frameCount;
        // A level with a hint makes its guide panel now, hidden, while the start screen is up: made at
        // the first hint it would cost that play frame several milliseconds.
        if (RunToLevel is >= 1 and <= 4 or EndlessLevel) UIPanelManager.Instance.GetPanel(UIPanelType.GuidePanel);
    }

    protected override void Update()
    {
        if (levelData1 is null)
        {
            if (startFrame < 0 || Time.frameCount <= startFrame) return;
            Init();
            return;
        }
        float dt = Time.deltaTime;
        levelData1.OnUpdate(dt);
        levelData3!.OnUpdate(dt);
        levelData13!.OnUpdate(dt);
    }

    /// <summary>Makes the five steps and starts the one of <see cref="RunToLevel"/>.</summary>
    public void Init()
    {
        if (levelData1 is not null) return;
        levelData1 = new LevelData1();
        levelData2 = new LevelData2();
        levelData3 = new LevelData3();
        levelData4 = new LevelData4();
        levelData13 = new LevelData_10();
        levelData1.Init(RunToLevel);
        levelData2.Init(RunToLevel);
        levelData3.Init(RunToLevel);
        levelData4.Init(RunToLevel);
        levelData13.Init(RunToLevel);
    }

    protected override void OnDestroy()
    {
        levelData1?.Clear();
        levelData2?.Clear();
        levelData3?.Clear();
        levelData4?.Clear();
        levelData13?.Clear();
    }
}
