/*
 * Holds one string and edits it from the keyboard state that Update polls once per frame while the
 * field has focus. Typed characters, backspaces and assignments from code go through SetText,
 * which filters the value, stores it, refreshes the visuals and only then raises the change event.
 * Focus is kept twice, as a flag on the instance and as the static reference, and both change
 * together in ActivateInputField and DeactivateInputField. The edit also depends on the event
 * system's selection: once another object is selected, the next Update ends it.
 */
namespace Snackhouse.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters
/// (<see cref="Input.inputString"/>) are appended, Backspace deletes (repeating while held), and
/// Return, Escape or a press elsewhere ends the edit (<see cref="onEndEdit"/>).
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, DecimalNumber = 2 }

    [SerializeField] string m_Text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit;
    public ContentType contentType = ContentType.Standard;
    public float caretBlinkRate = 0.85f;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }
    float focusTime, backspaceHeld, backspaceRepeat;

    /// <summary>The field being edited, if any (the joystick ignores the keyboard while one is).</summary>
    public static InputField? focused { get; private set; }

    /// <summary>
    /// Static state outlives the objects it points to, so the registered callback drops the
    /// reference on a reset.
    /// </summary>
    static InputField() { ResetRegistry.Register(typeof(InputField), () => focused = null); }

    public string text
    {
        get => m_Text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    /// <summary>True in the blink phase where the caret shows.</summary>
    public bool caretVisible => isFocused && (caretBlinkRate <= 0 || ((Time.unscaledTime - focusTime) * caretBlinkRate) % 1f < 0.5f);

    void SetText(string value, bool notify)
    {
        value = Filter(value);
        // An unchanged value raises no event but still refreshes the visuals.
        if (value == m_Text) { Refresh(); return; }
        m_Text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(m_Text);
    }

    string Filter(string value)
    {
        bool clean = true;
        // The whole value is passed as the current text, so a decimal containing a point fails
        // here and goes to the rebuild, which checks each character against what has been kept so
        // far: "1.2.3" becomes "1.23".
        foreach (var ch in value) if (!Accepts(ch, 0, value)) { clean = false; break; }
        if (!clean)
        {
            var sb = new System.Text.StringBuilder(value.Length);
            foreach (var ch in value) if (Accepts(ch, sb.Length, sb.ToString())) sb.Append(ch);
            value = sb.ToString();
        }
        // The limit applies after filtering, so rejected characters don't use it up: with a limit
        // of 3, "a1234" in an integer field becomes "123".
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        return value;
    }

    bool Accepts(char ch, int pos, string current)
    {
        if (char.IsControl(ch)) return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && pos == 0,
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && pos == 0 || ch == '.' && !current.Contains('.'),
            _ => true,
        };
    }

    void Refresh()
    {
        if (textComponent is not null) textComponent.text = m_Text;
        if (placeholder is not null) placeholder.enabled = m_Text.Length == 0;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (isFocused) return;
        // The previous field ends its edit, and raises its event, before this one takes over the
        // static reference.
        if (focused is not null && focused != this) focused.DeactivateInputField();
        isFocused = true;
        focused = this;
        focusTime = Time.unscaledTime;
        // Update ends the edit when the selection is some other object, so focus lasts only if
        // this object is selected.
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit and calls <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Focus is cleared before the event, so a listener sees the field as no longer edited, and
        // a nested call returns early.
        isFocused = false;
        if (focused == this) focused = null;
        onEndEdit.Invoke(m_Text);
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        var es = EventSystem.current;
        // Without an event system only the interactable check applies.
        if (es is not null && es.currentSelectedGameObject != gameObject || !IsInteractable()) { DeactivateInputField(); return; }

        var typed = Input.inputString;
        if (typed.Length > 0)
        {
            // Edits collect in a local copy, so several characters typed in one frame raise a
            // single change event.
            string t = m_Text;
            foreach (var ch in typed)
            {
                if (ch == '\b') t = DropLast(t);
                else if (ch is '\n' or '\r') { SetText(t, true); DeactivateInputField(); return; }
                else if (!char.IsControl(ch) && (characterLimit <= 0 || t.Length < characterLimit) && Accepts(ch, t.Length, t)) t += ch;
            }
            SetText(t, true);
            // Restarting the blink cycle shows the caret right after typing.
            focusTime = Time.unscaledTime;
        }

        if (Input.GetKeyDown(KeyCode.Backspace)) { Backspace(); backspaceHeld = 0; backspaceRepeat = 0; }
        else if (Input.GetKey(KeyCode.Backspace))
        {
            backspaceHeld += Time.unscaledDeltaTime;
            // Repeating starts after half a second of holding, then deletes at most once per
            // frame, at least 0.05 s apart.
            if (backspaceHeld > 0.5f && (backspaceRepeat += Time.unscaledDeltaTime) >= 0.05f) { backspaceRepeat = 0; Backspace(); }
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
    }

    void Backspace()
    {
        if (m_Text.Length == 0) return;
        SetText(DropLast(m_Text), true);
        focusTime = Time.unscaledTime;
    }

    static string DropLast(string t)
    {
        if (t.Length == 0) return t;
        // A surrogate pair is one character stored as two chars, so both go together.
        int cut = t.Length >= 2 && char.IsLowSurrogate(t[^1]) && char.IsHighSurrogate(t[^2]) ? 2 : 1;
        return t[..^cut];
    }
}
