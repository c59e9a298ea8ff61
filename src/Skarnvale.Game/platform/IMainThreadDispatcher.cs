namespace Skarnvale.Game.Platform;

/// <summary>Hands work from any thread to the main thread; actions run in the order they were posted.</summary>
public interface IMainThreadDispatcher
{
    void Enqueue(Action action);
}
