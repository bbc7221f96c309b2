/*
 * Stages the end of a kill race. GameManager calls DelaySetGameEnd 1.5 seconds after the result;
 * that hides the play screens and runs SetGameEnd 0.99 seconds later. SetGameEnd places the
 * camera, fills the kill labels, swaps in the chosen skin, puts both figures on their steps and
 * pushes the result panel after 3 more seconds. GameManager reaches the podium through the static
 * Instance, which Awake sets and OnDestroy clears.
 */
using System.Globalization;

namespace Snackhouse.Game;

/// <summary>The podium ending of a kill-race level; its presence makes a level a podium level.</summary>
public class GameEndPodium : Behaviour
{
    public static GameEndPodium? Instance;
    public Transform? player;
    public Transform? ai;
    public WorldLabel? PlayerText;
    public WorldLabel? AIText;
    public Transform? one;
    public Transform? two;
    public Transform? cameraRoot;
    [NonSerialized] public bool IsGameOver;

    /// <summary>
    /// The model template of the child skin the player has chosen ("ChoseChildSkinId" in the skin
    /// manager's child list). The skin manager plugs it in; without it the level's own figure stays.
    /// </summary>
    public static Func<GameObject?>? ChosenChildModel;

    static GameEndPodium() => ResetRegistry.Register(typeof(GameEndPodium), static () => { Instance = null; ChosenChildModel = null; });

    /// <summary>True while a live podium exists in the loaded level.</summary>
    public static bool IsPodiumLevel => IsAlive(Instance);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A podium destroyed after a newer one's Awake must not wipe the newer reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void DelaySetGameEnd(bool isWin)
    {
        // The first result stands; a second call would queue the staging and the result panel
        // twice.
        if (IsGameOver) return;
        IsGameOver = true;
        JoystickPanel.Instance.SetShown(false);
        UIPanelManager.Instance.PopPanel(5);
        FindObjectOfType<PostProcessing>()?.Blink(2f);
        this.AttachTimer(0.99f, () => SetGameEnd(isWin));
    }

    public void SetGameEnd(bool isWin)
    {
        if (FllowObject.Get(0) is { } cam)
        {
            cam.UseFllow = false;
            if (cameraRoot is not null)
            {
                cam.transform.position = cameraRoot.position;
                cam.transform.rotation = cameraRoot.rotation;
            }
        }
        if (PlayerText is not null) PlayerText.text = KillSnackUI.KillsOf(0).ToString(CultureInfo.InvariantCulture);
        if (AIText is not null) AIText.text = KillSnackUI.KillsOf(1).ToString(CultureInfo.InvariantCulture);
        // Must run before the figures are picked below: it points player at the new copy, and the
        // placement, the trigger and the blend shape have to reach that copy, not the hidden
        // figure.
        ReplaceModel();

        var first = isWin ? player : ai;
        var second = isWin ? ai : player;
        if (first is not null && one is not null) first.position = one.position;
        if (second is not null && two is not null) second.position = two.position;

        player?.gameObject.GetComponentInChildren<Animator>()?.SetTrigger(isWin ? "Win" : "Fail");
        ai?.gameObject.GetComponentInChildren<Animator>()?.SetTrigger(isWin ? "Fail" : "Win");

        var gm = GameManager.Current;
        if (gm is not null)
        {
            foreach (var c in gm.SnackList)
            {
                if (!IsAlive(c) || c.IsSnack || c is not ChildControl child) continue;
                // The local player's FatValue goes to the player figure and any other child's to
                // the ai figure, so with several rivals the last one in the list decides.
                var figure = c == gm.localPlayer ? player : ai;
                figure?.gameObject.GetComponentInChildren<SkinnedMeshRenderer>(true)?.SetBlendShapeWeight(0, child.FatValue);
            }
        }
        this.AttachTimer(3f, () => PanelFallback.Push(isWin ? UIPanelType.WinPanel : UIPanelType.LosePanel));
    }

    /// <summary>Puts the chosen skin's model in place of the player's figure, carrying the kill label.</summary>
    public void ReplaceModel()
    {
        // The callback comes first; when it is unset or returns null, the child skin chosen in
        // SkinManager supplies the model.
        var template = ChosenChildModel?.Invoke() ?? SkinManager.Instance.GetChoseSkinInfo(ChildOrSnack.Child)?.SkinModel;
        if (template is null || player is null) return;
        player.gameObject.SetActive(false);
        var copy = Instantiate(template, player.parent, false);
        copy.transform.position = player.position;
        copy.transform.rotation = player.rotation;
        // Navigation and control go off before the copy is shown, so it stays a posed figure on
        // its step.
        if (copy.GetComponent<NavMeshAgent>() is { } agent) agent.enabled = false;
        if (copy.GetComponent<BaseControl>() is { } control) control.enabled = false;
        if (PlayerText?.transform.parent is { } holder)
        {
            holder.SetParent(copy.transform, false);
            holder.localPosition = new Vector3(0f, 2f, 0f);
        }
        copy.SetActive(true);
        player = copy.transform;
    }
}
