namespace Snackhouse.Game;

/// <summary>
/// Shows the translation of <see cref="key"/> in the text widget on the same object, and follows
/// language changes while it is enabled. Texts with a number in them ("Level {0}") get their
/// arguments from the screen's code through <see cref="SetArguments"/>.
/// </summary>
public class LocalizedText : Behaviour
{
    public string key = "";

    [NonSerialized] Text? _text;
    [NonSerialized] object[]? args;

    public Text? text => _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        Localization.AddText(this);
        ChangeLanguage();
    }

    protected override void OnDisable() => Localization.RemoveText(this);

    /// <summary>Sets the widget's text to the translation of the key.</summary>
    public void ChangeLanguage()
    {
        // Also before the first enable (a label under a hidden screen).
        _text ??= GetComponent<Text>();
        if (_text is null) return;
        _text.text = args is null ? Localization.GetString(key) : Localization.Format(key, args);
    }

    /// <summary>
    /// Shows the text of <paramref name="key"/> with its placeholders filled on a label, through the
    /// label's <see cref="LocalizedText"/> when it has one (so it follows language changes). Returns the text.
    /// </summary>
    public static string Show(Text? label, string key, params object[] values)
    {
        var lt = label?.GetComponent<LocalizedText>();
        if (lt is not null)
        {
            // The label's own key follows: a language change must redraw this text, not the old one.
            lt.key = key;
            lt.SetArguments(values);
            return label!.text;
        }
        var s = Localization.Format(key, values);
        if (label is not null) label.text = s;
        return s;
    }

    /// <summary>Fills the placeholders of the text ({0}, {1}...) and shows it again.</summary>
    public void SetArguments(params object[] values)
    {
        args = values;
        ChangeLanguage();
    }
}
