namespace Snackhouse.Game;

/// <summary>
/// The on-screen log console: the newest lines of <see cref="LogBuffer"/>, warnings in yellow and
/// errors in red, redrawn only when a line arrived. Kept across scene loads; it never takes a press.
/// </summary>
public class LogConsole : Behaviour
{
    public const string ResourcePath = "UIPanel/DebugConsole";

    /// <summary>The line labels, top (oldest shown) to bottom (newest).</summary>
    public List<Text> lines = new();

    static readonly Color InfoColor = new(0.92f, 0.95f, 1f, 1f);
    static readonly Color WarningColor = new(1f, 0.86f, 0.3f, 1f);
    static readonly Color ErrorColor = new(1f, 0.45f, 0.42f, 1f);

    [NonSerialized] int shownVersion = -1;
    [NonSerialized] readonly List<LogEntry> entries = new(LogBuffer.DefaultCapacity);

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void OnEnable() => shownVersion = -1;

    protected override void LateUpdate()
    {
        if (LogBuffer.version == shownVersion) return;
        shownVersion = LogBuffer.version;
        LogBuffer.CopyTo(entries);
        // The newest line sits at the bottom; with fewer lines than labels the top ones stay empty.
        int first = entries.Count - lines.Count;
        for (int i = 0; i < lines.Count; i++)
        {
            var label = lines[i];
            int e = first + i;
            if (e < 0) { label.text = ""; continue; }
            var entry = entries[e];
            // One line per entry: a message with line breaks would run into the next label.
            label.text = entry.message.Contains('\n') ? entry.message.Replace('\n', ' ') : entry.message;
            label.color = entry.level switch
            {
                LogLevel.Error => ErrorColor,
                LogLevel.Warning => WarningColor,
                _ => InfoColor,
            };
        }
    }
}
