using System.Numerics;
using Skarnvale.Game;
using Skarnvale.Game.Vehicles;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Bench.Vehicles;

/// <summary>
/// How the player's car flies by keyboard, in game seconds and metres rather than wall time: the real
/// PlayerCar template on a wide flat ground, keys held as a player holds them (ramped like a stick
/// through the game's own bindings), each manoeuvre from a fresh take-off. Run with
/// <c>dotnet run -c Release --project bench/Skarnvale.Bench -- --flight-figures</c>.
/// </summary>
internal static class FlightFigures
{
    private const float Step = 1f / 60f;
    private const float Degrees = 180f / MathF.PI;

    public static void Run()
    {
        Console.WriteLine("Flight figures: the PlayerCar template on flat ground, keyboard, flight assist on");
        PitchAnswer();
        HandsOffClimb();
        RollKey();
        LevelTurn();
        LandingBrake();
    }

    /// <summary>Holding K from the moment the wheels leave the ground: how long until the nose has risen 5°.</summary>
    private static void PitchAnswer()
    {
        using var car = TakeOff();
        float nose = car.Flight.PitchAngle;
        car.Keys.Add(Key.K);
        float t = 0;
        // The flight model's pitch angle is negative with the nose up.
        while (nose - car.Flight.PitchAngle < 5f / Degrees && t < 10f) { car.Frame(); t += Step; }
        Console.WriteLine($"  pitch answer: nose up 5° {t:0.00} s after take-off with K held");
    }

    /// <summary>Climbs 6 s on K, settles 10 s, then 60 s hands off: the height it gains or loses.</summary>
    private static void HandsOffClimb()
    {
        using var car = Cruise();
        float start = car.Height;
        float low = start, high = start;
        for (int i = 0; i < 60 * 60; i++)
        {
            car.Frame();
            low = MathF.Min(low, car.Height);
            high = MathF.Max(high, car.Height);
        }
        Console.WriteLine($"  hands off 60 s at cruise: {start:0} → {car.Height:0} m ({(car.Height - start) / 60f:+0.00;-0.00} m/s), range {low:0}–{high:0} m, {car.Speed:0} m/s");
    }

    /// <summary>Holding L at cruise: the bank after 1, 3 and 4 s, the most it reached and the height lost.</summary>
    private static void RollKey()
    {
        using var car = Cruise();
        float start = car.Height, most = 0;
        var banks = new List<string>();
        car.Keys.Add(Key.L);
        for (int i = 1; i <= 4 * 60; i++)
        {
            car.Frame();
            most = MathF.Max(most, MathF.Abs(car.Flight.RollAngle) * Degrees);
            if (i == 60 || i == 180 || i == 240) banks.Add($"{MathF.Abs(car.Flight.RollAngle) * Degrees:0}°");
        }
        Console.WriteLine($"  roll key held: bank after 1/3/4 s {string.Join(" / ", banks)}, most {most:0}°, height {car.Height - start:+0;-0} m");
    }

    /// <summary>Holding L at cruise until the heading has turned 180°.</summary>
    private static void LevelTurn()
    {
        using var car = Cruise();
        float start = car.Height, startHeading = car.Heading, turned = 0, t = 0;
        car.Keys.Add(Key.L);
        while (turned < 180f && t < 60f)
        {
            float before = car.Heading;
            car.Frame();
            t += Step;
            turned += MathF.Abs(((car.Heading - before + 540f) % 360f) - 180f);
        }
        Console.WriteLine($"  180° level turn on L: {t:0.0} s, height {car.Height - start:+0;-0} m, {car.Speed:0} m/s (from {startHeading:0}° to {car.Heading:0}°)");
    }

    /// <summary>
    /// A landing as a player flies one: from cruise a dive on I down to 25 m, the key let go for 4 s (the
    /// assist levels off), then gas let go and S held (throttle cut, air brakes) down to the ground and on to
    /// a stop along the car's nose.
    /// </summary>
    private static void LandingBrake()
    {
        using var car = Cruise();
        car.Keys.Add(Key.I);
        float t = 0;
        while (car.Height > 25f && t < 60f) { car.Frame(); t += Step; }
        car.Keys.Remove(Key.I);
        car.Run(4f);
        car.Keys.Remove(Key.W);
        car.Keys.Add(Key.S);
        t = 0;
        while (car.Airborne && t < 120f) { car.Frame(); t += Step; }
        if (car.Airborne) { Console.WriteLine("  landing: still in the air after 120 s of S"); return; }
        Vector3 touchdown = car.Velocity;
        float ahead = car.ForwardSpeed;
        Vector3 at = car.Position;
        // Stopped along the nose: held on, S would go on into reverse.
        float stopping = 0;
        while (car.ForwardSpeed > 0.5f && stopping < 60f) { car.Frame(); stopping += Step; }
        float distance = Vector3.Distance(at, car.Position);
        Console.WriteLine($"  landing on S: down {t:0.0} s after levelling off from 25 m, touching at {ahead:0.0} m/s along the nose and {-touchdown.Y:0.0} m/s down; " +
            (stopping < 60f ? $"stopped in {stopping:0.0} s over {distance:0} m" : $"still rolling at {car.ForwardSpeed:0.0} m/s after 60 s and {distance:0} m") + $" (mode {car.Mode})");
    }

    /// <summary>Gas and the wings key until the car leaves the ground (by its height, as the ground probe of older builds could latch).</summary>
    private static FlyingCar TakeOff()
    {
        var car = new FlyingCar();
        car.Run(0.5f);
        car.Keys.Add(Key.W);
        car.Tap(Key.F);
        for (int i = 0; i < 60 * 60 && !car.Airborne; i++) car.Frame();
        return car;
    }

    /// <summary>Take-off, 6 s of climb on K, then 10 s hands off to settle into cruise.</summary>
    private static FlyingCar Cruise()
    {
        var car = TakeOff();
        car.Keys.Add(Key.K);
        car.Run(6f);
        car.Keys.Remove(Key.K);
        car.Run(10f);
        return car;
    }

    /// <summary>The real template on a flat ground 4 km across, driven by held keys.</summary>
    private sealed class FlyingCar : IDisposable, IInputSource
    {
        private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        private readonly Engine engine;
        private readonly SceneObject car;
        private readonly RigidBody body;
        private Key? tapped;

        public readonly HashSet<Key> Keys = new();
        public AeroplaneController Flight { get; }

        public FlyingCar()
        {
            VehicleStatics.Reset();
            engine = new Engine(Library);
            ComponentTypes.Register(typeof(GameSetup).Assembly);
            RenderingSetup.Install(engine);
            var ground = new SceneObject("Ground") { Layer = Library.Layers.IndexOf("Ground") };
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            engine.Add(ground);
            car = engine.Instantiate(Library.GetTemplate("PlayerCar")!, new Vector3(0, 0.05f, -1800), Quaternion.Identity);
            body = car.GetComponent<RigidBody>()!;
            Flight = car.GetComponent<AeroplaneController>()!;
            engine.InputSource = this;
        }

        public float Height => car.Transform.Position.Y;

        /// <summary>The wheels are off the flat ground: the car's base (0.05 m up at rest) is over 0.5 m up.</summary>
        public bool Airborne => Height > 0.5f;
        public Vector3 Position => car.Transform.Position;
        public float Speed => body.Velocity.Length();
        public Vector3 Velocity => body.Velocity;
        public float ForwardSpeed => Vector3.Dot(body.Velocity, car.Transform.Forward);
        public string Mode => car.Name;

        public float Heading
        {
            get
            {
                var f = car.Transform.Forward;
                return MathF.Atan2(f.X, f.Z) * Degrees;
            }
        }

        public void Poll(InputState state, Clock clock)
        {
            foreach (var k in Enum.GetValues<Key>()) state.SetKey(k, Keys.Contains(k) || k == tapped);
            tapped = null;
        }

        /// <summary>A key pressed for one frame.</summary>
        public void Tap(Key key)
        {
            tapped = key;
            Frame();
        }

        public void Frame() => engine.Tick(Step);

        public void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Frame();
        }

        public void Dispose()
        {
            engine.Dispose();
            VehicleStatics.Reset();
        }
    }
}
