/*
 * Exercises small scene components one or two at a time: each test builds its objects in a
 * LevelFixture, sets the component's fields, runs some frames and reads the result. Fields are
 * mostly set through the callback of Add, which runs before the object joins the engine, so
 * start-up code sees them. Where a test asserts without ticking first, the effect has to happen at
 * once, on adding, enabling or calling.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Level;

/// <summary>The small scene utilities, each by what it is for.</summary>
[Collection("Game statics")]
public class UtilityTests
{
    /// <summary>
    /// The l flag leads to x = -0.8 and r to x = 0.8, while y and z stay as they were. With neither
    /// flag set, x = 0.3 is left alone.
    /// </summary>
    [Theory]
    [InlineData(true, false, -0.8f, -0.8f)]
    [InlineData(true, false, 0.3f, -0.8f)]
    [InlineData(false, true, 0.3f, 0.8f)]
    [InlineData(false, false, 0.3f, 0.3f)]
    public void LanePlacementMovesOnlyWhenNotAlreadyInTheLane(bool left, bool right, float x, float expected)
    {
        using var f = new LevelFixture();
        var p = f.Add<posio>("Car", c => { c.l = left; c.r = right; }, position: new Vector3(x, 2, 5));
        f.Tick();
        Assert.Equal(new Vector3(expected, 2, 5), p.Transform.LocalPosition);
    }

    [Fact]
    public void AutoHideHidesAfterThreeRealSecondsWhileTimeIsStoppedAndRestartsOnEnable()
    {
        using var f = new LevelFixture();
        var timer = f.Add<AutoHideTimer>("Note");
        // With game time stopped, only a timer that counts real time can reach three seconds. The
        // runs below end at about 2.9 s and 3.1 s, either side of the limit.
        f.Engine.Clock.TimeScale = 0f;
        f.Run(2.9f);
        Assert.True(timer.SceneObject.ActiveSelf);
        f.Run(0.2f);
        Assert.False(timer.SceneObject.ActiveSelf);

        // Enabling has to clear the timer at once. Had it kept its 3.1 s, the object would be
        // hidden again during the next two seconds.
        timer.SceneObject.SetActive(true);
        Assert.Equal(0f, timer.CurTime);
        f.Run(2f);
        Assert.True(timer.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Green turns white and white turns green, so two presses from green end at green. The third
    /// row is neither colour and goes to green in one press.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 2, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1, 0f, 1f, 0f)]
    [InlineData(0.5f, 0.2f, 0.9f, 1f, 1, 0f, 1f, 0f)]
    public void GreenToggleFlipsGreenAndWhiteAndMakesAnyOtherColourGreen(float r, float g, float b, float a, int presses, float er, float eg, float eb)
    {
        using var f = new LevelFixture();
        var image = f.Add<UiImage>("Button", i => i.colour = new Colour(r, g, b, a));
        var toggle = image.SceneObject.AddComponent<green>();
        for (int i = 0; i < presses; i++) toggle.changecolor();
        Assert.Equal(new Colour(er, eg, eb), image.colour);

        // Unlike the toggle, these two methods set a fixed colour: changecolor1 gives white and
        // changecolor2 gives green.
        var second = image.SceneObject.AddComponent<green1>();
        second.changecolor1();
        Assert.Equal(Colour.White, image.colour);
        second.changecolor2();
        Assert.Equal(Colour.Green, image.colour);
    }

    [Fact]
    public void PhysicalLayerIsDrawnOnlyWithin200MetresAndOtherLayersToTheFarDistance()
    {
        // The layer has to be named through the content callback, which runs before the engine is
        // built.
        using var f = new LevelFixture(l => l.Layers.SetName(16, "physical"));
        RenderingSetup.Install(f.Engine);
        var cam = f.Object("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.far = 1000f;
        cam.AddComponent<LimitLayerDrawRanges>();
        MeshRenderer Box(string name, float z, int layer)
        {
            var o = f.Object(name, new Vector3(0, 0, z));
            o.Layer = layer;
            return o.AddComponent<MeshRenderer>();
        }
        // The two props lie either side of the 200 m limit. The rock is on layer 0, so at 900 m
        // only the camera's far distance of 1000 applies to it.
        var nearProp = Box("NearProp", 150, 16);
        var farProp = Box("FarProp", 250, 16);
        var farRock = Box("FarRock", 900, 0);
        f.Tick();
        Assert.Equal(200f, camera.layerCullDistances[16]);
        Assert.True(nearProp.IsVisible);
        Assert.False(farProp.IsVisible);
        Assert.True(farRock.IsVisible);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void DrawRangesWithoutAPhysicalLayerSayTheSceneIsMalformed()
    {
        // This fixture names no "physical" layer, so the component has nothing to limit and must
        // report exactly one error.
        using var f = new LevelFixture();
        f.Object("Camera").Also(o => o.AddComponent<Camera>()).AddComponent<LimitLayerDrawRanges>();
        Assert.Single(f.Errors);
    }

    [Fact]
    public void BackdropDriftsAboutOneUnitASecondAndTurnsRoundAt240()
    {
        using var f = new LevelFixture();
        var drift = f.Add<MenuSlowMove>("Backdrop");
        f.Run(10f);
        Assert.InRange(drift.Transform.Position.X, -10.5f, -9.5f);
        // Placing the total just under 240 avoids running four minutes of frames: one frame adds
        // about 0.017, which takes 239.99 past the limit.
        drift.TotalMovement = 239.99f;
        f.Tick();
        Assert.False(drift.MovingLeft);
        var x = drift.Transform.Position.X;
        f.Run(1f);
        // After the turn x has to grow, where before it was falling.
        Assert.True(drift.Transform.Position.X > x);
    }

    [Fact]
    public void FrameTimeReadoutSmoothsTheFrameTimeIntoMillisecondsAndFramesPerSecond()
    {
        using var f = new LevelFixture();
        var label = f.Label("Fps");
        var fps = label.SceneObject.AddComponent<fpsdisplay>();
        // Three seconds give the smoothed value 180 equal frames to settle on 1/60 s, which is
        // 16.7 ms or 60 frames per second.
        f.Run(3f);
        Assert.Equal(1f / 60f, fps.deltaTime, 4);
        Assert.Equal("16.7 ms (60 fps)", label.text);
    }

    [Fact]
    public void SkyDomeMakesItsOwnCameraBehindTheOthersAndTurns()
    {
        using var f = new LevelFixture();
        var main = f.Object("Main", rotation: MathEx.Euler(10, 40, 0)).AddComponent<Camera>();
        var domeObject = new SceneObject("Sky");
        domeObject.AddComponent<MeshRenderer>();
        var sky = domeObject.AddComponent<RealSky>();
        sky.cameras.Add(main);
        sky.skyBoxLayer = 15;
        sky.skySpeed = 10f;
        sky.dayTime = new Texture("day", 1, 1, new byte[4]);
        // The dome joins the engine only after its camera list, layer, speed and texture are set,
        // because it makes its own camera from them at start-up.
        f.Engine.Add(domeObject);
        f.Run(1f);

        var skyCamera = sky.skyCamera!.GetComponent<Camera>()!;
        Assert.Equal("SkyboxCamera", sky.skyCamera.Name);
        Assert.Same(domeObject.Transform, sky.skyCamera.Transform.Parent);
        Assert.Equal(-10f, skyCamera.depth);
        Assert.Equal(CameraClearMode.SolidColour, skyCamera.clearMode);
        // The sky camera sees layer 15 alone, and the main camera clears only depth so that the
        // sky drawn before it remains.
        Assert.Equal(1u << 15, skyCamera.cullingMask);
        Assert.Equal(CameraClearMode.DepthOnly, main.clearMode);
        Assert.Equal(15, domeObject.Layer);
        Assert.Same(sky.dayTime, domeObject.GetComponent<MeshRenderer>()!.texture);
        // The sky camera is a child of the turning dome, yet it must keep the main camera's
        // rotation; the dome itself turns about 10 degrees in the second that was run.
        Assert.True(Quaternion.Dot(main.Transform.Rotation, sky.skyCamera.Transform.Rotation) > 0.9999f);
        Assert.InRange(domeObject.Transform.EulerAngles.Y, 9f, 11f);
    }

    [Fact]
    public void SkyDomeWithoutCamerasSwitchesItselfOffWithAWarning()
    {
        using var f = new LevelFixture();
        // The camera list is left empty, and the component is already disabled when Add returns,
        // without a frame being run.
        var sky = f.Add<RealSky>("Sky");
        Assert.False(sky.Enabled);
        Assert.Contains("No cameras are attached to RealSky! Disabling RealSky..", f.Warnings);
    }

    [Fact]
    public void TogglesCopiesAndCountsDoWhatTheirNamesSay()
    {
        using var f = new LevelFixture();
        var a = f.Object("A");
        var b = f.Object("B");
        // The component keeps o2 in the opposite state to o1: A active means B is off, and
        // switching A off brings B back.
        f.Add<checkoff>("Switch", c => { c.o1 = a; c.o2 = b; });
        f.Tick();
        Assert.False(b.ActiveSelf);
        a.SetActive(false);
        f.Tick();
        Assert.True(b.ActiveSelf);

        var source = f.Vehicle("Source", new Vector3(4, 5, 6));
        source.GetComponent<RigidBody>()!.Velocity = new Vector3(1, 2, 3);
        f.Tick(3);
        var copyObject = new SceneObject("Copy");
        copyObject.AddComponent<RigidBody>().UseGravity = false;
        var copy = copyObject.AddComponent<copypos>();
        copy.cop = source.Transform;
        copy.velocit = true;
        // The copy joins while inactive, so the position is taken on activation. By then the
        // source has drifted from its start, which shows that its current position is used.
        copyObject.SetActive(false);
        f.Engine.Add(copyObject);
        f.Tick(2);
        copyObject.SetActive(true);
        Assert.Equal(source.Transform.Position, copyObject.Transform.Position);
        // The velocity is compared only after two frames and within a tolerance, while the
        // position had to match at once.
        f.Tick(2);
        Assert.Equal(source.GetComponent<RigidBody>()!.Velocity, copyObject.GetComponent<RigidBody>()!.Velocity, new VectorNear(0.05f));

        var parent = f.Object("Road");
        for (int i = 0; i < 4; i++) f.Object("Lane" + i, parent: parent);
        // The four lanes are already children of the road when the counter is added, and it
        // reports them after one frame.
        var count = parent.AddComponent<countways>();
        f.Tick();
        Assert.Equal(4, count.counts);
    }

    [Fact]
    public void SelfRemovalAfterTenSecondsAndOnDisable()
    {
        using var f = new LevelFixture();
        var timed = f.Add<destroy>("Smoke");
        var gone = f.Add<ondisabled>("Spark");
        // The two runs end at about 9.9 s and 10.1 s, either side of the ten-second life.
        f.Run(9.9f);
        Assert.False(timed.SceneObject.IsDestroyed);
        f.Run(0.2f);
        Assert.True(timed.SceneObject.IsDestroyed);
        // Disabling is enough to have this object destroyed by the end of the next frame.
        gone.SceneObject.SetActive(false);
        f.Tick();
        Assert.True(gone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RandomStartPointAndSpinAboutATargetsAxes()
    {
        using var f = new LevelFixture();
        // The random source is replaced so that the choice is repeatable; with this one the first
        // spot is taken, as soon as the component is added.
        LevelRandom.Source = new FixedRandom();
        var spots = new[] { f.Object("S0", new Vector3(7, 0, 0)), f.Object("S1", new Vector3(9, 0, 0)) };
        var start = f.Add<awakeposition>("Car", a => a.positi = spots.Select(s => s.Transform).ToArray());
        Assert.Equal(new Vector3(7, 0, 0), start.Transform.Position);

        var axis = f.Object("Axis", rotation: MathEx.Euler(0, 90, 0));
        var spinner = f.Vehicle("Wheel");
        spinner.AddComponent<rotatapotata>().Also(r => { r.target = axis.Transform; r.up = 2f; r.right = 3f; });
        f.Run(0.1f);
        // The fields are crossed with the axes: up = 2 scales the target's Right axis and right =
        // 3 scales its Up axis. The target is turned 90 degrees, so spinning about the world's
        // axes would not match.
        var expected = axis.Transform.Up * 3f + axis.Transform.Right * 2f;
        Assert.Equal(expected, spinner.GetComponent<RigidBody>()!.AngularVelocity, new VectorNear(0.05f));
    }

    [Fact]
    public void ChildRendererFollowsItsParentsAndMovesUnderTheWallsSwitchesObject()
    {
        using var f = new LevelFixture();
        var body = f.Object("Body");
        var parentRenderer = body.AddComponent<MeshRenderer>();
        var trim = f.Object("Trim", parent: body);
        var trimRenderer = trim.AddComponent<MeshRenderer>();
        trim.AddComponent<enablasparentmesh>();
        // Only the parent's renderer is switched off; the child has to follow it on the next
        // frame.
        parentRenderer.Enabled = false;
        f.Tick();
        Assert.False(trimRenderer.Enabled);

        var walls = f.Object("Walls");
        var holder = f.Object("Holder");
        // The piece is given no reference to its new parent. It reaches the holder through the o2
        // field of the checkoff component on the walls, so that field must be set before the piece
        // is added.
        walls.AddComponent<checkoff>().o2 = holder;
        var piece = f.Add<parento>("Piece");
        f.Tick();
        Assert.Same(holder.Transform, piece.Transform.Parent);
    }

    [Fact]
    public void RotationAndScaleCopiesDelayedPlacementAndStartSwitches()
    {
        using var f = new LevelFixture();
        var target = f.Object("Target", rotation: MathEx.Euler(0, 30, 10));
        var a = f.Add<copyrotation>("A", c => c.target = target.Transform);
        var b = f.Add<rotcopy>("B", c => c.cam = target.Transform);
        var wings = f.Object("PlayerWings");
        wings.Transform.LocalScale = new Vector3(1, 1, 0.4f);
        // The model is added inactive because the wings' scale is copied on activation; the test
        // checks it directly after SetActive, with no frame between.
        var model = f.Add<copywings>("Model", c => c.playWings = wings.Transform, active: false);
        var hidden = f.Object("Hidden");
        hidden.SetActive(false);
        f.Add<enabla>("Starter", e => e.o1 = hidden);
        var late = f.Add<posiowait>("Late", p => p.pos = 2.5f, position: new Vector3(0, 1, 3));
        f.Tick();
        Assert.True(Quaternion.Dot(target.Transform.Rotation, a.Transform.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(target.Transform.Rotation, b.Transform.Rotation) > 0.9999f);
        Assert.True(hidden.ActiveSelf);
        // One frame is too early for the delayed move, so x is still 0. After another 0.15 s it
        // becomes 2.5, with y and z unchanged.
        Assert.Equal(0f, late.Transform.LocalPosition.X);
        model.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(1, 1, 0.4f), model.Transform.LocalScale);
        f.Run(0.15f);
        Assert.Equal(new Vector3(2.5f, 1, 3), late.Transform.LocalPosition);
    }

    [Fact]
    public void TorchesRoarUpWithOneSound()
    {
        using var f = new LevelFixture();
        TorchFire Torch(string name)
        {
            var o = f.Object(name);
            o.AddComponent<ParticleEmitter>().rate = 10f;
            return o.AddComponent<TorchFire>();
        }
        var left = Torch("TorchL");
        var right = Torch("TorchR");
        var source = f.Object("Brazier");
        // With playOnAwake off, the source makes no sound of its own, so the log holds only what
        // Flame starts.
        source.AddComponent<Runtime.Audio.AudioSource>().playOnAwake = false;
        var fire = source.AddComponent<flames>();
        fire.f1 = left.SceneObject;
        fire.f2 = right.SceneObject;
        fire.flam = new Runtime.Audio.AudioClip("whoosh", new short[10], 8000, 1);
        fire.Flame();
        f.Tick();
        // Both torches are raised by half, which takes the emitter's rate from 10 to 15, but the
        // clip is started once and not once per torch.
        Assert.Equal(1.5f, left.intensity);
        Assert.Equal(15f, right.GetComponent<ParticleEmitter>()!.rate);
        Assert.Single(f.Sounds.Started, "whoosh");
    }
}

internal static class ObjectExtensions
{
    /// <summary>
    /// Returns the same value after running the action, so set-up can sit inside a call chain, as
    /// when a camera is added before the component that needs it.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
