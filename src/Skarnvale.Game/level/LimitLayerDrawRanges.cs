using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Level;

/// <summary>On a camera: objects on the "physical" layer are drawn only within 200 m; every other layer to the camera's far distance.</summary>
public sealed class LimitLayerDrawRanges : Behaviour
{
    public const string PhysicalLayer = "physical";
    public const float PhysicalRange = 200f;

    protected override void OnCreate()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        int physical = Engine.Content.Layers.IndexOf(PhysicalLayer);
        if (physical < 0) Log.Error($"'{Name}' limits the draw range of the \"{PhysicalLayer}\" layer, but there is no such layer.");
        var distances = new float[32];
        if (physical >= 0) distances[physical] = PhysicalRange;
        camera.layerCullDistances = distances;
    }
}
