using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Audio;

/// <summary>The ears of the scene, usually on the active camera; the first enabled one hears the spatial sounds.</summary>
public sealed class AudioListener : Behaviour
{
    internal override void OnRegistered() => Engine.GetSystem<AudioSystem>().Add(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<AudioSystem>()?.Remove(this);
}
