/*
 * Drives the immediate-mode interface with scripted fingers and checks which clicks the buttons
 * report and which draw commands come out. A test hands its drawing code to a GuiProbe, which
 * calls it from OnGui. Each finger step of the fixture runs one engine frame, so a button's answer
 * lands in the click list once per step. Tests of drawing state read the engine's command list
 * instead, which holds the commands of the latest frame.
 */
using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Interface;

/// <summary>Draws whatever the test asks in its immediate-mode hook.</summary>
public sealed class GuiProbe : Behaviour
{
    public Action<ImmediateGui>? Draw;
    protected internal override void OnGui(ImmediateGui gui) => Draw?.Invoke(gui);
}

public class ImmediateGuiTests
{
    /// <summary>
    /// The test runner builds a new instance of this class for each test, so the engine and the
    /// click list start fresh.
    /// </summary>
    private readonly InterfaceFixture fx = new();
    private readonly List<bool> clicks = new();
    private static readonly Texture Needle = new("needle", 1, 1, new byte[] { 255, 255, 255, 255 });

    /// <summary>
    /// Runs one frame with the drawing code in place and then empties the click list, so that the
    /// list counts from the test's own first step.
    /// </summary>
    private GuiProbe Probe(Action<ImmediateGui> draw)
    {
        var probe = SceneObject.Create(fx.Engine, "gui").AddComponent<GuiProbe>();
        probe.Draw = draw;
        fx.Frame(); // its first frame
        clicks.Clear();
        return probe;
    }

    // The immediate-mode interface measures y down from the top; the fixture's fingers y up.
    private void Down(float x, float y) => fx.Down(0, x, ReferenceScreen.Height - y);
    private void MoveTo(float x, float y) => fx.MoveTo(0, x, ReferenceScreen.Height - y);
    private void Up(float x, float y) => fx.Up(0, x, ReferenceScreen.Height - y);

    [Fact]
    public void AButtonIsTrueOnlyInTheFrameAFingerLiftsInsideAfterGoingDownInside()
    {
        Probe(g => clicks.Add(g.Button(new Rect(100, 100, 200, 50), "Go")));

        Down(150, 120);
        Assert.True(fx.Engine.Gui.Commands[0].Pressed);
        MoveTo(160, 130);
        Up(160, 130);
        fx.Frame();

        // One entry each for the down, the move, the lift and the idle frame: the click comes with
        // the lift and is gone a frame later.
        Assert.Equal(new[] { false, false, true, false }, clicks);
    }

    [Theory]
    [InlineData(50, 120, 150, 120)]    // went down outside
    [InlineData(150, 120, 350, 120)]   // lifted outside
    public void AButtonIgnoresAPressThatStartsOrEndsOutside(float downX, float downY, float upX, float upY)
    {
        Probe(g => clicks.Add(g.Button(new Rect(100, 100, 200, 50), "Go")));
        Down(downX, downY);
        Up(upX, upY);
        Assert.DoesNotContain(true, clicks);
    }

    [Fact]
    public void ACancelledTouchClicksNothing()
    {
        Probe(g => clicks.Add(g.Button(new Rect(100, 100, 200, 50), "Go")));
        Down(150, 120);
        // The point lies inside the button, so it is the cancelled phase alone that keeps this
        // from being a click.
        fx.Cancel(0, 150, ReferenceScreen.Height - 120);
        Assert.DoesNotContain(true, clicks);
    }

    [Theory]
    [InlineData(200, 40, true)]     // above the unturned button, inside the turned one
    [InlineData(120, 125, false)]   // inside the unturned button only
    public void ARotatedButtonTakesTouchesWhereItIsDrawn(float x, float y, bool expected)
    {
        Probe(g =>
        {
            // A quarter turn about the button's centre makes the 200×50 box 50×200, covering x 175
            // to 225 and y 25 to 225. (200, 40) falls inside that and (120, 125) does not.
            g.RotateAroundPivot(90, new Vector2(200, 125));
            clicks.Add(g.Button(new Rect(100, 100, 200, 50), "Turned"));
        });
        Down(x, y);
        Up(x, y);
        Assert.Equal(expected, clicks.Contains(true));
    }

    [Fact]
    public void RestoringTheSavedMatrixUndoesARotation()
    {
        Probe(g =>
        {
            var saved = g.Matrix;
            g.RotateAroundPivot(30, new Vector2(1138, 178));
            g.DrawTexture(new Rect(1010, 50, 256, 256), Needle);
            g.Matrix = saved;
            g.Label(new Rect(1055, 150, 100, 40), "3000");
        });

        var commands = fx.Engine.Gui.Commands;
        Assert.Equal(2, commands.Count);
        // The point lies 78 above the pivot at (1138, 178); turned by 30 degrees it lands near
        // (1177, 110.45).
        var turned = Vector2.Transform(new Vector2(1138, 100), commands[0].Matrix);
        Assert.Equal(1138 + 78 * MathF.Sin(MathF.PI / 6), turned.X, 3);  // clockwise on screen: the top swings right
        Assert.Equal(178 - 78 * MathF.Cos(MathF.PI / 6), turned.Y, 3);
        Assert.Equal(Matrix3x2.Identity, commands[1].Matrix);
    }

    [Fact]
    public void EachBehaviourStartsFromTheDefaultState()
    {
        Probe(g =>
        {
            // Nothing here puts the state back, so the second behaviour sees the defaults only if
            // they are restored between behaviours.
            g.FontSize = 18;
            g.Colour = Colour.Red;
            g.RotateAroundPivot(45, Vector2.Zero);
            g.Box(new Rect(0, 0, 10, 10));
        });
        var second = SceneObject.Create(fx.Engine, "second").AddComponent<GuiProbe>();
        second.Draw = g => g.Label(new Rect(0, 0, 10, 10), "plain");
        fx.Frame();
        fx.Frame();

        var commands = fx.Engine.Gui.Commands;
        Assert.Equal(2, commands.Count);
        Assert.Equal((18, Colour.Red), (commands[0].FontSize, commands[0].Colour));
        Assert.Equal(GuiCommandKind.Label, commands[1].Kind);
        Assert.Equal((ImmediateGui.DefaultFontSize, Colour.White, Matrix3x2.Identity), (commands[1].FontSize, commands[1].Colour, commands[1].Matrix));
    }

    [Fact]
    public void ATintAppliesToThatTextureOnlyAndNoTextureDrawsNothing()
    {
        Probe(g =>
        {
            g.Colour = new Colour(1, 1, 1, 0.5f);
            g.DrawTexture(new Rect(0, 0, 64, 64), Needle, new Colour(1, 0, 0));
            g.DrawTexture(new Rect(0, 0, 64, 64), null);
            g.Box(new Rect(0, 0, 64, 64), "");
        });
        var commands = fx.Engine.Gui.Commands;
        // The tint is combined with the current colour, whose alpha of 0.5 carries over; the box
        // drawn later gets the untinted colour.
        Assert.Equal(new Colour(1, 0, 0, 0.5f), commands[0].Colour);
        Assert.Equal(new Colour(1, 1, 1, 0.5f), commands[1].Colour);
        // The null texture adds no command, which leaves the tinted texture and the box.
        Assert.Equal(2, commands.Count);
        Assert.Same(Needle, commands[0].Texture);
    }
}
