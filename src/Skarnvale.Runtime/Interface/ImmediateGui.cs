using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Immediate-mode drawing for behaviours that draw themselves (their OnGui hook). Commands are
/// recorded each frame and drawn by the renderer over the widgets.
/// </summary>
public sealed class ImmediateGui
{
    private readonly Engine engine;

    internal ImmediateGui(Engine engine) => this.engine = engine;

    internal void BeginFrame() { }

    /// <summary>Restores the drawing state (matrix, colour, font size) between behaviours.</summary>
    internal void ResetState() { }
}
