using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// The look of a scene's air: ambient light, the sky gradient drawn by cameras clearing to sky,
/// and distance fog (off while <see cref="fogEnd"/> is 0). The first active one in the loaded scenes applies.
/// </summary>
public sealed class RenderEnvironment : Component
{
    public Colour ambientColour = new(0.38f, 0.4f, 0.46f);
    public Colour skyTopColour = new(0.24f, 0.45f, 0.78f);
    public Colour skyHorizonColour = new(0.72f, 0.82f, 0.92f);
    public Colour fogColour = new(0.72f, 0.82f, 0.92f);
    public float fogStart = 60f;
    public float fogEnd;

    public bool HasFog => fogEnd > fogStart;

    internal override void OnRegistered() => Engine.GetSystem<RenderSystem>().Add(this);

    internal override void OnUnregistered() => SceneObject.EngineOrNull?.FindSystem<RenderSystem>()?.Remove(this);
}
