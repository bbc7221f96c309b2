/*
 * Turns game events into JSON lines in a local file and reads them back. The event methods each
 * pass a callback to Append, which writes the shared "event" and "time" fields, lets the callback
 * add its own, and appends the finished line. ReadAll parses the same file again. Both ask the
 * folder delegate for the location on each call, and without a folder nothing is written and the
 * read gives an empty list.
 */
using System.Text;
using System.Text.Json;
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Analytics kept on this machine: each event is one JSON line appended to analytics.jsonl in the
/// data folder. Nothing leaves the machine.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>
    /// Called anew for each write and read, so a folder that is set or changed after construction
    /// takes effect at once.
    /// </summary>
    readonly Func<string?> dataFolder;
    /// <summary>
    /// Keeps the missing-folder warning to one per instance, however many events are dropped.
    /// </summary>
    bool warnedNoFolder;

    public FileAnalytics(Func<string?> dataFolder) { this.dataFolder = dataFolder; }

    public bool IsStarted { get; private set; }
    public bool SubmitErrors { get; set; }
    public bool SubmitAverageFps { get; set; }
    public bool SubmitCriticalFps { get; set; }

    /// <summary>
    /// Only sets the flag and logs once; Append does not check IsStarted, so events are recorded
    /// before this call too.
    /// </summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        Log.Info("analytics: started (local file)");
    }

    /// <summary>
    /// The answer is given synchronously, so the callback has run before this method returns.
    /// </summary>
    public void RequestTrackingAuthorization(Action<string> onAnswer) => onAnswer("authorized");

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Append("progression", w =>
        {
            w.WriteString("status", status.ToString().ToLowerInvariant());
            w.WriteString("progression01", progression01);
            w.WriteString("progression02", progression02);
        });

    public void AdEvent(AdAction action, AdType type, string network, string placement) =>
        Append("ad", w =>
        {
            w.WriteString("action", action.ToString());
            w.WriteString("type", type.ToString());
            w.WriteString("network", network);
            w.WriteString("placement", placement);
        });

    /// <summary>Any other named event with parameters (the publisher kit's level events).</summary>
    public void Record(string name, IReadOnlyDictionary<string, object> parameters) =>
        Append(name, w =>
        {
            foreach (var (k, v) in parameters)
            {
                // Numbers and booleans keep their JSON type; other values become strings, so a
                // long 5 is written as "5", and a null value as JSON null.
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case float f: w.WriteNumber(k, f); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, v?.ToString()); break;
                }
            }
        });

    void Append(string eventName, Action<Utf8JsonWriter> body)
    {
        var folder = dataFolder();
        if (folder is null)
        {
            if (!warnedNoFolder) Log.Warning("analytics: no data folder, events are not recorded");
            warnedNoFolder = true;
            return;
        }
        try
        {
            using var ms = new MemoryStream();
            // This inner block must close before the newline is added: disposing the writer
            // flushes its buffered JSON into the stream.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("event", eventName);
                w.WriteString("time", DateTime.UtcNow.ToString("o"));
                body(w);
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Directory.CreateDirectory(folder);
            using var fs = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.Read);
            // GetBuffer returns the whole backing array, which can be longer than the data, so
            // Length limits the write to the event's bytes.
            fs.Write(ms.GetBuffer(), 0, (int)ms.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: cannot write {Path.Combine(folder, FileName)}: {e.Message}");
        }
    }

    /// <summary>The recorded events, one parsed line each (tests and the debug panel read them).</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        var folder = dataFolder();
        var path = folder is null ? null : Path.Combine(folder, FileName);
        if (path is null || !File.Exists(path)) return Array.Empty<JsonElement>();
        var list = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            // Clone gives an element that does not depend on the parsed document's lifetime.
            try { list.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { /* a line cut by a crash is skipped */ }
        }
        return list;
    }
}
