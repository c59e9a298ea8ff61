namespace Skarnvale.Game.Platform.Messaging;

/// <summary>A push message as the messaging client hands it over.</summary>
public sealed record RemoteMessage(string From, IReadOnlyDictionary<string, string> Data);

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(RemoteMessage? message) : EventArgs
{
    public RemoteMessage? Message { get; } = message;
}
