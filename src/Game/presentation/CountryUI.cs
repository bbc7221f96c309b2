namespace Snackhouse.Game;

/// <summary>A kill counter that also shows the eater's flag and name, fading in with the count.</summary>
public class CountryUI : KillSnackUI
{
    public WorldIcon? countryIcon;
    public WorldLabel? childNameTxt;
    [NonSerialized] public Texture2D? countrySp;
    [NonSerialized] public string childName = "";

    [NonSerialized] Transform? levelFollow;

    protected override void Awake()
    {
        // The follow object as the level set it: the player's counter moves to the local player later.
        levelFollow = fllowObject;
        base.Awake();
        ApplyAlpha();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        bool rival = levelFollow is not null && levelFollow.gameObject.name.Contains("New", StringComparison.Ordinal);
        var control = levelFollow is null ? null : levelFollow.gameObject.GetComponent<BaseControl>();
        if (control is null)
        {
            Log.Warning($"CountryUI '{gameObject.name}': its follow object is not a character; no flag or name");
            return;
        }
        var info = CountryManager.Instance.GetInfo(control, rival ? -1 : (int)Country.Usa);
        countrySp = info.countryIcon;
        childName = info.name;
        if (countryIcon is not null) countryIcon.picture = countrySp;
        if (childNameTxt is not null) childNameTxt.text = childName;
    }

    protected override void Update()
    {
        base.Update();
        ApplyAlpha();
    }

    /// <summary>Flag, name and the count's outline fade with the label.</summary>
    void ApplyAlpha()
    {
        if (countryIcon is not null) countryIcon.alpha = alpha;
        if (childNameTxt is not null) childNameTxt.color = childNameTxt.color with { a = alpha };
        if (childNameTxt is not null) childNameTxt.outlineColor = childNameTxt.outlineColor with { a = alpha };
        if (value is not null) value.outlineColor = value.outlineColor with { a = alpha };
    }
}
