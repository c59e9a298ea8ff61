using System.Text.Json;

namespace Skarnvale.Game.CrossPromo;

/// <summary>The feed as downloaded: one object whose "slots" lists the adverts.</summary>
public sealed class JsonFileData
{
    public List<JsonSlotData?>? slots;
}

/// <summary>One advert of the feed. Missing fields stay empty: texts null, numbers 0, booleans false.</summary>
public sealed class JsonSlotData
{
    public string? slotid;
    public long updatetime;
    public bool active;
    public string? adurl;
    public string? imgurl;
}

/// <summary>Reads a feed document, filling the records by field name and ignoring unknown fields.</summary>
internal static class FeedReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>The document, or null for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not a feed document.</exception>
    public static JsonFileData? Read(string text) => JsonSerializer.Deserialize<JsonFileData>(text, Options);
}
