namespace Snackhouse.Game.MyUI;

/// <summary>
/// The showcase stage of the reward scene: the shop's models stand on the riser in the middle,
/// the reward offers' models on the rug, so the riser shows only while the shop is open.
/// </summary>
public class RewardStage : Behaviour
{
    [NonSerialized] GameObject? riser;

    protected override void Start() => riser = transform.Find("Riser")?.gameObject;

    protected override void Update()
    {
        bool shop = GameManager.sceneType == SceneType.SkinScene;
        if (riser is not null && riser.activeSelf != shop) riser.SetActive(shop);
    }
}
