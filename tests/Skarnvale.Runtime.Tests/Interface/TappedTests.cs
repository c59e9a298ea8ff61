/*
 * Checks taps on scene objects, as opposed to widgets: a press and a release over the same object
 * call OnTapped on its behaviours. The constructor gives the event system a BoxView as its pick
 * source, which answers with a ray for a window point and a box for an object. Place makes an
 * object and enters its box there, the tests play touches, and each TapCounter keeps the result.
 * The last test checks the ray and box arithmetic by itself.
 */
using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

/// <summary>Counts the taps on its object.</summary>
public sealed class TapCounter : Behaviour
{
    public int Taps;
    protected internal override void OnTapped() => Taps++;
}

public class TappedTests
{
    // A window the size of the reference screen, so window and reference points agree.
    private readonly InterfaceFixture fx = new(1280, 720);
    private readonly BoxView view = new();

    public TappedTests() => fx.Events.PickSource = view;

    /// <summary>Looks straight down +z from each window point; objects are boxes given in window pixels and depth.</summary>
    private sealed class BoxView : IPickSource
    {
        public readonly Dictionary<SceneObject, (Vector3 min, Vector3 max)> Boxes = new();

        public bool TryGetRay(Vector2 windowPoint, out Vector3 origin, out Vector3 direction)
        {
            // The start at z -100 lies in front of the boxes placed by these tests, so a box at z
            // 0 is entered at distance 100 and one at z 40 at distance 140.
            origin = new Vector3(windowPoint, -100);
            direction = Vector3.UnitZ;
            return true;
        }

        public bool TryGetBounds(SceneObject obj, out Vector3 min, out Vector3 max)
        {
            // An object with no entry gives false and a zero box, so callers have to go by the
            // result.
            bool found = Boxes.TryGetValue(obj, out var box);
            (min, max) = box;
            return found;
        }
    }

    /// <summary>
    /// The box is a square in x and y and 10 deep. With tappable false the object has bounds but no
    /// behaviour that answers a tap.
    /// </summary>
    private SceneObject Place(string name, float x, float y, float size, float z, bool tappable = true)
    {
        var obj = SceneObject.Create(fx.Engine, name);
        if (tappable) obj.AddComponent<TapCounter>();
        view.Boxes[obj] = (new Vector3(x, y, z), new Vector3(x + size, y + size, z + 10));
        return obj;
    }

    private static int Taps(SceneObject obj) => obj.GetComponent<TapCounter>()!.Taps;

    [Fact]
    public void PressAndReleaseOverTheSameObjectTapsIt()
    {
        var crate = Place("crate", 100, 100, 200, 0);
        fx.Down(0, 150, 150);
        Assert.Equal(0, Taps(crate));
        // Both points lie in the 100 to 300 square, so moving within the object keeps the tap,
        // which counts only at the release.
        fx.MoveTo(0, 250, 120);
        fx.Up(0, 250, 120);
        Assert.Equal(1, Taps(crate));
    }

    [Fact]
    public void ReleasingOverAnotherObjectTapsNeither()
    {
        var level3 = Place("level 3", 100, 100, 200, 0);
        var level4 = Place("level 4", 400, 100, 200, 0);
        fx.Down(0, 150, 150);
        fx.MoveTo(0, 450, 150);
        fx.Up(0, 450, 150);
        Assert.Equal((0, 0), (Taps(level3), Taps(level4)));

        // This release is over empty space and comes with no move before it, so the release point
        // itself has to be checked.
        fx.Down(0, 150, 150);
        fx.Up(0, 800, 150);
        Assert.Equal((0, 0), (Taps(level3), Taps(level4)));
    }

    [Fact]
    public void TheNearestTappableObjectWinsAndOthersDoNotBlock()
    {
        // At z -50 this is the nearest box to the ray, but with nothing on it to tap it must be
        // passed over.
        Place("glass", 0, 0, 1000, -50, tappable: false);
        var front = Place("front", 100, 100, 200, 0);
        var back = Place("back", 100, 100, 200, 40);
        fx.Tap(150, 150);
        Assert.Equal((1, 0), (Taps(front), Taps(back)));

        // Disabling the only tappable behaviour takes the object out of the choice, though its box
        // is still in front.
        front.GetComponent<TapCounter>()!.Enabled = false;
        fx.Tap(150, 150);
        Assert.Equal((1, 1), (Taps(front), Taps(back)));
    }

    [Fact]
    public void AWidgetOverTheObjectTakesTheTouch()
    {
        var crate = Place("crate", 100, 100, 200, 0);
        fx.Widget(fx.Canvas(), "panel", 0, 0, 640, 720);
        fx.Tap(150, 150);
        Assert.Equal(0, Taps(crate));
    }

    [Fact]
    public void ACancelledTouchOrAnInactiveObjectIsNoTap()
    {
        var crate = Place("crate", 100, 100, 200, 0);
        fx.Down(0, 150, 150);
        fx.Cancel(0, 150, 150);
        Assert.Equal(0, Taps(crate));

        // Its box stays in the view, so only the inactive state can keep this tap from counting.
        crate.SetActive(false);
        fx.Tap(150, 150);
        crate.SetActive(true);
        Assert.Equal(0, Taps(crate));
    }

    [Fact]
    public void ATappableBehaviourBringsTheEventSystemWithIt()
    {
        // A bare engine is needed here, because the fixture's own already has an event system.
        var engine = new Frame.Engine();
        Assert.Null(engine.FindSystem<EventSystem>());
        SceneObject.Create(engine, "menu item").AddComponent<TapCounter>();
        Assert.NotNull(engine.FindSystem<EventSystem>());
    }

    [Theory]
    [InlineData(0, 0, -5, 0, 0, 1, true, 4)]       // straight in, entering at 4
    [InlineData(0, 0, 0, 0, 0, 1, true, 0)]        // starting inside
    [InlineData(0, 3, -5, 0, 0, 1, false, 0)]      // passing above
    [InlineData(0, 0, 5, 0, 0, 1, false, 0)]       // the box is behind
    [InlineData(-5, -5, -5, 1, 1, 1, true, 6.928f)] // along the diagonal: (4, 4, 4) × √3
    public void RaysMeetBoxesWhereTheyEnter(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // Made unit length so that distances are in world units: 1, 1, 1 becomes about 0.577 on
        // each axis, and covering 4 units on each takes 4 / 0.577 = 6.928.
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        bool hit = WorldPicker.RayHitsBox(new Vector3(ox, oy, oz), direction, new Vector3(-1), new Vector3(1), out float d);
        Assert.Equal(hits, hit);
        if (hits) Assert.Equal(distance, d, 3);
    }
}
