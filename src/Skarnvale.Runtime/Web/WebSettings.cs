namespace Skarnvale.Runtime.Web;

/// <summary>How the game reaches the web.</summary>
public sealed record WebSettings
{
    /// <summary>A request that has not finished (headers and body) by then fails.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Larger answers are refused with an error rather than read.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Consulted in order before the network (bundled content).</summary>
    public IReadOnlyList<IWebResponder> Responders { get; init; } = Array.Empty<IWebResponder>();

    /// <summary>
    /// The SHA-256 thumbprint (hex) of one extra server certificate to trust besides the system's
    /// (a test server's self-signed certificate). Every other certificate is checked as usual.
    /// </summary>
    public string? PinnedCertificateSha256 { get; init; }

    /// <summary>Fixes the reported reachability (offline runs, tests); null reads the machine's interfaces.</summary>
    public NetworkReachability? Reachability { get; init; }
}
