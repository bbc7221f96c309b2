/*
 * Lets the player change the two consents of the kit passed to Present, which makes the dialog on
 * first use and reuses that instance while it is alive. Each switch writes straight into the kit,
 * so the Done button only has to close the dialog. Closing runs the callback given to Present,
 * such as the kit's Answered, which stores the consents.
 */
namespace Snackhouse.Game.MyUI;

/// <summary>
/// The desktop's consent dialog (the local publisher kit's): personalised adverts and usage
/// statistics, each a switch, and Done. Opened from the settings' privacy button; it sits above them.
/// </summary>
public class ConsentDialog : PanelBase
{
    public const string ResourcePath = "UIPanel/ConsentDialog";

#pragma warning disable CS0649
    [NonSerialized] Toggle? m_Tog_Ads;
    [NonSerialized] Toggle? m_Tog_Analytics;
    [NonSerialized] Button? m_Btn_Done;
#pragma warning restore CS0649

    [NonSerialized] LocalPublisherKit? kit;
    [NonSerialized] Action? onDone;

    static ConsentDialog? instance;

    static ConsentDialog() => ResetRegistry.Register(typeof(ConsentDialog), static () => instance = null);

    public Toggle? AdsToggle => m_Tog_Ads;
    public Toggle? AnalyticsToggle => m_Tog_Analytics;
    public Button? DoneButton => m_Btn_Done;
    public static ConsentDialog? Current => instance is not null && IsAlive(instance) ? instance : null;

    /// <summary>The kit's presenter: shows the dialog over everything; <paramref name="done"/> runs when it closes.</summary>
    public static void Present(LocalPublisherKit kit, Action done)
    {
        if (Current is null)
        {
            var template = AssetsLoader.Load<GameObject>(ResourcePath);
            var made = template is null ? null : Instantiate(template);
            if (made?.GetComponent<ConsentDialog>() is null)
            {
                Log.Error($"consent dialog: '{ResourcePath}' could not be made; consents unchanged");
                if (made is not null) Destroy(made);
                // The callback runs on failure too, so a caller waiting for the dialog to close
                // can go on.
                done();
                return;
            }
            made.name = template!.name;
        }
        // Only OnCreate sets the instance, so it must have run by the time Instantiate returns.
        var d = instance!;
        d.kit = kit;
        d.onDone = done;
        d.OnEnter();
    }

    protected override void OnCreate()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        m_Tog_Ads?.onValueChanged.AddListener(on => { if (kit is not null) kit.AdvertisingConsent = on; });
        m_Tog_Analytics?.onValueChanged.AddListener(on => { if (kit is not null) kit.AnalyticsConsent = on; });
        m_Btn_Done?.onClick.AddListener(OnExit);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Entered()
    {
        // Set without notifying, because the listeners from OnCreate would write the value back
        // into the kit. Without a kit both switches show on.
        m_Tog_Ads?.SetIsOnWithoutNotify(kit?.AdvertisingConsent ?? true);
        m_Tog_Analytics?.SetIsOnWithoutNotify(kit?.AnalyticsConsent ?? true);
    }

    protected override void Exited()
    {
        // Cleared before the call, so a callback that presents the dialog again keeps its new
        // callback, and a second exit runs nothing.
        var done = onDone;
        onDone = null;
        done?.Invoke();
    }
}
