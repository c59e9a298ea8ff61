/*
 * Checks which renderers are judged visible in a frame and what follows from that. The constructor
 * puts a camera at the origin looking along +Z, Box adds a renderer at a position, and Frame runs
 * one tick, after which IsVisible can be read. RenderWatcher and RenderMover hook into
 * OnWillRender to count calls, throw or move an object during the frame. Later tests cover the
 * static version counter and renderers that change between static and moving.
 */
using System.Numerics;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

/// <summary>Counts its about-to-render calls.</summary>
public sealed class RenderWatcher : Behaviour
{
    public int Calls;
    public bool Throw;

    protected internal override void OnWillRender()
    {
        // Counted before the throw, so a failing call is still recorded.
        Calls++;
        if (Throw) throw new InvalidOperationException("boom");
    }
}

/// <summary>Moves another object into place from its about-to-render hook.</summary>
public sealed class RenderMover : Behaviour
{
    /// <summary>
    /// May be another object's transform; while null, the hook does nothing.
    /// </summary>
    public Transform? Target;
    public Vector3 To;

    protected internal override void OnWillRender()
    {
        if (Target != null) Target.Position = To;
    }
}

public class VisibilityTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so objects and cameras never carry over from one
    /// to the next.
    /// </summary>
    private readonly Engine engine = new();
    private readonly Camera camera;

    public VisibilityTests()
    {
        camera = SceneObject.Create(engine, "Camera", Vector3.Zero, Quaternion.Identity, null).AddComponent<Camera>();
    }

    /// <summary>
    /// The layer is set before the renderer is added, so the renderer starts out on its final
    /// layer.
    /// </summary>
    private MeshRenderer Box(Vector3 position, int layer = 0)
    {
        var obj = SceneObject.Create(engine, "Box", position, Quaternion.Identity, null);
        obj.Layer = layer;
        return obj.AddComponent<MeshRenderer>();
    }

    private void Frame() => engine.Tick(1 / 60f);

    /// <summary>
    /// In order: ahead, behind, off to the side, past the far plane, and close in front of the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(40, 0, 10, false)]
    [InlineData(0, 0, 2000, false)]
    [InlineData(0, 0, 0.5, true)]
    public void Renderers_in_the_view_volume_are_visible(float x, float y, float z, bool visible)
    {
        var box = Box(new Vector3(x, y, z));
        Frame();
        Assert.Equal(visible, box.IsVisible);
    }

    [Fact]
    public void The_culling_mask_hides_a_layer()
    {
        var box = Box(new Vector3(0, 0, 10), layer: 9);
        // Clears bit 9 and leaves the other layers on.
        camera.cullingMask = ~(1u << 9);
        Frame();
        Assert.False(box.IsVisible);
        camera.cullingMask = uint.MaxValue;
        Frame();
        Assert.True(box.IsVisible);
    }

    [Fact]
    public void A_layer_distance_hides_only_that_layer_beyond_it()
    {
        var near = Box(new Vector3(0, 0, 20), layer: 10);
        var far = Box(new Vector3(0, 0, 80), layer: 10);
        var other = Box(new Vector3(0, 0, 80), layer: 0);
        // The limit of 50 lies between the two boxes on layer 10, at 20 and 80. The box on layer 0
        // is also at 80 but has no limit set.
        camera.layerCullDistances[10] = 50;
        Frame();
        Assert.True(near.IsVisible);
        Assert.False(far.IsVisible);
        Assert.True(other.IsVisible);
    }

    [Fact]
    public void Disabled_cameras_and_renderers_see_nothing()
    {
        var box = Box(new Vector3(0, 0, 10));
        box.Enabled = false;
        Frame();
        Assert.False(box.IsVisible);
        // The box is enabled again before the camera is turned off, so the second check fails for
        // the camera's sake alone.
        box.Enabled = true;
        camera.Enabled = false;
        Frame();
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void Any_camera_seeing_it_makes_it_visible_and_the_bits_say_which()
    {
        var box = Box(new Vector3(0, 0, -10));
        var back = SceneObject.Create(engine, "Back", Vector3.Zero, MathEx.Euler(0, 180, 0), null).AddComponent<Camera>();
        // The greater depth sorts this camera after the first, giving it index 1.
        back.depth = 5;
        Frame();
        Assert.True(box.IsVisible);
        // Bit i stands for the camera at index i in Cameras. Only the backward-facing one at index
        // 1 sees the box, so the mask is 1 << 1 = 2.
        Assert.Equal(1u << 1, box.VisibleCameras);
        Assert.Equal(new[] { camera, back }, engine.GetSystem<RenderSystem>().Cameras);
    }

    [Fact]
    public void About_to_render_hooks_run_only_for_visible_objects()
    {
        var seen = Box(new Vector3(0, 0, 10)).SceneObject.AddComponent<RenderWatcher>();
        var behind = Box(new Vector3(0, 0, -10)).SceneObject.AddComponent<RenderWatcher>();
        var bare = SceneObject.Create(engine, "NoRenderer", new Vector3(0, 0, 10), Quaternion.Identity, null).AddComponent<RenderWatcher>();
        // Three frames must give three calls: the hook runs once a frame while the object is
        // visible. Being in view is not enough without a renderer, as the bare object shows.
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(3, seen.Calls);
        Assert.Equal(0, behind.Calls);
        Assert.Equal(0, bare.Calls);
    }

    [Fact]
    public void Visibility_follows_the_camera_turning_away_and_back()
    {
        var box = Box(new Vector3(0, 0, 10));
        Frame();
        Assert.True(box.IsVisible);
        // Only the camera moves here, so a result kept from the last frame because the box stood
        // still would be wrong.
        camera.Transform.Rotation = MathEx.Euler(0, 180, 0);
        Frame();
        Assert.False(box.IsVisible);
        camera.Transform.Rotation = Quaternion.Identity;
        Frame();
        Assert.True(box.IsVisible);
    }

    [Fact]
    public void A_renderer_an_about_to_render_hook_moves_is_judged_where_it_is_drawn()
    {
        // The mover's own box is in view, so its hook runs in both frames.
        var mover = Box(new Vector3(0, 0, 10)).SceneObject.AddComponent<RenderMover>();
        var moved = Box(new Vector3(0, 0, -10));
        mover.Target = moved.Transform;
        mover.To = new Vector3(0, 0, 10);
        Frame();
        // The box began the frame behind the camera, so its visibility must be judged again after
        // the hooks have run. The second half checks the opposite move, out of view.
        Assert.True(moved.IsVisible);
        mover.To = new Vector3(0, 0, -10);
        Frame();
        Assert.False(moved.IsVisible);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_run()
    {
        var bad = Box(new Vector3(0, 0, 10)).SceneObject.AddComponent<RenderWatcher>();
        // The throwing watcher is added first, so the good one shows that an exception does not
        // end the round of hooks.
        bad.Throw = true;
        var good = Box(new Vector3(1, 0, 10)).SceneObject.AddComponent<RenderWatcher>();
        using var errors = new LoggedLines();
        Frame();
        // A second frame shows that the failure does not stop later frames either.
        Frame();
        Assert.Equal(2, good.Calls);
        Assert.Contains(errors.Lines(), l => l.Contains("RenderWatcher") && l.Contains("OnWillRender"));
    }

    [Fact]
    public void Destroyed_renderers_leave_the_system_and_static_changes_are_counted()
    {
        var system = engine.GetSystem<RenderSystem>();
        var box = Box(new Vector3(0, 0, 10));
        // The counter is compared only for change, not for a particular step, so adding a static
        // renderer may raise it more than once.
        int version = system.StaticVersion;
        var wall = SceneObject.Create(engine, "Wall", new Vector3(0, 0, 10), Quaternion.Identity, null);
        wall.IsStatic = true;
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        Assert.NotEqual(version, system.StaticVersion);
        version = system.StaticVersion;
        // Disabling a static renderer alters the static set just as adding one does, so it must
        // change the version too.
        wallRenderer.Enabled = false;
        Assert.NotEqual(version, system.StaticVersion);
        box.SceneObject.Destroy();
        Assert.DoesNotContain(box, system.Renderers);
        Assert.Contains(wallRenderer, system.Renderers);
    }

    [Fact]
    public void Visibility_follows_an_object_turned_static_and_back_and_a_renderer_disabled_meanwhile()
    {
        var system = engine.GetSystem<RenderSystem>();
        var box = Box(new Vector3(0, 0, 10));
        Frame();
        Assert.True(box.IsVisible);
        int version = system.StaticVersion;
        box.SceneObject.IsStatic = true;
        Assert.NotEqual(version, system.StaticVersion);
        // An object marked static can still be moved, and its visibility must follow.
        box.Transform.Position = new Vector3(0, 0, -10);
        Frame();
        Assert.False(box.IsVisible);
        // A frame passes while it is disabled, then it is enabled and moved together; stale bounds
        // from before would leave it hidden.
        box.Enabled = false;
        Frame();
        box.Enabled = true;
        box.Transform.Position = new Vector3(0, 0, 10);
        Frame();
        Assert.True(box.IsVisible);
        version = system.StaticVersion;
        // Leaving the static set changes the version as joining it did. The moves that follow, out
        // and back, show that the box is tracked as a moving object again.
        box.SceneObject.IsStatic = false;
        Assert.NotEqual(version, system.StaticVersion);
        box.Transform.Position = new Vector3(0, 0, -10);
        Frame();
        Assert.False(box.IsVisible);
        box.Transform.Position = new Vector3(0, 0, 10);
        Frame();
        Assert.True(box.IsVisible);
    }

    [Fact]
    public void Visibility_follows_the_renderer_size_and_object_scale()
    {
        var big = Box(new Vector3(30, 0, 10));
        Frame();
        Assert.False(big.IsVisible);
        // The centre stays out of view at x = 30, but the stretched box now reaches into it, so
        // the extent has to be judged and not just the position.
        big.Transform.LocalScale = new Vector3(40, 1, 1);
        Frame();
        Assert.True(big.IsVisible);
    }
}
