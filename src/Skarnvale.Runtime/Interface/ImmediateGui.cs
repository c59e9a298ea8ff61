using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Interface;

/// <summary>
/// Immediate-mode drawing for behaviours that draw themselves (their OnGui hook), in reference pixels
/// with y down from the top-left of the 1280×720 reference screen. Each call is recorded for the
/// painter, which draws them over the widgets in call order. <see cref="Matrix"/> transforms what is
/// drawn (and where buttons take touches); save it, change it, and assign it back to restore.
/// The engine restores matrix, colour and font size after each behaviour.
/// </summary>
public sealed class ImmediateGui
{
    public const int DefaultFontSize = 14;
    private const int MaxFingers = 10;

    private readonly Engine engine;
    private readonly List<GuiCommand> commands = new();
    private readonly Finger[] fingers = new Finger[MaxFingers];
    private int fingerCount;

    internal ImmediateGui(Engine engine) => this.engine = engine;

    /// <summary>This frame's drawing calls, in order; valid until the next frame's pass begins.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Tints everything drawn after it.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Text height in reference pixels for labels, boxes and buttons.</summary>
    public int FontSize { get; set; } = DefaultFontSize;

    public void Label(Rect rect, string text) => Record(GuiCommandKind.Label, rect, text, null, false);

    /// <summary>A dark panel, with its text (if any) along the top.</summary>
    public void Box(Rect rect, string? text = null) => Record(GuiCommandKind.Box, rect, text, null, false);

    /// <summary>
    /// Draws a button; true in the frame a finger lifts inside it after going down inside it.
    /// Touches are tested through the current <see cref="Matrix"/>, so rotated buttons work as drawn.
    /// </summary>
    public bool Button(Rect rect, string? text)
    {
        bool held = false, clicked = false;
        if (Matrix3x2.Invert(Matrix, out var inverse))
        {
            for (int i = 0; i < fingerCount; i++)
            {
                ref var f = ref fingers[i];
                if (!rect.Contains(Vector2.Transform(f.Press, inverse))) continue;
                bool over = rect.Contains(Vector2.Transform(f.Now, inverse));
                if (f.Lifted) clicked |= over;
                else held |= over;
            }
        }
        Record(GuiCommandKind.Button, rect, text, null, held);
        return clicked;
    }

    /// <summary>Draws a texture stretched over the rectangle, tinted; nothing when there is none.</summary>
    public void DrawTexture(Rect rect, Texture? texture, Colour? tint = null)
    {
        if (texture == null) return;
        var saved = Colour;
        if (tint is { } t) Colour = new Colour(saved.R * t.R, saved.G * t.G, saved.B * t.B, saved.A * t.A);
        Record(GuiCommandKind.Texture, rect, null, texture, false);
        Colour = saved;
    }

    /// <summary>Turns what is drawn next by <paramref name="degrees"/> (clockwise on screen) about a point.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix *= Matrix3x2.CreateRotation(degrees * MathEx.Deg2Rad, pivot);

    private void Record(GuiCommandKind kind, Rect rect, string? text, Texture? texture, bool pressed) =>
        commands.Add(new GuiCommand(kind, rect, text, texture, Colour, FontSize, Matrix, pressed));

    /// <summary>Clears last frame's calls and reads where fingers went down, are, and lifted.</summary>
    internal void BeginFrame()
    {
        commands.Clear();
        ResetState();
        ReadFingers();
    }

    /// <summary>Restores the drawing state (matrix, colour, font size) between behaviours.</summary>
    internal void ResetState()
    {
        Matrix = Matrix3x2.Identity;
        Colour = Colour.White;
        FontSize = DefaultFontSize;
    }

    private void ReadFingers()
    {
        // Fingers that lifted last frame are forgotten; the rest are matched to this frame's touches.
        int kept = 0;
        for (int i = 0; i < fingerCount; i++)
            if (!fingers[i].Lifted) fingers[kept++] = fingers[i];
        fingerCount = kept;
        for (int i = 0; i < fingerCount; i++) fingers[i].Seen = false;

        var input = engine.Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            var point = ToGui(ReferenceScreen.FromWindow(touch.Position, input.ScreenSize));
            int index = IndexOf(touch.FingerId);
            if (index < 0)
            {
                if (fingerCount == MaxFingers) continue;
                index = fingerCount++;
                fingers[index] = new Finger { Id = touch.FingerId, Press = point };
            }
            ref var f = ref fingers[index];
            f.Now = point;
            f.Seen = true;
            f.Lifted = touch.Phase == TouchPhase.Ended;
            if (touch.Phase == TouchPhase.Cancelled) f.Lifted = f.Cancelled = true;
        }
        // A cancelled or vanished finger clicks nothing and is forgotten next frame.
        for (int i = 0; i < fingerCount; i++)
        {
            ref var f = ref fingers[i];
            if (!f.Seen) f.Lifted = f.Cancelled = true;
            if (f.Cancelled) f.Press = new Vector2(float.NaN);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < fingerCount; i++)
            if (fingers[i].Id == id) return i;
        return -1;
    }

    private static Vector2 ToGui(Vector2 referencePoint) => new(referencePoint.X, ReferenceScreen.Height - referencePoint.Y);

    private struct Finger
    {
        public int Id;
        public Vector2 Press;
        public Vector2 Now;
        public bool Lifted;
        public bool Cancelled;
        public bool Seen;
    }
}
