namespace Skarnvale.Runtime.Interface;

/// <summary>
/// The root of a tree of widgets drawn over the 3D view. Its rectangle is always the whole
/// 1280×720 reference screen, scaled into the window. Canvases with a higher <see cref="sortOrder"/>
/// are drawn over (and take touches before) those with a lower one; equal orders keep creation order.
/// A canvas inside another canvas's tree is drawn as a root of its own.
/// </summary>
public sealed class Canvas : Objects.Behaviour
{
    public int sortOrder;

    internal long CreationOrder => Sequence;

    internal override void OnRegistered() => Engine.GetSystem<EventSystem>().AddCanvas(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<EventSystem>()?.RemoveCanvas(this);
}
