using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.GameFlow;

/// <summary>
/// Keeps its object (the game manager's) alive across scene loads, once: a copy brought by a later
/// scene destroys its own object at creation, so the first one stays the only one.
/// </summary>
public sealed class PersistentSingleton : Behaviour
{
    private static PersistentSingleton? instance;

    public static PersistentSingleton? Instance => instance;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
