namespace Snackhouse.Game.MyUI;

/// <summary>
/// What the two reward offers of the scene "GetNewSkin" share: the level logic stands still while one
/// is up, its canvas is drawn with the scene's camera (so the model or prop on the stage shows with
/// the buttons), the way out shows 3 s after entry, and the get button is clickable exactly while a
/// rewarded advert is ready.
/// </summary>
public abstract class RewardOfferPanel : PanelBase
{
    [NonSerialized] Canvas? canvas;
    [NonSerialized] readonly MyTimer checkNet = new(1f);
    [NonSerialized] Timer? loseTimer;
    [NonSerialized] protected bool leaving;

    /// <summary>The get button (after an advert) and the way out.</summary>
    protected abstract Button? Get { get; }
    protected abstract Button? Lose { get; }

    /// <summary>False while there is nothing to get.</summary>
    protected virtual bool CanGet => true;

    public Button? GetButton => Get;
    public Button? LoseButton => Lose;

    protected override void Entered()
    {
        leaving = false;
        GameManager.canRunGame = false;
        RewardPanels.ToCamera(this, ref canvas);
        SetShown(Lose, false);
        loseTimer?.Cancel();
        loseTimer = this.AttachTimer(ConstDefine.DelayShowTime, () =>
        {
            loseTimer = null;
            if (IsShown) SetShown(Lose, true);
        });
        Offer();
        checkNet.ReStart();
        RefreshGet();
    }

    /// <summary>The panel's own entry: what it puts on show.</summary>
    protected abstract void Offer();

    protected override void Exited()
    {
        loseTimer?.Cancel();
        loseTimer = null;
        SetShown(Lose, false);
        if (canvas is not null) canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        GameManager.canRunGame = true;
        Time.timeScale = 1f;
    }

    void RefreshGet()
    {
        if (Get is { } b) b.interactable = CanGet && AdsManager.IsAdReady;
    }

    protected override void Update()
    {
        if (checkNet.IsFinish)
        {
            checkNet.ReStart();
            RefreshGet();
        }
        else checkNet.OnUpdate(Time.unscaledDeltaTime);
        Turn(Time.unscaledDeltaTime);
    }

    /// <summary>One frame of the exhibit's turning, in real time.</summary>
    protected abstract void Turn(float unscaledDelta);
}
