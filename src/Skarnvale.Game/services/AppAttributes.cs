namespace Skarnvale.Game.Services;

/// <summary>The portal's configuration of this copy ("udp.json"); a field the file lacks is null.</summary>
public sealed record AppAttributes
{
    public string? key { get; init; }

    /// <summary>The portal store's name, matched against <see cref="UDPStore"/> members.</summary>
    public string? udpStore { get; init; }

    public string? udpClientId { get; init; }
    public string? cloudProjectId { get; init; }
}
