namespace Skarnvale.Runtime.Frame;

/// <summary>Draws a frame: every enabled camera, the widgets and the immediate-mode interface commands.</summary>
public interface IRenderer
{
    void RenderFrame(Engine engine);
}
