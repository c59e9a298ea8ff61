/*
 * Checks the on-screen joystick on a 1920×1080 screen: how far the knob travels, the sign and
 * rounding of its values, and which virtual axes it holds. Make puts an anchor and a knob on the
 * same point, (200, 200), and runs one frame before a test moves the knob with OnDrag.
 * Joystick.posit and VirtualAxes are static, so the class sits in the "Game statics" collection,
 * whose tests xunit runs one after another.
 */
using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.Vehicles;

[Collection("Game statics")]
public sealed class OldJoystickTests : IDisposable
{
    private readonly VehicleFixture fx = new();

    public void Dispose() => fx.Dispose();

    private Joystick Make(Joystick.AxisOption axes = Joystick.AxisOption.Both)
    {
        fx.Engine.Input.ScreenSize = new Vector2(1920, 1080);
        var anchor = SceneObject.Create(fx.Engine, "Anchor", new Vector3(200, 200, 0));
        var knob = SceneObject.Create(fx.Engine, "Knob", new Vector3(200, 200, 0));
        var j = knob.AddComponent<Joystick>();
        j.ipos = anchor.Transform;
        j.axesToUse = axes;
        // The anchor, the axes and the screen size must be set before this first frame, so that
        // the joystick starts up with them.
        fx.Frame();
        return j;
    }

    [Fact]
    public void On1080PixelsTheKnobTravelsAScreenHeightOver618()
    {
        var j = Make();
        Assert.Equal(1080f / 6.18f, j.MovementRange, 3);
        Assert.Equal(174.76f, j.MovementRange, 1);

        // The finger is 300 px to the right, past the range of about 174.76, so the knob stops at
        // the range and posx reaches its full -1.
        j.OnDrag(new Vector2(500, 200));
        Assert.Equal(200f + 1080f / 6.18f, j.Transform.Position.X, 2);
        Assert.Equal(-1f, j.posx, 4);
        Assert.Equal(0f, j.posy, 4);
        Assert.Equal(new Vector2(j.posx, j.posy), Joystick.posit);

        j.center();
        Assert.Equal(new Vector3(200, 200, 0), j.Transform.Position);
        Assert.Equal(0f, j.posx);
        Assert.Equal(0f, j.posy);
    }

    [Fact]
    public void UpAndRightGivesNegativeXAndPositiveY()
    {
        var j = Make();
        // The offsets of 50.7 and 30.9 px count as 50 and 30: the fraction is cut off, where
        // rounding would give 51 and 31.
        j.OnDrag(new Vector2(250.7f, 230.9f));
        Assert.Equal(-50f / j.MovementRange, j.posx, 4);
        Assert.Equal(30f / j.MovementRange, j.posy, 4);
    }

    [Theory]
    [InlineData(Joystick.AxisOption.Both, true, true)]
    [InlineData(Joystick.AxisOption.OnlyHorizontal, true, false)]
    [InlineData(Joystick.AxisOption.OnlyVertical, false, true)]
    public void OwnsItsAxesWhileEnabled(Joystick.AxisOption axes, bool horizontal, bool vertical)
    {
        var j = Make(axes);
        Assert.Equal(horizontal, VirtualAxes.IsRegistered("Horizontal"));
        Assert.Equal(vertical, VirtualAxes.IsRegistered("Vertical"));
        j.OnDrag(new Vector2(260, 260));
        Assert.Equal(horizontal ? -60f / j.MovementRange : 0f, j.posx, 4);
        Assert.Equal(vertical ? 60f / j.MovementRange : 0f, j.posy, 4);

        j.Enabled = false;
        Assert.False(VirtualAxes.IsRegistered("Horizontal"));
        Assert.False(VirtualAxes.IsRegistered("Vertical"));
    }
}
