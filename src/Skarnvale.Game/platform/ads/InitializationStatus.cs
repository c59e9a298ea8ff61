namespace Skarnvale.Game.Platform.Ads;

public enum AdapterState { NotReady, Ready }

/// <summary>One mediation adapter's start-up state; it may turn ready after the status was reported.</summary>
public sealed class AdapterStatus(string description, AdapterState initialState = AdapterState.NotReady)
{
    private volatile AdapterState state = initialState;

    public AdapterState InitializationState => state;
    public string Description => description;

    /// <summary>Safe from any thread.</summary>
    public void MarkReady() => state = AdapterState.Ready;
}

/// <summary>What the SDK reports when it has started: every adapter by class name, when it knows them.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus>? adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus>? AdapterStatusMap => adapters;
}
