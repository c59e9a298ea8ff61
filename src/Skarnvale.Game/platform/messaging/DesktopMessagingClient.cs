using Skarnvale.Game.Analytics;
using Skarnvale.Game.Platform.Analytics;

namespace Skarnvale.Game.Platform.Messaging;

/// <summary>
/// The push-messaging client on the desktop. Each new token listener is given the device token on a
/// worker thread a moment after it subscribes; <see cref="InjectMessage"/> delivers a message the same
/// way; topic requests complete on worker threads. <see cref="Failure"/>: absent (no token, requests
/// fault), error (requests fault), cancelled (requests are cancelled), slow (everything comes late).
/// </summary>
public sealed class DesktopMessagingClient(DesktopEventLog log) : IMessagingClient
{
    private EventHandler<TokenReceivedEventArgs>? tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? messageReceived;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(RemoteMessage message, TaskCompletionSource delivered)> waiting = new();

    public StandInFailure Failure { get; set; }

    public string Token { get; set; } = "desktop-" + Guid.NewGuid().ToString("N");

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value == null) return;
            AtomicSubscribers.Add(ref tokenReceived, value);
            var failure = Failure;
            if (failure == StandInFailure.Absent) return;
            string token = Token;
            StandInTiming.Later(failure, () => value(this, new TokenReceivedEventArgs(token)));
        }
        remove => AtomicSubscribers.Remove(ref tokenReceived, value);
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            AtomicSubscribers.Add(ref messageReceived, value);
            // A message that came before anyone listened goes to the first listener, as a launch message would.
            while (value != null && waiting.TryDequeue(out var early))
                StandInTiming.Later(Failure, () => { value(this, new MessageReceivedEventArgs(early.message)); early.delivered.SetResult(); });
        }
        remove => AtomicSubscribers.Remove(ref messageReceived, value);
    }

    /// <summary>
    /// Delivers a message from <paramref name="from"/> to the listeners on a worker thread, or to the first
    /// listener when there is none yet; the task ends once they ran.
    /// </summary>
    public Task InjectMessage(string from, IReadOnlyDictionary<string, string>? data = null)
    {
        var message = new RemoteMessage(from, data ?? new Dictionary<string, string>());
        if (Volatile.Read(ref messageReceived) == null)
        {
            var delivered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting.Enqueue((message, delivered));
            return delivered.Task;
        }
        return StandInTiming.Later(Failure, () => Volatile.Read(ref messageReceived)?.Invoke(this, new MessageReceivedEventArgs(message)));
    }

    public Task SubscribeAsync(string topic) => Request("messaging_subscribe", topic);

    public Task UnsubscribeAsync(string topic) => Request("messaging_unsubscribe", topic);

    private Task Request(string kind, string topic)
    {
        var failure = Failure;
        var result = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StandInTiming.Later(failure, () =>
        {
            if (string.IsNullOrEmpty(topic)) result.SetException(new ArgumentException("Topic names must not be empty."));
            else if (failure == StandInFailure.Absent) result.SetException(new InvalidOperationException("Push messaging is not available on this device."));
            else if (failure == StandInFailure.Error) result.SetException(new InvalidOperationException($"The messaging service refused the request for '{topic}'."));
            else if (failure == StandInFailure.Cancelled) result.SetCanceled();
            else
            {
                log.Append(kind, topic ?? "");
                result.SetResult();
            }
        });
        return result.Task;
    }
}
