namespace Snackhouse.Game;

/// <summary>
/// Holds the level's own player character, makes it the local player when the level starts, and
/// dresses a character of the level in a skin when the player chooses one.
/// </summary>
public class SetLocalPlayer : Singleton<SetLocalPlayer>
{
    /// <summary>The colour characters hidden behind walls are drawn in.</summary>
    public static readonly Color XRayColor = new(0f, 1f, 1f, 0.375f);

    public BaseControl? control;
    public bool isUseThisModel;
    public bool UseFllowNow = true;
    [NonSerialized] public Transform? control_parent;

    /// <summary>The skin the player's character wears since the last <see cref="ReplaceModel"/>; none for the level's own character.</summary>
    [NonSerialized] public SkinInfo? wornSkin;

    protected override void Start()
    {
        base.Start();
        if (!IsAlive(control)) return;
        control_parent = control!.transform.parent;
        // The player's snack can jump into toilets, as one dressed in a skin does; the level's own
        // snack has not been through a skin swap, so it gets the toilet jump here.
        if (control is SnackControl && control.GetComponent<JumpToToilet>() is null) control.gameObject.AddComponent<JumpToToilet>();
        control.IsLocalPlayer.Value = true;
        if (UseFllowNow) FollowNow();
        Shader.SetGlobalColor("_XRayColor", XRayColor);
    }

    void FollowNow()
    {
        var rig = FllowObject.Get(0);
        if (rig is null || control is null) return;
        rig.target = control.transform;
        rig.FllowNow();
    }

    /// <summary>Makes a character of the skin's role the player's character, in that skin (none: the chosen skin of the current role).</summary>
    public void SetPlayer(SkinInfo? childOrSnack = null)
    {
        if (isUseThisModel || !IsAlive(control)) return;
        control!.IsLocalPlayer.Value = false;
        var skin = childOrSnack ?? SkinManager.Instance.GetChoseSkinInfo(control.IsSnack ? ChildOrSnack.Snack : ChildOrSnack.Child);
        if (skin is null) return;
        var holder = control_parent ?? control.transform.parent;
        BaseControl? next = null;
        if (holder is not null)
        {
            if (skin.PlayerType == ChildOrSnack.Snack)
            {
                var snacks = holder.gameObject.GetComponentsInChildren<SnackControl>(false);
                if (snacks.Length > 0) next = snacks[Random.Range(0, snacks.Length)];
            }
            else next = EaterIn(holder);
        }
        if (next is null)
        {
            // Nobody of that role here: the player keeps the character they had rather than none.
            Log.Warning($"no active {skin.PlayerType} on this level; the player keeps '{control.gameObject.name}'");
            control.IsLocalPlayer.Value = true;
            return;
        }
        control = next;
        if (WearsSkins(next)) ReplaceModel(skin);
        else wornSkin = null;
        control.IsLocalPlayer.Value = true;
        if (UseFllowNow) FollowNow();
        // A race's kill counter goes with the player's new character.
        KillSnackUI.SetKillUIFllowObj(control.transform);
    }

    /// <summary>
    /// The character the player gets on choosing the child role here: the level's child, or, on a level
    /// whose eater is an animal or another kind of child, that eater. None when the level has no eater.
    /// </summary>
    public BaseControl? ChildRoleCharacter()
    {
        if (!IsAlive(control)) return null;
        var holder = control_parent ?? control!.transform.parent;
        return holder is null ? null : EaterIn(holder);
    }

    static BaseControl? EaterIn(Transform holder) =>
        holder.gameObject.GetComponentInChildren<ChildControl>(false)
        // Some levels' eater is an animal or another kind of child: the player still gets the eater.
        ?? (BaseControl?)holder.gameObject.GetComponentInChildren<EaterControl>(false);

    /// <summary>Whether a skin is put on this character when the player plays it: snacks and the plain child do; another kind of eater keeps its own look.</summary>
    public static bool WearsSkins(BaseControl c) => c is SnackControl || c is ChildControl;

    /// <summary>Swaps <see cref="control"/> for a new instance of the skin's model in the same place.</summary>
    public virtual void ReplaceModel(SkinInfo? _newModel = null)
    {
        if (!IsAlive(control)) return;
        var old = control!;
        var skin = _newModel ?? SkinManager.Instance.GetChoseSkinInfo(old.IsSnack ? ChildOrSnack.Snack : ChildOrSnack.Child);
        var template = skin?.SkinModel;
        if (skin is null || template is null)
        {
            Log.Warning($"skin model of '{skin?.SkinName}' not found; the level's own character stays");
            return;
        }
        old.gameObject.SetActive(false);
        GameManager.Current?.SnackList.Remove(old);
        var copy = Instantiate(template, control_parent ?? old.transform.parent, false);
        copy.SetActive(false);
        copy.transform.position = old.transform.position;
        copy.transform.rotation = old.transform.rotation;
        copy.name = template.name;
        if (skin.PlayerType == ChildOrSnack.Snack)
        {
            if (copy.GetComponent<JumpToToilet>() is null) copy.AddComponent<JumpToToilet>();
            var eff = copy.GetComponent<BeEatEffect>();
            if (eff is not null) eff.enabled = true;
        }
        control = copy.GetComponent<BaseControl>() ?? old;
        wornSkin = skin;
        copy.SetActive(true);
    }
}
