using System.Numerics;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Interface;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on the 1280×720 reference screen (y up).
    public static TheoryData<float[], float[]> Cases => new()
    {
        // Centred, default pivot: a 100×50 box around the screen centre.
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50 }, new float[] { 590, 335, 100, 50 } },
        // Bottom-left corner, pivot bottom-left, moved in by 10, 20.
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 20, 200, 80 }, new float[] { 10, 20, 200, 80 } },
        // Top-right corner, pivot top-right, moved in by −30, −40 (a pause button).
        { new float[] { 1, 1, 1, 1, 1, 1, -30, -40, 64, 64 }, new float[] { 1186, 616, 64, 64 } },
        // Stretched over the whole screen with a 20-pixel margin all round.
        { new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -40, -40 }, new float[] { 20, 20, 1240, 680 } },
        // Stretched along the bottom edge, 90 high, pivot on the bottom edge.
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 10, 0, 90 }, new float[] { 0, 10, 1280, 90 } },
        // Anchored to the left third, pivot top-left.
        { new float[] { 0, .5f, 0, .5f, 0, 1, 100, 0, 300, 200 }, new float[] { 100, 160, 300, 200 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizeGiveTheScreenRectangle(float[] f, float[] expected)
    {
        var fx = new InterfaceFixture();
        var rect = SceneObject.Create(fx.Engine, "w", parent: fx.Canvas()).AddComponent<UiRect>();
        rect.anchorMin = new(f[0], f[1]);
        rect.anchorMax = new(f[2], f[3]);
        rect.pivot = new(f[4], f[5]);
        rect.anchoredPosition = new(f[6], f[7]);
        rect.sizeDelta = new(f[8], f[9]);
        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndFollowItsScale()
    {
        var fx = new InterfaceFixture();
        var bar = SceneObject.Create(fx.Engine, "bar", parent: fx.Canvas());
        var barRect = bar.AddComponent<UiRect>();
        barRect.anchorMin = barRect.anchorMax = barRect.pivot = Vector2.Zero;
        barRect.anchoredPosition = new(100, 100);
        barRect.sizeDelta = new(400, 40);
        var fill = SceneObject.Create(fx.Engine, "fill", parent: bar).AddComponent<UiRect>();
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = new(-8, -8);

        Assert.Equal(new Rect(104, 104, 392, 32), fill.ScreenRect);

        // A fuel gauge at a quarter: the bar's scale shrinks it and its fill about the bar's pivot.
        bar.Transform.LocalScale = new Vector3(0.25f, 1, 1);
        Assert.Equal(new Rect(100, 100, 100, 40), barRect.ScreenRect);
        Assert.Equal(new Rect(101, 104, 98, 32), fill.ScreenRect);
        Assert.Equal(new Rect(-196, -16, 392, 32), fill.LocalRect);
    }

    [Fact]
    public void SettingThePositionMovesThePivotThere()
    {
        var fx = new InterfaceFixture();
        var canvas = fx.Canvas();
        var left = fx.Widget(canvas, "left", 40, 40, 100, 100).GetComponent<UiRect>()!;
        var brake = fx.Widget(canvas, "brake", 1000, 40, 120, 100).GetComponent<UiRect>()!;

        brake.Position = left.Position;

        Assert.Equal(left.Position, brake.Position);
        Assert.Equal(new Rect(40, 40, 120, 100), brake.ScreenRect);
    }

    [Fact]
    public void AnObjectWithoutARectangleFillsItsParent()
    {
        var fx = new InterfaceFixture();
        var panel = fx.Widget(fx.Canvas(), "panel", 200, 100, 300, 150);
        var plain = SceneObject.Create(fx.Engine, "plain", parent: panel);
        var inner = SceneObject.Create(fx.Engine, "inner", parent: plain).AddComponent<UiRect>();
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.sizeDelta = Vector2.Zero;
        Assert.Equal(new Rect(200, 100, 300, 150), inner.ScreenRect);
    }

    // window size, window point (y up) → reference point
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 1920, 1080, 1280, 720)]
    [InlineData(1000, 1000, 0, 218.75f, 0, 0)]          // bars above and below
    [InlineData(2560, 720, 640, 0, 0, 0)]               // bars left and right
    [InlineData(0, 0, 10, 10, 10, 10)]                  // a minimised window maps one to one
    public void WindowPointsMapToTheReferenceScreen(float w, float h, float px, float py, float rx, float ry)
    {
        var window = new Vector2(w, h);
        var reference = ReferenceScreen.FromWindow(new Vector2(px, py), window);
        Assert.Equal(new Vector2(rx, ry), reference);
        Assert.Equal(new Vector2(px, py), ReferenceScreen.ToWindow(reference, window));
    }
}
