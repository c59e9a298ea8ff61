using System.Numerics;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The hover vehicle: gravity cancelled, climbing and sinking at a fixed rate, pushed forward and
/// back, yawed by the left and right buttons, its visual body pitched with the push; it keeps itself
/// level once its engine has spun up past the take-off force. Six on-screen buttons drive it through
/// the press/release pairs (<see cref="upsa"/>/<see cref="unupsa"/> and so on); a first-touch hint
/// and an engine tutorial are optional scene objects.
/// </summary>
public sealed class HeliController : Behaviour
{
    public const string PivotName = "HeliPivot";
    public const string TutorialName = "Tutorial";
    public const string StartMarkerName = "cube2";
    public const string EngineHintName = "eng";
    public const string UpHintName = "Upe";

    /// <summary>Climb and sink acceleration, m/s².</summary>
    public float addoup;

    /// <summary>Forward and backward push, N.</summary>
    public float addoforward;

    /// <summary>Yaw rate the turn buttons ease toward, rad/s.</summary>
    public float RotationSpeed;
    public SceneObject? heliPivot;

    /// <summary>Tilt bounds in degrees: above <see cref="MaxAngle"/> and below <see cref="minAngle"/> (360 − the scene's MaxAngle) the tilt is pushed back.</summary>
    public float minAngle;
    public float MaxAngle = 20f;

    /// <summary>Limit of the body's visual pitch (degrees) and its rate (degrees per second).</summary>
    public float maxangle = 22.5f;
    public float speedangle = 15f;

    /// <summary>Levelling and yaw damping factor.</summary>
    public float StabilizationForce = 0.25f;
    public float TiltSpeed = 1f;
    public float MaxEngineForce = 10f;
    public float CurEngineForce;
    public float forceToTakeOff;
    public bool takeOff;
    public bool EnableControls = true;

    /// <summary>[2] backward and [3] forward are set by the buttons; [0] and [1] (roll) only read.</summary>
    public float[] input = new float[4];
    public bool anyInput;
    public bool upse;
    public bool downs;
    public bool lefto;
    public bool righto;
    public float spedup;
    public float speko;
    public float xangle;
    public Transform? body;

    /// <summary>Engine stage: 0 spin-down, 1 running, 2 back to 0.</summary>
    public int gar;

    /// <summary>Tutorial panel: 0 hidden, 1 shown, 2 back to 0.</summary>
    public int ii;
    public bool torial;
    public SceneObject? st1;
    public SceneObject? st2;
    public bool tutor;
    public bool tutor2;
    public SceneObject? ups;
    public SceneObject? obje;
    public SceneObject? cube2;

    /// <summary>Low-engine indicator.</summary>
    public SceneObject? CuBe;
    public float bobo;
    public float tis;
    public bool ar;

    private RigidBody? rb;

    public RigidBody? Body => rb;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.UseGravity = true;
            rb.Interpolation = RigidBodyInterpolation.Interpolate;
            rb.Drag = 0.5f;
            rb.AngularDrag = 0.5f;
        }
        addoup = 12.5f;
        addoforward = 1000f;
        RotationSpeed = 2f;
        heliPivot = Named(PivotName);
        minAngle = 360f - MaxAngle;
    }

    protected override void OnStart()
    {
        MaxAngle = 20f;
        gar = 1;
        obje = Named(TutorialName);
        obje?.SetActive(false);
        cube2 = Named(StartMarkerName);
    }

    // Its own children first, so each vehicle in a scene finds its own pivot and marker.
    private SceneObject? Named(string name) => Transform.Find(name)?.SceneObject ?? Engine.Find(name);

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (rb != null)
        {
            rb.AngularVelocity = Yaw(rb.AngularVelocity, lefto, -RotationSpeed, dt);
            rb.AngularVelocity = Yaw(rb.AngularVelocity, righto, RotationSpeed, dt);
        }
        if (body != null)
        {
            var r = Transform.Rotation;
            body.LocalRotation = MathEx.Euler(xangle, r.Y, r.Z);
        }

        if (tis <= 2f)
        {
            tis += dt;
            if (!ar && cube2 != null) cube2.Transform.LocalPosition = Vector3.UnitY;
        }
        else
        {
            if (cube2 != null) cube2.Transform.LocalPosition = Vector3.Zero;
            ar = true;
        }

        spedup = downs ? -addoup : upse ? addoup : 0f;
        Pitch(dt);

        bobo = CurEngineForce;
        if (CuBe != null)
        {
            if (CurEngineForce <= 0.4f) CuBe.SetActive(true);
            else if (CurEngineForce >= 0.45f) CuBe.SetActive(false);
        }

        switch (gar)
        {
            case 0:
                if (CurEngineForce >= 0.1f) CurEngineForce -= dt * MaxEngineForce * 0.15f;
                break;
            case 1:
                if (tutor)
                {
                    Engine.Find(EngineHintName)?.Destroy();
                    ups?.SetActive(true);
                    tutor = false;
                    tutor2 = true;
                }
                break;
            case 2:
                gar = 0;
                break;
        }

        switch (ii)
        {
            case 0: obje?.SetActive(false); break;
            case 1: obje?.SetActive(true); break;
            case 2: ii = 0; break;
        }

        if (EnableControls && gar == 1)
            anyInput = input[0] > 0f || input[1] > 0f || input[2] > 0f || input[3] > 0f;
    }

    /// <summary>Eases the yaw rate toward the turn rate while held, else lets it decay by the stabilisation share.</summary>
    internal Vector3 Yaw(Vector3 w, bool held, float rate, float dt) =>
        held ? Vector3.Lerp(w, new Vector3(w.X, rate, w.Z), MathEx.Clamp01(dt))
             : Vector3.Lerp(w, new Vector3(w.X, 0f, w.Z), MathEx.Clamp01(dt * StabilizationForce));

    private void Pitch(float dt)
    {
        float step = dt * speedangle;
        if (input[3] == 1f)
        {
            speko = addoforward;
            if (xangle < maxangle) xangle += step;
        }
        if (input[2] == 1f)
        {
            speko = -addoforward;
            if (xangle > -maxangle) xangle -= step;
        }
        if (input[2] == 0f && input[3] == 0f)
        {
            speko = 0f;
            if (xangle > 0f) xangle -= step;
            if (xangle < 0f) xangle += step;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (rb == null) return;
        float dt = Clock.DeltaTime;
        float gravity = MathF.Abs(PhysicsWorld.Of(Engine).Gravity.Y);
        rb.AddForce(Transform.Up * (gravity + spedup), ForceMode.Acceleration);
        rb.AddForce(Transform.Forward * speko);
        if (gar != 1) return;

        forceToTakeOff = MaxEngineForce * 0.3f;
        takeOff = CurEngineForce > forceToTakeOff;
        CurEngineForce -= dt * 0.6f;
        if (EnableControls)
        {
            if (takeOff) CurEngineForce = MathEx.MoveTowards(CurEngineForce, 0.9f * MaxEngineForce, dt * 0.9f * MaxEngineForce);
            if (cube2 != null && cube2.Transform.LocalPosition.Y == 1f)
            {
                if (tutor2)
                {
                    Engine.Find(UpHintName)?.SetActive(false);
                    tutor2 = false;
                }
                CurEngineForce += dt * 0.8f * MaxEngineForce;
            }
        }
        else CurEngineForce -= dt * forceToTakeOff;
        CurEngineForce = Math.Clamp(CurEngineForce, 0f, MaxEngineForce);

        if (heliPivot != null)
        {
            var pivot = heliPivot.Transform;
            var r = Transform.Rotation;
            pivot.Position = Transform.Position;
            pivot.Rotation = Quaternion.Normalize(new Quaternion(0f, r.Y, 0f, pivot.Rotation.W));
        }
        if (takeOff) Level(dt);
    }

    /// <summary>Pushes pitch and roll back inside the tilt bounds and toward level; with no input the spin fades.</summary>
    private void Level(float dt)
    {
        Vector3 e = Transform.LocalEulerAngles;
        Vector3 right = Transform.Right, forward = Transform.Forward;
        float gain = StabilizationForce * 0.01f;
        float G(float angle) => TiltSpeed * angle * gain;
        var w = rb!.AngularVelocity;
        Vector3 Toward(Vector3 target) => Vector3.Lerp(w, target, MathEx.Clamp01(dt));

        if (e.X > MaxAngle && e.X < 180f) w = Toward(-right * G(e.X));
        else if (e.X > 180f && e.X < minAngle) w = Toward(right * G(e.X));
        if (e.Z > MaxAngle && e.Z < 180f) w = Toward(-forward * G(e.Z));
        else if (e.Z > 180f && e.Z < minAngle) w = Toward(forward * G(e.Z));
        if (input[0] == 0f && input[1] == 0f)
        {
            if (e.Z > 180f && e.Z < 360f) w = Toward(forward * (360f - e.Z) * 0.1f);
            else if (e.Z > 0f && e.Z < 180f) w = Toward(-forward * e.Z * 0.1f);
        }
        if (input[2] == 0f && input[3] == 0f)
        {
            if (e.X > 180f && e.X < 360f) w = Toward(right * (360f - e.X) * 0.1f);
            else if (e.X > 0f && e.X < 180f) w = Toward(-right * e.X * 0.1f);
        }
        if (!anyInput) w = Vector3.Lerp(w, Vector3.Zero, MathEx.Clamp01(dt * 0.2f));
        rb.AngularVelocity = w;
    }

    public float GetEngineForceValue() => MaxEngineForce != 0f ? CurEngineForce / MaxEngineForce : 0f;

    public void EngineSlowDown(float value)
    {
        if (CurEngineForce > 0.75f * MaxEngineForce) CurEngineForce -= Clock.DeltaTime * MaxEngineForce * value;
    }

    public void upsa() { Hint(); upse = true; }
    public void unupsa() => upse = false;
    public void downsa() { Hint(); downs = true; }
    public void undownsa() => downs = false;
    public void forwardsa() { Hint(); input[3] = 1f; }
    public void unforwardsa() => input[3] = 0f;
    public void backwardsa() { Hint(); input[2] = 1f; }
    public void unbackwardsa() => input[2] = 0f;
    public void leftsa() { Hint(); lefto = true; }
    public void unleftsa() => lefto = false;
    public void rightsa() { Hint(); righto = true; }
    public void unrightsa() => righto = false;

    /// <summary>The first press swaps the first-touch hint for the next one.</summary>
    private void Hint()
    {
        if (!torial) return;
        st1?.SetActive(false);
        st2?.SetActive(true);
        torial = false;
    }
}
