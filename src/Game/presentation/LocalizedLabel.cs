namespace Snackhouse.Game;

/// <summary>Shows the translation of <see cref="key"/> on the world label of the same object, following language changes.</summary>
public class LocalizedLabel : Behaviour
{
    public string key = "";

    [NonSerialized] WorldLabel? label;
    [NonSerialized] Action? onChanged;

    protected override void Awake() => label = GetComponent<WorldLabel>();

    protected override void OnEnable()
    {
        onChanged ??= Show;
        Localization.LanguageChanged += onChanged;
        Show();
    }

    protected override void OnDisable()
    {
        if (onChanged is not null) Localization.LanguageChanged -= onChanged;
    }

    void Show()
    {
        if (label is not null) label.text = Localization.GetString(key);
    }
}
