namespace Snackhouse.Game.MyUI;

/// <summary>
/// The common shape of a stacked screen: widgets are bound from the panel's binding list when the
/// instance is made, the panel starts hidden, entering shows it and leaving hides it, and being
/// covered or uncovered changes nothing (the panel below keeps running underneath).
/// A panel adds its own steps in <see cref="OnCreate"/>, <see cref="Entered"/> and <see cref="Exited"/>.
/// </summary>
public abstract class PanelBase : Behaviour, BasePanel
{
    public Transform trans => transform;

    /// <summary>True once the panel was entered and not left since.</summary>
    public bool IsShown { get; private set; }

    /// <summary>False for a panel that hides itself at the end of a closing animation.</summary>
    protected virtual bool HidesAtExit => true;

    /// <summary>Made hidden by default: only entering from the stack shows a panel.</summary>
    protected virtual bool StartsHidden => true;

    Action<Scene>? sceneGone;

    protected sealed override void Awake()
    {
        UIBinder.GetBindComponents(this, transform);
        // Panels outlive every scene: what a panel made in a scene must not stay reachable after it.
        sceneGone = _ => SceneUnloaded();
        SceneManager.sceneUnloaded += sceneGone;
        OnCreate();
        if (StartsHidden) gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (sceneGone is not null) SceneManager.sceneUnloaded -= sceneGone;
        sceneGone = null;
        base.OnDestroy();
    }

    /// <summary>After a scene's objects are destroyed: drop references to anything made in it.</summary>
    protected virtual void SceneUnloaded() { }

    /// <summary>Once per run, after binding: wire buttons, start idle tweens, add listeners.</summary>
    protected virtual void OnCreate() { }

    public void OnEnter()
    {
        IsShown = true;
        gameObject.SetActive(true);
        Entered();
    }

    public void OnExit()
    {
        IsShown = false;
        Exited();
        if (HidesAtExit) gameObject.SetActive(false);
    }

    public virtual void OnPause() { }
    public virtual void OnResume() { }

    /// <summary>The panel's own entry steps; the node is already shown.</summary>
    protected virtual void Entered() { }

    /// <summary>The panel's own exit steps; the node is hidden right after.</summary>
    protected virtual void Exited() { }

    /// <summary>Sets a label's text when the label exists.</summary>
    protected static void SetText(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }

    /// <summary>Shows or hides a widget's node when the widget exists.</summary>
    protected static void SetShown(Component? widget, bool shown)
    {
        if (widget is not null && widget.gameObject.activeSelf != shown) widget.gameObject.SetActive(shown);
    }

    /// <summary>Makes Enter and Space press the panel's main button while a click could reach it.</summary>
    protected static void MarkMainButton(Button? button) => MainButtons.Mark(button);
}
