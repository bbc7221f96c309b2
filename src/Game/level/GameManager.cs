namespace Snackhouse.Game;

/// <summary>Runs one level: opening panel, clock, character list, start, win, loss and revive.</summary>
public class GameManager : Singleton<GameManager>
{
    public ScriptableSpeedBuff? SpeedBuff;
    public float GameSpeed { get; set; }
    public MyTimer GameTimer { get; set; } = new(ConstDefine.GameTime);
    [NonSerialized] public BindableProperty<float> NowTime = new(ConstDefine.GameTime);
    [NonSerialized] public bool hasShowAddTimeBtn;
    [NonSerialized] public bool hasShowReviveCountdown;
    public EWeapon TryProp = EWeapon.NULL;
    public bool IsGameOver { get; set; }
    [NonSerialized] public ParentControl? parentCtrl;
    public float gameTime = -1f;
    public bool eatDirtyDead;
    [NonSerialized] public float MoveSpeed = 1f;
    public BaseControl? childPlayer { get; set; }
    public BaseControl? localPlayer { get; set; }
    [NonSerialized] List<BaseControl>? m_SnackList;
    public List<BaseControl> SnackList => m_SnackList ??= new List<BaseControl>();
    public List<GameObject> snackTemplates = new();
    public List<GameObject> childTemplates = new();
    [NonSerialized] public Light? m_light;
    [NonSerialized] public Color beginLightColor;

    public static bool CanShake;
    public static bool hasInit;
    public static bool IsDebug;
    public static bool canRunGame = true;
    public static SceneType sceneType = SceneType.Level;
    public static ABConfig abConfig = new();

    public virtual void GameStart() { }
    public virtual void GameWin(string _anim = "Win") { }
    public virtual void GameFaild(string _anim = "") { }
    public virtual void ReviveListener(ChildOrSnack playerType, EWeapon weaponType = EWeapon.NULL) { }
    public virtual void EatSnackListener(BaseControl killer, BaseControl control) { }
    public virtual void OnChargeObject(GameObject obj) { }
    public virtual void ResetGameTime() { }

    public int ChildCount
    {
        get
        {
            int n = 0;
            foreach (var c in SnackList) if (!c.IsSnack) n++;
            return n;
        }
    }

    public bool HasSnack() => LiveSnakeCount() > 0;

    public int LiveSnakeCount()
    {
        int n = 0;
        foreach (var c in SnackList) if (c.IsSnack && c.gameObject.activeSelf) n++;
        return n;
    }

    public List<int> LiveSnakeList()
    {
        var l = new List<int>();
        for (int i = 0; i < SnackList.Count; i++) if (SnackList[i].IsSnack && SnackList[i].gameObject.activeSelf) l.Add(i);
        return l;
    }

    public BaseControl? FindNearSnake(BaseControl centen, float radius) => null;
}
