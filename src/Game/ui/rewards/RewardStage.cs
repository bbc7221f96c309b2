namespace Snackhouse.Game.MyUI;

/// <summary>
/// The showcase stage of the reward scene: the shop's models stand on the riser in the middle (the
/// snacks on a block on top of it), the reward offers' models on the rug, so the riser shows only
/// while the shop is open and its block only with the shop's snack tab.
/// </summary>
public class RewardStage : Behaviour
{
    [NonSerialized] GameObject? riser, snackRiser;

    protected override void Start()
    {
        riser = transform.Find("Riser")?.gameObject;
        snackRiser = transform.Find("Riser/SnackRiser")?.gameObject;
    }

    protected override void Update()
    {
        bool shop = GameManager.sceneType == SceneType.SkinScene;
        if (riser is not null && riser.activeSelf != shop) riser.SetActive(shop);
        bool snacks = shop && UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.SkinPanel) is SkinPanel { isShowKid: false };
        if (snackRiser is not null && snackRiser.activeSelf != snacks) snackRiser.SetActive(snacks);
    }
}
