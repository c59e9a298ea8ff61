namespace Skarnvale.Game.Platform;

/// <summary>
/// The --service-fail option: "service:mode" pairs separated by commas, with the services analytics,
/// social, messaging, portal, java and review and the modes absent, error, cancelled and slow.
/// </summary>
public static class ServiceFailOption
{
    public static readonly string[] Services = ["analytics", "social", "messaging", "portal", "java", "review"];

    /// <summary>The failure asked of each named service; every part that cannot be read is named in <paramref name="errors"/>.</summary>
    public static Dictionary<string, StandInFailure> Parse(string text, List<string> errors)
    {
        var result = new Dictionary<string, StandInFailure>(StringComparer.Ordinal);
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = part.Split(':', 2, StringSplitOptions.TrimEntries);
            string service = pieces[0].ToLowerInvariant();
            if (!Services.Contains(service))
            {
                errors.Add($"--service-fail: '{pieces[0]}' is no service (use {string.Join(", ", Services)}).");
                continue;
            }
            var failure = pieces.Length < 2 ? StandInFailure.None
                : Enum.GetValues<StandInFailure>().FirstOrDefault(f => f.ToString().Equals(pieces[1], StringComparison.OrdinalIgnoreCase));
            if (failure == StandInFailure.None)
            {
                errors.Add($"--service-fail: '{part}' needs a mode: absent, error, cancelled or slow.");
                continue;
            }
            result[service] = failure;
        }
        return result;
    }
}
