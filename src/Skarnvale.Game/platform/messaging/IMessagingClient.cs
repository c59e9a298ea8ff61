namespace Skarnvale.Game.Platform.Messaging;

/// <summary>
/// The push-messaging client. Its events are raised and its tasks complete on worker threads;
/// a task ends completed, cancelled or faulted with the fault's exception.
/// </summary>
public interface IMessagingClient
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    Task SubscribeAsync(string topic);
    Task UnsubscribeAsync(string topic);
}
