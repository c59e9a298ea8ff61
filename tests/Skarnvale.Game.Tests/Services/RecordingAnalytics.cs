using Skarnvale.Game.Platform.Analytics;
using Skarnvale.Game.Platform.Messaging;

namespace Skarnvale.Game.Tests.Services;

/// <summary>An analytics and crash-reporting client that keeps every call with its typed values.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient, ICrashReportingClient
{
    public List<(string name, IReadOnlyList<EventParameter> parameters)> Events { get; } = new();
    public List<string> Calls { get; } = new();

    public void SetUserId(string userId) => Calls.Add("user id " + userId);
    public void LogEvent(string name) => Events.Add((name, []));
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => Events.Add((name, parameters));
    public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");
    public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add("analytics " + enabled);
    public void SetCollectionEnabled(bool enabled) => Calls.Add("crashes " + enabled);
    public void Log(string message) => Calls.Add("crash log " + message);
    public void RecordException(Exception exception) => Calls.Add("exception " + exception.Message);
    public void SetCustomKey(string key, string value) => Calls.Add($"key {key}={value}");
}

/// <summary>An analytics platform whose dependency check the test completes, from a worker thread, when it wants.</summary>
public sealed class HeldAnalyticsPlatform : IAnalyticsPlatform
{
    public TaskCompletionSource<DependencyStatus> Check { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public AnalyticsApp DefaultApp { get; } = new("held");
    public void SetLogLevel(PlatformLogLevel level) { }
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;
    public Task<string> GetInstallationIdAsync() => Task.Run(() => "held-id");

    public void CompleteFromWorker(DependencyStatus status) => Task.Run(() => Check.SetResult(status)).Wait();
}

/// <summary>A messaging client that gives no token and completes every request at once, for tests about something else.</summary>
public sealed class QuietMessaging : IMessagingClient
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived { add { } remove { } }
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived { add { } remove { } }
    public Task SubscribeAsync(string topic) => Task.CompletedTask;
    public Task UnsubscribeAsync(string topic) => Task.CompletedTask;
}
