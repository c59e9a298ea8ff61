using System.Numerics;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Tests.Vehicles;

/// <summary>
/// Seeded random drives over every real level: throttle, brake, steering and stick, wings, turbines
/// and boost at random moments, and drives that start with a drop at speed onto the hills. After every
/// frame the car must be finite and its body boxes must not reach into the terrain.
/// </summary>
[Collection("Game statics")]
public sealed class RandomDriveTests
{
    /// <summary>A corner this far under the surface is inside the ground; resting contact sits within a centimetre or two.</summary>
    private const float Tolerance = 0.05f;

    private const int DrivesPerLevel = 10;
    private const float DriveSeconds = 12f;

    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var name in Library.BuildList)
            if (int.TryParse(name, out _) || name == "explore") data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void CarStaysFiniteAndAboveTheGround(string level)
    {
        VehicleStatics.Reset();
        var pilot = new RandomPilot(StableSeed(level));
        using var engine = new Engine(Library);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["ads-off"] = "" } });
        engine.InputSource = new AutopilotInput(engine, pilot, null);
        Assert.NotNull(engine.Scenes.Load(level));
        // These drives are about the car's contact with the ground: the level's water, which puts a
        // sinking car back at the start, would change every drive after the first splash.
        engine.Find("Level/Water/WaterTrigger")?.SetActive(false);
        engine.Tick(HeadlessHost.FrameTime);
        var car = engine.FindComponent<CarController>();
        // Levels built around the second car or the hover vehicle have no flying car to drive here.
        if (car == null && engine.FindWithTag("Player") is { } other && other.GetComponent<CarController>() == null) return;
        Assert.NotNull(car);
        var depth = new GroundDepth(engine);
        var random = new Random(StableSeed(level) + 1);

        for (int drive = 0; drive < DrivesPerLevel; drive++)
        {
            if (drive % 2 == 1) DropOntoHill(car, depth, random);
            for (int frame = 0; frame < DriveSeconds * 60; frame++)
            {
                engine.Tick(HeadlessHost.FrameTime);
                var body = car.Body!;
                Assert.True(MathEx.IsFinite(car.Transform.Position) && MathEx.IsFinite(body.Velocity) && MathEx.IsFinite(body.AngularVelocity),
                    $"level {level}, drive {drive}, frame {frame}: the car is not finite ({car.Transform.Position}, {body.Velocity})");
                float deepest = depth.Deepest(car.SceneObject, out var where);
                Assert.True(deepest <= Tolerance,
                    $"level {level}, drive {drive}, frame {frame}: the car's body reaches {deepest:0.000} m into the ground at {where}");
            }
        }
        VehicleStatics.Reset();
    }

    private static int StableSeed(string level)
    {
        int seed = 17;
        foreach (char c in level) seed = seed * 31 + c;
        return seed;
    }

    /// <summary>Puts the car over a random hillside at speed, tilted, falling.</summary>
    private static void DropOntoHill(CarController car, GroundDepth depth, Random random)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            float angle = random.NextSingle() * MathF.Tau, distance = 180f + random.NextSingle() * 700f;
            float x = MathF.Cos(angle) * distance, z = MathF.Sin(angle) * distance;
            if (depth.SurfaceAt(x, z) is not { } ground || ground < 4f) continue;
            car.Transform.Position = new Vector3(x, ground + 2f + random.NextSingle() * 20f, z);
            car.Transform.Rotation = MathEx.Euler(random.NextSingle() * 40f - 20f, random.NextSingle() * 360f, random.NextSingle() * 40f - 20f);
            var body = car.Body!;
            body.Velocity = new Vector3(random.NextSingle() * 60f - 30f, -5f - random.NextSingle() * 25f, random.NextSingle() * 60f - 30f);
            body.AngularVelocity = Vector3.Zero;
            return;
        }
    }

    /// <summary>Holds random controls for random spans and now and then toggles wings, turbines or boosts.</summary>
    private sealed class RandomPilot(int seed) : IAutopilot
    {
        private readonly Random random = new(seed);
        private int framesLeft;
        private float throttle, steer, pitch;

        public void Step(Engine engine, InputState input)
        {
            if (framesLeft-- <= 0)
            {
                framesLeft = random.Next(20, 180);
                throttle = random.Next(4) switch { 0 => -1f, 1 => 0f, _ => 1f };
                steer = random.NextSingle() * 2f - 1f;
                pitch = random.NextSingle() * 2f - 1f;
                if (engine.FindComponent<CarController>() is { } car)
                {
                    var obj = car.SceneObject;
                    if (random.Next(4) == 0) obj.GetComponentInChildren<wingsanim>(includeInactive: true)?.starto();
                    if (random.Next(4) == 0) obj.GetComponentInChildren<turbines>(includeInactive: true)?.starto();
                    if (random.Next(3) == 0) obj.GetComponentInChildren<CarKeys>(includeInactive: true)?.boost();
                }
            }
            input.SetAxis("Vertical", throttle);
            input.SetAxis("xx", steer);
            input.SetAxis("yy", pitch);
        }
    }
}
