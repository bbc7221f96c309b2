using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Snackhouse.Engine;

/// <summary>
/// Objects to and from JSON: public fields and properties, enums written as their names.
/// Bad input throws <see cref="FormatException"/> with a message fit for the log.
/// </summary>
public static class JsonUtility
{
    internal static readonly JsonSerializerOptions Compact = MakeOptions(false);
    internal static readonly JsonSerializerOptions Pretty = MakeOptions(true);

    static JsonSerializerOptions MakeOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { SkipNonSerialized } };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    // [NonSerialized] keeps a public field out of saved data, as it does for components.
    static void SkipNonSerialized(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is System.Reflection.FieldInfo f && f.IsDefined(typeof(NonSerializedAttribute), false))
                info.Properties.RemoveAt(i);
    }

    /// <summary>
    /// Readies the serializer on a worker thread: its options and converters, and the reading and
    /// writing of fields, strings, numbers, lists and enums, are made once per process, tens of
    /// milliseconds a start-up would otherwise wait on the first time it reads a settings file.
    /// </summary>
    public static Task Prepare() => Task.Run(static () =>
    {
        try { _ = ToJson(FromJson<Sample>(Sample.Text)); }
        catch (FormatException e) { Log.Warning("JSON: " + e.Message); }
    });

    sealed class Sample
    {
        public const string Text = "{\"name\":\"a\",\"count\":1,\"size\":0.5,\"on\":true,\"level\":\"Warning\",\"items\":[{\"name\":\"b\"}]}";
        public string name = "";
        public int count = 1;
        public float size = 1f;
        public bool on = true;
        public LogLevel level = LogLevel.Info;
        public List<Sample> items = new();
    }

    public static T FromJson<T>(string json)
    {
        if (json is null) throw new FormatException("JSON: no text (null)");
        try
        {
            var v = JsonSerializer.Deserialize<T>(json, Compact);
            if (v is null) throw new FormatException($"JSON: \"null\" where a {typeof(T).Name} was expected");
            return v;
        }
        catch (JsonException e)
        {
            throw new FormatException($"JSON: cannot read {typeof(T).Name}: {Describe(e)}", e);
        }
        catch (NotSupportedException e)
        {
            throw new FormatException($"JSON: cannot read {typeof(T).Name}: {e.Message}", e);
        }
    }

    public static string ToJson(object? obj, bool pretty = false)
    {
        if (obj is null) return "null";
        return JsonSerializer.Serialize(obj, obj.GetType(), pretty ? Pretty : Compact);
    }

    internal static string Describe(JsonException e)
    {
        var where = e.LineNumber is long line ? $" (line {line + 1}, position {e.BytePositionInLine + 1})" : "";
        var msg = e.Message;
        int cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) msg = msg[..cut];
        return msg + where + (string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}");
    }
}
