/*
 * Checks the camera's conversions between screen points and world space. Each test builds its own
 * engine and a camera with a given pose, then compares rays and projected points with known
 * directions or with each other. Unless a test sets the viewport, the expected values take (640,
 * 360) as the centre of the view.
 */
using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Engine engine, Vector3 position, Vector3 euler)
    {
        var obj = SceneObject.Create(engine, "Camera", position, MathEx.Euler(euler), null);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_centre_of_the_view_looks_along_the_camera_forward()
    {
        using var engine = new Engine();
        var cam = MakeCamera(engine, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f);
        // The ray starts on the near plane, not at the camera position, so distances along it are
        // measured from there.
        Assert.True(Vector3.Distance(ray.Origin, cam.Transform.Position + cam.Transform.Forward * cam.near) < 1e-4f);
    }

    [Theory]
    [InlineData(3, 0, 10, true)]
    [InlineData(-3, 0, 10, false)]
    public void Points_to_the_right_appear_right_of_centre(float x, float y, float z, bool right)
    {
        using var engine = new Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(right, screen.X > 640);
        // With the camera unrotated at the origin, the depth in screen.Z is simply the point's
        // world z.
        Assert.Equal(z, screen.Z, 4);
    }

    [Theory]
    [InlineData(100, 600)]
    [InlineData(1200, 50)]
    [InlineData(640, 360)]
    public void A_screen_point_and_its_ray_agree(float px, float py)
    {
        using var engine = new Engine();
        var cam = MakeCamera(engine, new Vector3(5, 3, -2), new Vector3(20, -35, 0));
        var ray = cam.ScreenPointToRay(new Vector2(px, py));
        // Any distance along the ray must project back to the same pixel; 25 is an arbitrary one.
        // The off-centre points and the tilted camera expose swapped or flipped axes.
        var back = cam.WorldToScreenPoint(ray.GetPoint(25));
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void The_ray_follows_the_viewport_the_window_reports()
    {
        using var engine = new Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        // The viewport's offset counts: its centre is x = 100 + 800 / 2 = 500 and y = 450 / 2 =
        // 225, which must give the straight-ahead ray.
        engine.GetSystem<RenderSystem>().Viewport = new ScreenRect(100, 0, 800, 450);
        var ray = cam.ScreenPointToRay(new Vector2(500, 225));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-4f);
    }
}
