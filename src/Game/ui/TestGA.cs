/*
 * Offers a debug screen that sends progression events on a button press. Open makes the screen
 * from its asset or reuses the living one; Awake then records it in Instance, starts analytics and
 * binds the widgets, and Start wires the three sending buttons to Send. Closing only hides the
 * object, so the next Open shows the same one again.
 */
using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>
/// The analytics test screen of debug mode: three buttons send a level progression event by hand
/// ("World01", "Level" + the current level). Made from "UIPanel/TestGA" and kept across scene loads.
/// </summary>
public class TestGA : Behaviour, BasePanel
{
    public const string ResourcePath = "UIPanel/TestGA";

#pragma warning disable CS0649
    [NonSerialized] Button? m_Btn_Start;
    [NonSerialized] Button? m_Btn_Complete;
    [NonSerialized] Button? m_Btn_Fail;
    [NonSerialized] Button? m_Btn_ReStart;
    [NonSerialized] Button? m_Btn_Close;
#pragma warning restore CS0649

    public static TestGA? Instance;

    static TestGA() => ResetRegistry.Register(typeof(TestGA), static () => Instance = null);

    public Transform trans => transform;
    public Button? StartButton => m_Btn_Start;
    public Button? CompleteButton => m_Btn_Complete;
    public Button? FailButton => m_Btn_Fail;
    /// <summary>Has no action.</summary>
    public Button? RestartButton => m_Btn_ReStart;
    public Button? CloseButton => m_Btn_Close;

    /// <summary>Shows the screen (debug mode only), made on first use.</summary>
    public static TestGA? Open()
    {
        if (!GameManager.IsDebug) return null;
        if (Instance is null || !IsAlive(Instance))
        {
            var template = AssetsLoader.Load<GameObject>(ResourcePath);
            var made = template is null ? null : Instantiate(template);
            // An asset without this component is destroyed again and gives null, so no half-made
            // screen stays in the scene.
            if (made?.GetComponent<TestGA>() is null)
            {
                Log.Error($"analytics test screen: '{ResourcePath}' could not be made");
                if (made is not null) Destroy(made);
                return null;
            }
            made.name = template!.name;
        }
        // Instance is set here even after a fresh make, because Awake of the new object assigns it
        // during Instantiate.
        Instance!.gameObject.SetActive(true);
        return Instance;
    }

    protected override void Awake()
    {
        Instance = this;
        GameServices.Analytics.Start();
        UIBinder.GetBindComponents(this, transform);
        m_Btn_Close?.onClick.AddListener(() => gameObject.SetActive(false));
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        m_Btn_Start?.onClick.AddListener(() => Send("onlick start", ProgressionStatus.Start));
        m_Btn_Complete?.onClick.AddListener(() => Send("onlick Complete", ProgressionStatus.Complete));
        m_Btn_Fail?.onClick.AddListener(() => Send("onlick Fail", ProgressionStatus.Fail));
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is this object, so destroying an older screen does not
        // lose a newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Logs the line, then sends the event for the level current at the click: level 7 gives
    /// "World01", "Level7". The invariant culture keeps the name the same on every device.
    /// </summary>
    static void Send(string line, ProgressionStatus status)
    {
        Log.Info(line);
        GameServices.Analytics.ProgressionEvent(status, "World01", "Level" + LevelScenes.level.Value.ToString(CultureInfo.InvariantCulture));
    }

    public void OnEnter() { }
    public void OnExit() { }
    public void OnPause() { }
    public void OnResume() { }
}
