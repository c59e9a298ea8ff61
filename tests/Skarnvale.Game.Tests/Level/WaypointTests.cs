/*
 * Sends a WaypointMover along short paths and checks the order of arrival, the delays, the ignored
 * axes and the handling of broken paths. Path builds the usual scene of three points 10 units
 * apart and a car whose ArrivalLog is called by the points' callFunction names. Tests tick the
 * fixture until enough arrivals are logged, then compare the log and the mover's state. Chance
 * comes from the static LevelRandom.Source, which tests replace with a fixed source before the
 * first tick. Two further tests cover WaypointsHolder itself and the FlyCam route from
 * WaypointCam.
 */
using System.Numerics;
using Skarnvale.Game.Level;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Tests.Level;

/// <summary>A source of chance that always answers the low end: paths are never reversed, ranges give their middle.</summary>
public sealed class FixedRandom : Random
{
    /// <summary>
    /// AlwaysOne further down answers 1 and gets a reversed path, so 0 is the answer that keeps the
    /// order. Other overloads, such as Next with a minimum, are not overridden and would still
    /// vary.
    /// </summary>
    public override int Next(int maxValue) => 0;
    public override double NextDouble() => 0.5;
}

/// <summary>Logs the waypoints a mover reaches (their callFunction names call these).</summary>
public sealed class ArrivalLog : Behaviour
{
    public readonly List<int> Reached = new();

    /// <summary>
    /// The method names must match the "P" + i strings set in Path, because they are looked up by
    /// name; renaming one breaks the log without a compile error.
    /// </summary>
    public void P0() => Reached.Add(0);
    public void P1() => Reached.Add(1);
    public void P2() => Reached.Add(2);
}

/// <summary>Waypoint paths: the orders of every loop mode and follow type, delays, ignored axes and broken paths.</summary>
[Collection("Game statics")]
public class WaypointTests
{
    /// <summary>
    /// Builds a ready scene without ticking it. The caller owns the returned fixture and must
    /// dispose it, which the tests do through a second using variable after taking the tuple apart.
    /// </summary>
    private static (LevelFixture f, WaypointMover mover, ArrivalLog log, WaypointsHolder path) Path(
        LoopType loop, FollowType follow = FollowType.Simple, int loops = 0, float delay = 0f, float[]? heights = null, bool body = false)
    {
        var f = new LevelFixture();
        // Set before the path objects exist, so that nothing in them can draw from another source.
        LevelRandom.Source = new FixedRandom();
        var holder = f.Object("Path");
        var path = holder.AddComponent<WaypointsHolder>();
        path.anim = true;
        for (int i = 0; i < 3; i++)
        {
            // Without heights the points lie at y = 0, with x at 0, 10 and 20.
            var point = f.Object("W" + i, new Vector3(10 * i, heights?[i] ?? 0f, 0), parent: holder).AddComponent<Waypoint>();
            point.callFunction = "P" + i;
            // The middle point alone gets the delay, so a wait falls between the second and the
            // third arrival.
            if (i == 1) point.delay = delay;
        }
        // The car is kept out of the engine until its components and fields are complete, so the
        // mover starts with its path, mode and speed in place.
        var car = new SceneObject("Car");
        if (body)
        {
            car.AddComponent<RigidBody>().IsKinematic = true;
            car.AddComponent<BoxCollider>();
        }
        var log = car.AddComponent<ArrivalLog>();
        var mover = car.AddComponent<WaypointMover>();
        mover.waypointsHolder = path;
        mover.loopingType = loop;
        mover.followingType = follow;
        mover.numberOfLoops = loops;
        mover.minspeed = mover.maxspeed = 8f;
        mover.MoveOnWayImmediately = true;
        f.Engine.Add(car);
        return (f, mover, log, path);
    }

    /// <summary>
    /// Each row gives the arrivals to expect. PingPong reports an end point twice, once on arrival
    /// and once as the start of the way back, hence 2, 2 and 0, 0. SeveralTimes with 3 loops gives
    /// 3 x 3 = 9 arrivals and then stops, while Cycled goes from 2 back to 0.
    /// </summary>
    public static TheoryData<LoopType, FollowType, int, int[]> Orders => new()
    {
        { LoopType.Once, FollowType.Simple, 0, new[] { 0, 1, 2 } },
        { LoopType.Cycled, FollowType.Simple, 0, new[] { 0, 1, 2, 0, 1, 2, 0 } },
        { LoopType.PingPong, FollowType.Simple, 0, new[] { 0, 1, 2, 2, 1, 0, 0, 1 } },
        { LoopType.SeveralTimes, FollowType.Simple, 3, new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2 } },
        { LoopType.Cycled, FollowType.Facing, 0, new[] { 0, 1, 2, 0, 1 } },
        { LoopType.Cycled, FollowType.SmoothFacing, 0, new[] { 0, 1, 2, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void EachLoopModeAndFollowTypeReachesThePointsInOrder(LoopType loop, FollowType follow, int loops, int[] order)
    {
        var (f, mover, log, _) = Path(loop, follow, loops, body: follow == FollowType.SmoothFacing);
        using var __ = f;
        for (int i = 0; i < 60 * 60 && log.Reached.Count < order.Length; i++) f.Tick();
        // The extra ten seconds would expose arrivals after the end of a finite path. Endless
        // modes do go on, so their log is cut to the expected length before comparing.
        f.Run(10f);
        Assert.Equal(order, log.Reached.Take(order.Length));
        bool ends = loop is LoopType.Once or LoopType.SeveralTimes;
        if (ends)
        {
            Assert.Equal(order.Length, log.Reached.Count);
            Assert.Equal(-1, mover.currentWaypoint);
            Assert.False(mover.isMoving());
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ADelayHoldsTheMoverForItsSecondsOfGameTimeNotMovingMeanwhile()
    {
        var (f, mover, log, _) = Path(LoopType.Once, delay: 2f);
        using var __ = f;
        // The second arrival is the middle point, where the 2 s delay begins.
        f.TickUntilTrue(() => log.Reached.Count == 2);
        double arrived = f.Engine.Clock.Time;
        var at = mover.Transform.Position;
        f.Run(1.9f);
        Assert.False(mover.isMoving());
        Assert.Equal(at, mover.Transform.Position);
        f.TickUntilTrue(() => mover.isMoving());
        Assert.InRange(f.Engine.Clock.Time - arrived, 1.95, 2.1);
    }

    [Fact]
    public void AnIgnoredHeightKeepsTheMoversOwnHeight()
    {
        // The points climb to 12 while the mover must stay at 0 and still log all three, so the
        // ignored axis may not count towards arrival either.
        var (f, mover, log, _) = Path(LoopType.Once, heights: new[] { 0f, 5f, 12f });
        using var __ = f;
        mover.ignorePositionAtAxis.y = true;
        var maxHeight = 0f;
        for (int i = 0; i < 600 && log.Reached.Count < 3; i++)
        {
            f.Tick();
            maxHeight = MathF.Max(maxHeight, MathF.Abs(mover.Transform.Position.Y));
        }
        Assert.Equal(3, log.Reached.Count);
        Assert.Equal(0f, maxHeight);
    }

    [Fact]
    public void AMissingPointInThePathHoldsTheMoverAndWarnsUntilItIsBack()
    {
        var (f, mover, log, path) = Path(LoopType.Once);
        using var __ = f;
        f.Tick();
        // The point is destroyed after a tick, so the path is complete when the mover sets out and
        // loses a point on the way.
        path.waypoints[1]!.SceneObject.Destroy();
        f.Run(2f);
        // Held at the first point, arriving there again every step while the next one is missing.
        Assert.All(log.Reached, w => Assert.Equal(0, w));
        // Two seconds are about 120 ticks, so more than 50 warnings means the message is repeated
        // while the gap lasts, not logged once.
        Assert.True(f.Warnings.Count(w => w == "Waypoint is missed in Path") > 50);
        Assert.Equal(0, mover.currentWaypoint);
        Assert.True(mover.Transform.Position.Length() < 1f);
    }

    [Fact]
    public void AMoverWithoutAHolderOrWithAnEmptyPathLogsOneErrorAndStays()
    {
        using var f = new LevelFixture();
        var lost = f.Add<WaypointMover>("Lost", m => m.minspeed = m.maxspeed = 5f, position: new Vector3(3, 0, 0));
        var empty = f.Object("Empty").AddComponent<WaypointsHolder>();
        var idle = f.Add<WaypointMover>("Idle", m =>
        {
            m.waypointsHolder = empty;
            m.minspeed = m.maxspeed = 5f;
        });
        f.Run(2f);
        // One error from each mover after 2 s of ticks shows that these faults are reported once
        // and not every frame.
        Assert.Equal(2, f.Errors.Count);
        Assert.Contains(f.Errors, e => e.Contains("'Lost' has no waypoints holder"));
        Assert.Contains(f.Errors, e => e.Contains("'Empty', which has no waypoints"));
        Assert.Equal(new Vector3(3, 0, 0), lost.Transform.Position);
        Assert.Equal(-1, idle.currentWaypoint);
    }

    [Fact]
    public void AHolderCollectsItsPointsInOrderAndMayRunThemBackwards()
    {
        using var f = new LevelFixture();
        var holder = f.Object("Path");
        var path = holder.AddComponent<WaypointsHolder>();
        var points = Enumerable.Range(0, 3).Select(i => f.Object("W" + i, parent: holder).AddComponent<Waypoint>()).ToArray();
        f.Tick();
        Assert.Equal(points, path.waypoints);

        var listed = f.Object("Listed").AddComponent<WaypointsHolder>();
        // The holder gets a copy, so reversing its array cannot disturb points, which the last
        // assertion uses as the reference order.
        listed.waypoints = points.ToArray();
        LevelRandom.Source = new AlwaysOne();
        f.Tick();
        Assert.True(listed.rever);
        Assert.Equal(points.Reverse(), listed.waypoints);
    }

    [Fact]
    public void TheCameraFlightVisitsThePathPointsInTurnAndWraps()
    {
        using var f = new LevelFixture();
        var route = f.Object("Route", new Vector3(0, 10, 0));
        f.Object("A", new Vector3(80, 10, 0), parent: route);
        f.Object("B", new Vector3(80, 10, 80), parent: route);
        route.AddComponent<WaypointCam>();
        // Route has two children but three points are expected, so the route object itself counts
        // as one.
        Assert.Equal(3, WaypointCam.waypoints!.Length);
        var cam = f.Add<FlyCam>("Cam", c => c.rotateSpeed = 3f, position: new Vector3(0, 10, -40));
        var seen = new List<int>();
        for (int i = 0; i < 60 * 60; i++)
        {
            f.Tick();
            if (seen.Count == 0 || seen[^1] != cam.currentWaypoint) seen.Add(cam.currentWaypoint);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen.Take(4));
    }

    private sealed class AlwaysOne : Random
    {
        /// <summary>
        /// Random.Next must stay below maxValue, so a maximum of 1 has to give 0; with a maximum of
        /// 2 the answer is 1.
        /// </summary>
        public override int Next(int maxValue) => maxValue > 1 ? 1 : 0;
    }
}
