namespace Skarnvale.Game.Platform.Social;

/// <summary>The social network's SDK: start-up, app activation and app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs on the main thread when it has tried.</summary>
    void Init(Action onInitialized);

    void ActivateApp();

    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}
