using System.Numerics;
using Raylib_cs;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Desktop.Interface;

/// <summary>
/// Draws the widgets and then the immediate-mode interface over the 3D view. Everything is drawn in
/// reference pixels with y down, through one transform that scales the 1280×720 reference screen into
/// the window; widgets (laid out y up) are flipped on the way.
/// </summary>
public static class InterfacePainter
{
    private static readonly List<SceneObject> DrawList = new();

    /// <summary>The GPU copies of the interface's images.</summary>
    internal static readonly GpuTextures Textures = new(tiled: false);

    /// <summary>Called by the renderer after the 3D pass; reference pixels × <paramref name="virtualScale"/> + <paramref name="virtualOffset"/> are window pixels.</summary>
    public static void Draw(Engine engine, float virtualScale, Vector2 virtualOffset)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(virtualOffset.X, virtualOffset.Y, 0);
        Rlgl.Scalef(virtualScale, virtualScale, 1);

        if (engine.FindSystem<EventSystem>() is { } events)
        {
            events.CollectDrawOrder(DrawList);
            foreach (var obj in DrawList) WidgetPainter.Draw(obj);
            DrawList.Clear();
        }
        var commands = engine.Gui.Commands;
        for (int i = 0; i < commands.Count; i++) GuiPainter.Draw(commands[i]);

        Rlgl.PopMatrix();
        Textures.EndFrame();
    }

    /// <summary>Frees the interface's textures; call before the window closes.</summary>
    public static void Unload() => Textures.Dispose();

    internal static Color ToRaylib(Colour c) =>
        new((byte)(MathEx.Clamp01(c.R) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.G) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.B) * 255 + 0.5f), (byte)(MathEx.Clamp01(c.A) * 255 + 0.5f));

    internal static Colour Multiply(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A reference rectangle (y down) as raylib's.</summary>
    internal static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Stretches a texture, or fills with the colour alone when there is none, over the left <paramref name="fill"/> of a rectangle.</summary>
    internal static void FillRect(Texture2D? texture, Rect rect, float fill, Colour colour)
    {
        fill = MathEx.Clamp01(fill);
        if (fill <= 0 || colour.A <= 0) return;
        var dest = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (texture is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width * fill, t.Height), dest, Vector2.Zero, 0, ToRaylib(colour));
        else
            Raylib.DrawRectangleRec(dest, ToRaylib(colour));
    }
}
