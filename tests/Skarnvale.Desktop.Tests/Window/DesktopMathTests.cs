/*
 * Checks the desktop backend's pure arithmetic without opening a window: the 16:9 viewport,
 * trigger scaling, emulated tilt and the camera conversions. Each test calls the backend directly
 * and shares no state, so the class stays outside the window collection.
 */
using System.Numerics;
using Skarnvale.Desktop.Input;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Desktop.Tests.Window;

/// <summary>The parts of the desktop backend that need no window.</summary>
public class DesktopMathTests
{
    /// <summary>
    /// A 1000×1000 window keeps its width and gets a height of 1000 × 9/16 = 562.5; the 437.5 left
    /// over is halved into 218.75 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 218.75, 1000, 562.5)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]
    public void The_view_is_letterboxed_to_sixteen_by_nine(float w, float h, float x, float y, float vw, float vh) =>
        Assert.Equal(new ScreenRect(x, y, vw, vh), SceneRenderer.ViewportFor(new Vector2(w, h)));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    public void A_resting_trigger_reads_zero_and_a_full_one_one(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.TriggerValue(raw), 4);

    [Fact]
    public void Emulated_tilt_leans_the_way_asked_and_stays_one_g()
    {
        var tilt = new TiltEmulation();
        Vector3 a = default;
        // Two seconds of 1/60 s steps let the tilt settle before it is compared to three decimals.
        for (int i = 0; i < 120; i++) a = tilt.Step(new Vector2(1, 0), 1 / 60f);
        Assert.Equal(MathF.Sin(TiltEmulation.MaximumDegrees * MathF.PI / 180), a.X, 3);
        Assert.Equal(1f, a.Length(), 3);
        for (int i = 0; i < 120; i++) a = tilt.Step(Vector2.Zero, 1 / 60f);
        Assert.Equal(new Vector3(0, 0, -1), a, new ApproximateVector(0.01f));
    }

    [Fact]
    public void The_view_matrix_mirrors_only_depth()
    {
        var eye = RaylibConvert.EyeFromView(Matrix4x4.Identity);
        Assert.Equal(new Vector3(1, 2, -3), Vector3.Transform(new Vector3(1, 2, 3), eye));
        // A point on the near plane must land at depth -1, so clip depth runs from -1, not from 0
        // as System.Numerics' own projection has it.
        var clip = Vector4.Transform(new Vector4(0, 0, -1, 1), RaylibConvert.Perspective(60, 16f / 9, 1, 100));
        Assert.Equal(-1f, clip.Z / clip.W, 4);
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance is not transitive, so only a constant hash is certain to
        /// agree with it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
