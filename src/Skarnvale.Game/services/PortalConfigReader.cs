using System.Text.Json;

namespace Skarnvale.Game.Services;

/// <summary>
/// Reads the portal's "udp.json" into <see cref="AppAttributes"/>: one JSON object, the four fields
/// matched by exact name, missing ones left absent. Only the store matters to the game, so only a
/// wrong "udpStore" refuses the file; another field that is not a text is left absent and named in a warning.
/// </summary>
internal static class PortalConfigReader
{
    /// <summary>
    /// The attributes, or null with <paramref name="error"/> saying why the text was refused;
    /// <paramref name="warning"/> names fields that were left out.
    /// </summary>
    public static AppAttributes? Parse(string text, out string? error, out string? warning)
    {
        error = null;
        warning = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the file is empty";
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            error = "the file is not JSON: " + e.Message;
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the file must hold a JSON object (found: {root.ValueKind.ToString().ToLowerInvariant()})";
                return null;
            }
            string? Field(string name, ref string? problem)
            {
                if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
                if (value.ValueKind == JsonValueKind.String) return value.GetString();
                problem ??= $"the field '{name}' must be a text (found: {value.ValueKind.ToString().ToLowerInvariant()})";
                return null;
            }
            string? storeProblem = null, otherProblem = null;
            var attributes = new AppAttributes
            {
                key = Field("key", ref otherProblem),
                udpStore = Field("udpStore", ref storeProblem),
                udpClientId = Field("udpClientId", ref otherProblem),
                cloudProjectId = Field("cloudProjectId", ref otherProblem),
            };
            error = storeProblem;
            warning = otherProblem == null ? null : otherProblem + "; that field is left out";
            return storeProblem == null ? attributes : null;
        }
    }
}
