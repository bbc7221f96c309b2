using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snackhouse.Engine;

/// <summary>Ad-hoc reading of JSON documents as a node tree.</summary>
public static class Json
{
    static readonly JsonDocumentOptions DocOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The document's root node; bad JSON throws <see cref="FormatException"/> with line and position.</summary>
    public static JsonNode Parse(string json)
    {
        if (json is null) throw new FormatException("JSON: no text (null)");
        try
        {
            return JsonNode.Parse(json, documentOptions: DocOptions)
                ?? throw new FormatException("JSON: the document is \"null\"");
        }
        catch (JsonException e)
        {
            throw new FormatException($"JSON: {JsonUtility.Describe(e)}", e);
        }
    }

    /// <summary>Like <see cref="Parse"/>, but logs the problem (naming <paramref name="source"/>) and returns null.</summary>
    public static JsonNode? TryParse(string json, string source)
    {
        try { return Parse(json); }
        catch (FormatException e) { Log.Error($"{source}: {e.Message}"); return null; }
    }
}
