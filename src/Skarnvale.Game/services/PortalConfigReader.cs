using System.Text.Json;

namespace Skarnvale.Game.Services;

/// <summary>
/// Reads the portal's "udp.json" into <see cref="AppAttributes"/>: one JSON object, the four fields
/// matched by exact name, missing ones left absent. Anything else is refused with a clear reason.
/// </summary>
internal static class PortalConfigReader
{
    /// <summary>The attributes, or null with <paramref name="error"/> saying why the text was refused.</summary>
    public static AppAttributes? Parse(string text, out string? error)
    {
        error = null;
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
            string? problem = null;
            var attributes = new AppAttributes
            {
                key = Field("key", ref problem),
                udpStore = Field("udpStore", ref problem),
                udpClientId = Field("udpClientId", ref problem),
                cloudProjectId = Field("cloudProjectId", ref problem),
            };
            error = problem;
            return problem == null ? attributes : null;
        }
    }
}
