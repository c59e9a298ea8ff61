/*
 * Runs water, distance hiding, portals, walls, spawn points, the bumper and the fuel lane in a
 * small simulated level and checks the scene afterwards. Pool assembles the whole water respawn:
 * the falling car touches the lake, watercheck swaps the game group for the screen, and zwaterb
 * waits and then puts the car back on the pad. The other tests place a car or camera directly,
 * tick a few times so that physics can report the contact, and assert. LevelTally and unaccel are
 * read as static state, so both test classes share one xUnit collection and do not run in
 * parallel.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Level;

/// <summary>Water and its respawn, distance hiding, portals, walls and spawned cars.</summary>
[Collection("Game statics")]
public class WaterAndHazardTests
{
    /// <summary>A falling car above a water trigger, the game group and the under-water screen.</summary>
    private sealed class Pool : IDisposable
    {
        public readonly LevelFixture F = new();
        public readonly SceneObject Car, Game, Screen;
        public readonly zwaterb Water;
        public readonly AudioSource Music;
        public readonly wingsanim Wings;
        public readonly turbines Jets;
        public readonly UiImage Boost, Fly;

        /// <summary>
        /// Wings, jets, buttons and music all start in a state that the respawn has to change,
        /// except Fly, which is already white and must stay so. The screen is completed before it
        /// joins the engine, because zwaterb needs its links by the time the screen is activated.
        /// </summary>
        public Pool()
        {
            Car = F.Vehicle(position: new Vector3(0, 3, 0), gravity: true);
            var wingsObject = F.Object("Wings", parent: Car);
            Wings = wingsObject.AddComponent<wingsanim>();
            Wings.open = true;
            Wings.size = 1f;
            Jets = F.Object("Turbines", parent: Car).AddComponent<turbines>();
            Jets.fire = true;
            Jets.col = 1f;
            Boost = Button("Boost", Colour.Green);
            Fly = Button("Fly", Colour.White);
            Music = F.Add<AudioSource>("Music", m => { m.playOnAwake = false; m.volume = 0.8f; });
            Game = F.Object("Game");
            // The pad lies outside the lake, which reaches 10 units from the origin along x and z,
            // so a respawned car does not fall straight back into the water.
            var pad = F.Object("Start", new Vector3(50, 2, 50), rotation: MathEx.Euler(0, 90, 0));
            // The screen is switched off before it gets its components and is added to the engine
            // last, so nothing on it starts while its fields are still empty.
            var screen = new SceneObject("UnderWater");
            screen.SetActive(false);
            screen.AddComponent<AudioSource>().playOnAwake = false;
            Water = screen.AddComponent<zwaterb>();
            Water.mus = Music;
            Water.audi = screen.GetComponent<AudioSource>();
            Water.booms = new AudioClip("splash", new short[10], 8000, 1);
            // The tests depend on this wait: the screen must still be open after 1.9 s and closed
            // after 2.1 s.
            Water.waitnext = 2f;
            Water.positioncar = pad.Transform;
            Water.car = Car;
            Water.wings = Wings;
            Water.turbines = Jets;
            Water.accl = Boost;
            Water.fly = Fly;
            Water.Game = Game;
            Water.Watero = screen;
            F.Engine.Add(screen);
            Screen = screen;
            var check = Car.AddComponent<watercheck>();
            check.unwater = Screen;
            check.Game = Game;
            var trigger = F.Object("Lake", new Vector3(0, -1, 0));
            trigger.Tag = "water";
            // The box is 2 high around y = -1, so the water surface is at y = 0 and the car,
            // starting at y = 3, has to fall to reach it.
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(20, 2, 20);
            box.IsTrigger = true;
        }

        private UiImage Button(string name, Colour colour)
        {
            var image = F.Add<UiImage>(name, i => i.colour = colour);
            image.SceneObject.AddComponent<green>();
            return image;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void FallingIntoWaterOpensTheScreenThenPutsTheCarBackFoldedAndCalmInOrder()
    {
        using var p = new Pool();
        // The cap of 300 ticks ends the loop if the car never touches the water, so the next
        // assertion fails instead of the test hanging.
        int frames = 0;
        while (!p.Screen.ActiveSelf && frames++ < 300) p.F.Tick();
        Assert.True(p.Screen.ActiveSelf);
        Assert.False(p.Game.ActiveSelf);
        Assert.Equal(0.2f, p.Music.volume);
        Assert.Contains("splash", p.F.Sounds.Started);
        // The tally is compared with 1 outright, not with an earlier reading, so the test relies
        // on it starting at zero.
        Assert.Equal(1, LevelTally.Failures);

        p.F.Run(1.9f);
        Assert.True(p.Screen.ActiveSelf);
        p.F.Run(0.2f);

        Assert.False(p.Screen.ActiveSelf);
        Assert.True(p.Game.ActiveSelf);
        // The music was at 0.8 before the fall, drops to 0.2 under water and comes back at 0.35,
        // not at its earlier volume.
        Assert.Equal(0.35f, p.Music.volume);
        // The respawn comes at about 2 s and gravity pulls again for the rest of the 2.1 s, so
        // position and speed are checked with a tolerance.
        Assert.True(Vector3.Distance(new Vector3(50, 2, 50), p.Car.Transform.Position) < 0.5f);
        Assert.True(p.Car.GetComponent<RigidBody>()!.Velocity.Length() < 1f);
        Assert.False(p.Wings.open);
        Assert.Equal(0f, p.Wings.Transform.LocalScale.Z);
        Assert.False(p.Jets.fire);
        Assert.True(unaccel.uncar && unaccel.unfly);
        Assert.Equal(Colour.White, p.Boost.colour);
        Assert.Equal(Colour.White, p.Fly.colour);
        Assert.Equal(1, LevelTally.Respawns);
    }

    [Fact]
    public void OpeningTheScreenTwiceRespawnsOnce()
    {
        using var p = new Pool();
        // Without gravity the car hangs above the lake, so watercheck stays out of it and the
        // screen is opened by the test alone.
        p.Car.GetComponent<RigidBody>()!.UseGravity = false;
        p.Screen.SetActive(true);
        p.F.Run(1f);
        // This second start comes 1 s into the first wait. If it ran a wait of its own, that would
        // end at 3 s, inside the 4 s simulated in total, and the tally would read 2.
        p.Water.waitscreen();
        p.F.Run(3f);
        Assert.Equal(1, LevelTally.Respawns);
    }

    /// <summary>
    /// The hiding distance is left at the component's default, which these cases place between 49
    /// and 51 units.
    /// </summary>
    [Theory]
    [InlineData(49f, true)]
    [InlineData(51f, false)]
    public void DistanceHidingJustInsideAndOutsideItsDistanceAndBackWithinAnInterval(float distance, bool visible)
    {
        using var f = new LevelFixture();
        RenderingSetupFor(f);
        var camera = f.Object("Camera", new Vector3(0, 0, -distance));
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().far = 1000f;
        var prop = f.Object("Prop");
        var own = prop.AddComponent<MeshRenderer>();
        // The child has a renderer of its own, to show that hiding covers the object's children as
        // well as the object.
        var child = f.Object("Child", parent: prop).AddComponent<MeshRenderer>();
        var hide = prop.AddComponent<waterhide>();
        // Both interval fields get the same value, which leaves no spread in the timing: a run of
        // 1 s, or later of 0.6 s, is longer than one interval and so contains a check.
        hide.timeInterval = hide.timeIntervalMax = 0.5f;

        f.Run(1f);
        Assert.Equal(visible, own.Enabled);
        Assert.Equal(visible, child.Enabled);

        camera.Transform.Position = new Vector3(0, 0, -10);
        f.Run(0.6f);
        Assert.True(own.Enabled);
        Assert.True(child.Enabled);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// At 80 units the prop is beyond the hiding distance, so a check running during the 4 s would
    /// switch the renderer off. RestartChecking must then check at once, as no tick follows it
    /// before the assertion.
    /// </summary>
    [Fact]
    public void StoppedDistanceHidingLeavesTheRendererAloneUntilRestarted()
    {
        using var f = new LevelFixture();
        RenderingSetupFor(f);
        var camera = f.Object("Camera", new Vector3(0, 0, -80));
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var prop = f.Object("Prop");
        var own = prop.AddComponent<MeshRenderer>();
        var hide = prop.AddComponent<waterhide>();
        hide.StopChecking();
        f.Run(4f);
        Assert.True(own.Enabled);
        hide.RestartChecking();
        Assert.False(own.Enabled);
    }

    [Fact]
    public void PortalsSendTheCarToTheirExitsAndAPortalWithoutAnExitLogsOneError()
    {
        using var f = new LevelFixture();
        var car = f.Vehicle("Car");
        var exit = f.Object("ExitB", new Vector3(200, 5, 0), rotation: MathEx.Euler(0, 180, 0));
        var portal = car.AddComponent<portals>();
        portal.p1 = exit.Transform;
        // The tags tell the portals apart. The exit prepared above serves portal1, while portal2
        // is left without one.
        var a = Trigger(f, "PortalA", "portal1", new Vector3(0, 0, 10));
        var b = Trigger(f, "PortalB", "portal2", new Vector3(0, 0, -10));

        car.Transform.Position = a.Transform.Position;
        // A few ticks are needed after a move, since the overlap is found by the physics step and
        // not by setting the position.
        f.Tick(3);
        Assert.Equal(new Vector3(200, 5, 0), car.Transform.Position, new VectorNear(0.1f));

        car.Transform.Position = b.Transform.Position;
        f.Tick(3);
        // Leaving the box and coming back makes a second entry into PortalB. Still one error is
        // expected in total, so a repeat is not logged again, and the car stays where it entered.
        car.Transform.Position = new Vector3(0, 0, 40);
        f.Tick(3);
        car.Transform.Position = b.Transform.Position;
        f.Tick(3);
        Assert.Equal(new Vector3(0, 0, -10), car.Transform.Position, new VectorNear(0.1f));
        Assert.Single(f.Errors);
        Assert.Contains("PortalB", f.Errors[0]);
    }

    [Theory]
    [InlineData(9f, true)]
    [InlineData(11f, false)]
    public void PortalsOpenOnlyNearTheCar(float distance, bool open)
    {
        using var f = new LevelFixture();
        var car = f.Object("Car", new Vector3(distance, 0, 0));
        var p1 = f.Object("P1");
        // This portal is about 490 units from the car in both cases and must stay shut even when
        // the other opens, so the portals are measured separately.
        var p2 = f.Object("P2", new Vector3(500, 0, 0));
        f.Add<controlportol>("Control", c =>
        {
            c.car = car.Transform;
            c.pp1 = p1.Transform;
            c.pp2 = p2.Transform;
            c.p1 = p1;
            c.p2 = p2;
            c.distact = 10f;
        });
        f.Tick();
        Assert.Equal(open, p1.ActiveSelf);
        Assert.False(p2.ActiveSelf);
    }

    /// <summary>
    /// The car carries boom but no checkbounce, so the wall handling has to cope with the helper
    /// being absent without logging an error.
    /// </summary>
    [Fact]
    public void ACarWithoutTheBounceHelperHitsAWallQuietly()
    {
        using var f = new LevelFixture();
        var car = f.Vehicle("Car");
        car.AddComponent<boom>().own = car;
        Trigger(f, "Wall", "wall", Vector3.Zero);
        f.Tick(3);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ASpawnPointBecomesItsCarOnceWhenABoomTriggerReachesIt()
    {
        // The template holds nothing but a name, so no component can move the taxi and its
        // position can be compared exactly below.
        using var f = new LevelFixture(l => l.AddTemplate("Taxi", "object:\n  name: Taxi\n"));
        var spawn = f.Object("Spawn", new Vector3(5, 0, 5));
        spawn.AddComponent<SphereCollider>().IsTrigger = true;
        spawn.AddComponent<RigidBody>().IsKinematic = true;
        spawn.AddComponent<spawncar>().car = f.Library.GetTemplate("Taxi");
        // The blast starts far away and is moved in after a tick, so the spawn point sees a new
        // overlap and not one that was there from the start.
        var blast = f.Vehicle("Blast", new Vector3(50, 0, 0));
        blast.Tag = "boom";
        f.Tick();
        blast.Transform.Position = new Vector3(5, 0, 5);
        f.Tick(3);

        Assert.True(spawn.IsDestroyed);
        var taxi = f.Engine.Find("Taxi");
        Assert.NotNull(taxi);
        Assert.Equal(new Vector3(5, 0, 5), taxi!.Transform.Position);
    }

    /// <summary>
    /// Makes a tagged trigger box that reaches 1 unit from its centre along each axis, so an object
    /// set on its position lies inside it.
    /// </summary>
    private static SceneObject Trigger(LevelFixture f, string name, string tag, Vector3 at)
    {
        var o = f.Object(name, at);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return o;
    }

    private static void RenderingSetupFor(LevelFixture f) => RenderingSetup.Install(f.Engine);
}

/// <summary>The bumper a bouncing wall gives the car, with the vehicle's bounce helper.</summary>
[Collection("Game statics")]
public class BumperTests
{
    [Fact]
    public void AWallHitThroughTheBumperShowsTheBounceOnceWhileItLasts()
    {
        using var f = new LevelFixture();
        var car = f.Vehicle("Car", new Vector3(0, 0, -20));
        var bounce = car.AddComponent<Skarnvale.Game.Vehicles.checkbounce>();
        var links = f.Add<PlayerLinks>("Wall", l => l.bumper = true);
        var wall = f.Object("WallBox", new Vector3(0, 0, 0));
        wall.Tag = "wall";
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 3, 1);
        // The bumper is not built by the test: PlayerLinks has to find the car and attach it as a
        // child, and gets two ticks for that.
        f.Tick(2);
        Assert.NotNull(car.Transform.Find(PlayerLinks.BumperName));
        Assert.Equal(new Vector3(0, 0, -20), car.Transform.Find(PlayerLinks.BumperName)!.Position);

        car.Transform.Position = new Vector3(0, 0, -2);
        f.Tick(2);
        Assert.True(bounce.bounc);
        // Backing off ends the first contact, so that moving in again counts as a second hit while
        // the bounce still lasts.
        car.Transform.Position = new Vector3(0, 0, -20);
        f.Tick(2);
        car.Transform.Position = new Vector3(0, 0, -2);
        f.Tick(2);
        // Had the second hit set the timer back to zero, the two ticks since then would leave it
        // near 0.033, below the limit.
        Assert.True(bounce.retime > 0.05f, "a second hit while bouncing does not restart the bounce");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AFuelStationFillsTheTankWhenThePlayerDrivesOnIt()
    {
        using var f = new LevelFixture();
        var gauge = f.Add<fuelbar>("Gauge", g => { g.timer1 = 2f; g.maximum = 50f; });
        var lane = f.Object("Lane", new Vector3(0, 0, 10));
        lane.AddComponent<BoxCollider>().Also(b => { b.Size = new Vector3(4, 2, 6); b.IsTrigger = true; });
        var pickup = lane.AddComponent<FuelPickup>();
        var car = f.Vehicle("Car", new Vector3(0, 0, -10));
        f.Tick(2);
        // The lane covers z from 7 to 13, so this move takes the car from well outside to its
        // centre. The tank must then hold the gauge's maximum of 50 instead of the 2 it started
        // with.
        car.Transform.Position = new Vector3(0, 0, 10);
        f.Tick(2);
        Assert.Equal(50f, gauge.timer1);
        Assert.True(pickup.fills >= 1);
    }
}
