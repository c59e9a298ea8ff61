/*
 * Turns touches, keyboard axes and the on-screen wheel into motorInput, steerInput, andHandBrake
 * and steeringWheelsteerAngle, and turns the car's state into sound, smoke and lights. Setup comes
 * first: FindWidgets before LayoutInit and MobileGUI, which use the widgets it found, SoundsInit
 * before the sound methods, and SmokeInit before SmokeInstantiateRate. KeyboardReading and
 * TouchScreenControlling write the same inputs, so the one called last wins. The sound and smoke
 * methods then read those inputs with Speed and EngineRPM. Layout and touches share reference
 * pixels, but drawing counts y downward and touches count it upward.
 */
using System.Numerics;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Vehicles;

// The driver side: touch pedals and arrows, tilt, the on-screen steering wheel, keyboard and
// gamepad, lights, engine/skid/crash sounds, wheel smoke and exhaust.
public sealed partial class CarControllerV2
{
    public const string CameraName = "cam2";
    public const string GuisName = "GUIS";
    public const string HandbrakeButton = "Jump";
    public const string LightsButton = "Lights";
    public const string WheelLayer = "Wheel";
    public const string RoadLayer = "Road";

    /// <summary>Widget names looked up at creation.</summary>
    public const string GasPedalName = "GasPedal", BrakePedalName = "BrakePedal", LeftArrowName = "Lefto", RightArrowName = "Righto", HandBrakeName = "HandBrake";

    /// <summary>A finger this close to the wheel widget's centre (reference pixels) does not turn it.</summary>
    public const float SteeringWheelDeadZone = 20f;

    public bool mobileController;
    /// <summary>
    /// FindWidgets sets this to true, whatever it held before. While it is true the arrows do not
    /// steer, and in touch mode WidgetVisibility also clears steeringWheelControl.
    /// </summary>
    public bool useAccelerometerForSteer;
    public bool steeringWheelControl;
    public float gyroTiltMultiplier = 2f;
    public UiImage? gasPedal;
    public UiImage? brakePedal;
    public UiImage? leftArrow;
    public UiImage? rightArrow;
    public UiImage? handBrakeGui;
    /// <summary>
    /// The brake pedal's own place, stored by LayoutInit. WidgetVisibility moves the pedal onto the
    /// left arrow while tilt steers and needs this value to put it back.
    /// </summary>
    public Vector3 defBrakePedalPosition;
    /// <summary>
    /// True from the moment a finger lifts off an arrow until an arrow is held again; meanwhile
    /// TouchScreenControlling brings the steering back to zero.
    /// </summary>
    public bool centerSteer;
    public bool demoGUI;
    public bool dashBoard;
    public bool headLightsOn;
    public Light[] HeadLights = Array.Empty<Light>();
    public Light[] BrakeLights = Array.Empty<Light>();
    public Light[] ReverseLights = Array.Empty<Light>();
    public SceneObject? engineAudio;
    public SceneObject? skidAudio;
    public SceneObject? crashAudio;
    public AudioClip? engineClip;
    public AudioClip? skidClip;
    public AudioClip[] crashClips = Array.Empty<AudioClip>();
    /// <summary>
    /// Compared with the length of the relative velocity, so it is a speed; an impact at exactly
    /// this value stays silent.
    /// </summary>
    public int collisionForceLimit = 5;
    public Template? WheelSlipPrefab;
    /// <summary>
    /// SmokeInit adds these in the order front right, front left, rear right, rear left, and
    /// SmokeInstantiateRate relies on those indexes.
    /// </summary>
    public List<SceneObject> WheelParticles = new();
    public SceneObject? normalExhaustGas;
    public SceneObject? heavyExhaustGas;

    public float steeringWheelMaximumSteerAngle = 180f;
    /// <summary>
    /// SteeringWheelInit replaces this with a size derived from the screen width, so a value set
    /// before that call does not last.
    /// </summary>
    public float steeringWheelGuiScale = 256f;
    public float steeringWheelXOffset = 30f;
    public float steeringWheelYOffset = 30f;
    public Vector2 steeringWheelPivotPos;
    /// <summary>
    /// Degrees per second: at 200, a wheel released at 180 degrees is centred after 0.9 seconds.
    /// </summary>
    public float steeringWheelResetPosSpeed = 200f;
    public Texture? steeringWheelTexture;

    /// <summary>The wheel widget's angle in degrees, positive turned anticlockwise.</summary>
    public float steeringWheelsteerAngle;
    public bool steeringWheelIsTouching;

    /// <summary>The widget's area in drawing coordinates (reference pixels, y down).</summary>
    public Rect steeringWheelTextureRect;

    /// <summary>The widget's centre in touch coordinates (reference pixels, y up).</summary>
    public Vector2 steeringWheelWheelCenter;
    /// <summary>
    /// The finger's unsigned angle at the previous step. It is refreshed inside the dead zone too,
    /// so the wheel does not jump when the finger leaves it.
    /// </summary>
    public float steeringWheelOldAngle;
    /// <summary>
    /// The finger that grabbed the wheel; it has meaning only while steeringWheelIsTouching is
    /// true, because release leaves the old number here.
    /// </summary>
    public int touchId = -1;
    public Vector2 touchPos;
    public SceneObject? camo;

    /// <summary>The "GUIS" switch, looked up once at the first frame (a search of the scene every frame would cost).</summary>
    private SceneObject? guis;

    private AudioSource? engineSource;
    private AudioSource? skidSource;
    private AudioSource? crashSource;
    /// <summary>
    /// The fixed seed makes the sequence of crash clips and pitches the same for each new
    /// controller given the same impacts.
    /// </summary>
    private readonly Random crashRandom = new(17);

    private static float ScreenWidth => ReferenceScreen.Width;
    private static float ScreenHeight => ReferenceScreen.Height;

    private void FindWidgets()
    {
        gasPedal = FindWidget(GasPedalName);
        brakePedal = FindWidget(BrakePedalName);
        leftArrow = FindWidget(LeftArrowName);
        rightArrow = FindWidget(RightArrowName);
        handBrakeGui = FindWidget(HandBrakeName);
        dashBoard = false;
        useAccelerometerForSteer = true;
    }

    // The car's own controls first, so two cars in a scene (the garage) each find theirs.
    private UiImage? FindWidget(string name) =>
        (FindChild(Transform, name) ?? Engine.Find(name))?.GetComponent<UiImage>();

    /// <summary>
    /// Searches depth first: a child is tested before its own descendants, and those before the
    /// next sibling. The root itself is not tested.
    /// </summary>
    private static SceneObject? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name) return child.SceneObject;
            if (FindChild(child, name) is { } found) return found;
        }
        return null;
    }

    private void SoundsInit()
    {
        // No clip is given here because OnCollisionEnter picks one for each crash.
        crashSource = MakeSource("CrashSound", ref crashAudio, null, 10f, loop: false);
        skidSource = MakeSource("SkidSound", ref skidAudio, skidClip, 10f, loop: true);
        engineSource = MakeSource("EngineSound", ref engineAudio, engineClip, 5f, loop: true);
    }

    private AudioSource MakeSource(string name, ref SceneObject? holder, AudioClip? clip, float minDistance, bool loop)
    {
        // A new holder object is made on every call, replacing whatever the field referred to.
        holder = SceneObject.Create(Engine, name, Transform.Position, Transform.Rotation, SceneObject);
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = minDistance;
        source.volume = 0f;
        source.clip = clip;
        source.loop = loop;
        // Looping sources run from the start at volume 0, so EngineSound and SkidAudio only have
        // to move volume and pitch and never call Play.
        if (loop) source.Play();
        return source;
    }

    /// <summary>Hides the touch widgets in keyboard mode.</summary>
    public void MobileGUI()
    {
        if (mobileController) return;
        SetShown(gasPedal, false);
        SetShown(brakePedal, false);
        SetShown(leftArrow, false);
        SetShown(rightArrow, false);
        SetShown(handBrakeGui, false);
    }

    private static void SetShown(UiImage? widget, bool shown)
    {
        // Acts only on a change, so drawing code can call this every frame without toggling the
        // object again.
        if (widget != null && widget.SceneObject.ActiveSelf != shown) widget.SceneObject.SetActive(shown);
    }

    private void SteeringWheelInit()
    {
        steeringWheelGuiScale = ScreenWidth / 2.7f;
        steeringWheelIsTouching = false;
        float size = steeringWheelGuiScale;
        steeringWheelTextureRect = new Rect(steeringWheelXOffset + steeringWheelGuiScale / ScreenWidth, ScreenHeight - size - steeringWheelYOffset, size, size);
        // Flips y from drawing to touch coordinates. With a 1350 by 1000 screen and a y offset of
        // 30, the size is 500 and the top edge 470, so the centre lies 1000 - 470 - 250 = 280
        // above the bottom.
        steeringWheelWheelCenter = new Vector2(steeringWheelTextureRect.X + size / 2f, ScreenHeight - steeringWheelTextureRect.Y - size / 2f);
        steeringWheelsteerAngle = 0f;
    }

    private void SmokeInit()
    {
        foreach (var wheel in new[] { Wheel_FR!, Wheel_FL!, Wheel_RR!, Wheel_RL! })
            WheelParticles.Add(Engine.Instantiate(WheelSlipPrefab!, wheel.Transform.Position, Transform.Rotation, wheel.SceneObject));
    }

    private void LayoutInit()
    {
        // The cast applies before the division, so this is whole-number arithmetic: a width of
        // 1365 gives 682 - 200 = 482.
        guiWidth = (int)ScreenWidth / 2 - 200;
        // Kept in keyboard mode too: the driver may switch to touch controls later.
        if (brakePedal?.GetComponent<UiRect>() is { } rect)
            defBrakePedalPosition = new Vector3(rect.anchoredPosition, 0f);
    }

    private void GuisListenerCheck()
    {
        // Only a height of exactly 1 silences the listener, whereas DrawingAllowed hides the
        // drawing at any height other than 0.
        if (guis == null || guis.IsDestroyed || guis.Transform.Position.Y != 1f) return;
        var listener = camo?.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = false;
    }

    private void Lights()
    {
        if (Input.GetButtonDown(LightsButton)) headLightsOn = !headLightsOn;
        foreach (var light in HeadLights) if (light != null) light.Enabled = headLightsOn;
        // Brake and reverse lights go dark on each call, so code that lights them has to run after
        // this one in the frame.
        foreach (var light in BrakeLights) if (light != null) light.intensity = 0f;
        foreach (var light in ReverseLights) if (light != null) light.intensity = 0f;
    }

    private void KeyboardReading()
    {
        motorInput = Input.GetAxis("Vertical");
        steerInput = Input.GetAxis("Horizontal");
    }

    /// <summary>Pedals, arrows and handbrake from the touches of this frame, in index order.</summary>
    private void TouchScreenControlling()
    {
        float dt = Clock.DeltaTime;
        bool arrows = !useAccelerometerForSteer && !steeringWheelControl;
        // Centres at 1.5 per second and snaps to zero inside 0.2, which stops it swinging about
        // the middle. From 0.6 with steps of 0.02 s, each step takes 0.03, and the fourteenth
        // reaches 0.18 and becomes 0.
        if (centerSteer && arrows)
        {
            if (steerInput * 10f < -1f) steerInput += 1.5f * dt;
            if (steerInput * 10f > 1f) steerInput -= 1.5f * dt;
            float s = steerInput * 10f;
            if (s > -2f && s < 2f) steerInput = 0f;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            Vector2 point = ReferenceScreen.FromWindow(touch.Position, Input.ScreenSize);
            bool ended = touch.Phase == TouchPhase.Ended;
            // Closes a share of the remaining gap each frame: at 0.02 s that is a fifth, so the
            // pedal goes 0, 0.2, 0.36. Lifting the finger drops it to 0 at once.
            if (Inside(gasPedal, point)) motorInput = ended ? 0f : MathEx.Lerp(motorInput, 1f, 10f * dt);
            if (Inside(brakePedal, point)) motorInput = ended ? 0f : MathEx.Lerp(motorInput, -1f, 10f * dt);
            if (arrows && Inside(leftArrow, point))
            {
                if (ended) centerSteer = true;
                else
                {
                    if (MathF.Abs(steerInput) < 1f) steerInput -= 1.5f * dt;
                    // Stops the centring above from pulling against the held finger.
                    centerSteer = false;
                }
            }
            if (arrows && Inside(rightArrow, point))
            {
                if (ended) centerSteer = true;
                else
                {
                    if (MathF.Abs(steerInput) < 1f) steerInput += 1.5f * dt;
                    centerSteer = false;
                }
            }
            if (Inside(handBrakeGui, point)) andHandBrake = !ended;
        }
    }

    // Widgets are tested where they are drawn: their rectangle on the reference screen against the
    // touch converted to reference pixels, so the pedals answer at any window size.
    private static bool Inside(UiImage? widget, Vector2 referencePoint) =>
        widget != null && widget.SceneObject.ActiveInHierarchy && UiRect.ScreenRectOf(widget.SceneObject).Contains(referencePoint);

    /// <summary>The on-screen wheel: a held finger turns it by the change of its angle about the centre; released, it returns to centre.</summary>
    internal void SteeringWheelControlling()
    {
        float dt = Clock.DeltaTime;
        if (steeringWheelIsTouching)
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                if (touch.FingerId != touchId) continue;
                touchPos = ReferenceScreen.FromWindow(touch.Position, Input.ScreenSize);
                // The release frame still applies the finger's last movement below; the return to
                // centre starts with the next call.
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled) steeringWheelIsTouching = false;
            }
            float alpha = AngleFromUp(touchPos - steeringWheelWheelCenter);
            if (Vector2.Distance(touchPos, steeringWheelWheelCenter) > SteeringWheelDeadZone)
            {
                float delta = alpha - steeringWheelOldAngle;
                // The angle from straight up has no sign, so the side of the centre supplies it.
                // On the right, a finger moving from 90 to 100 degrees goes clockwise and takes 10
                // off; on the left, clockwise movement shrinks the angle, so adding the negative
                // change also lowers it.
                if (touchPos.X > steeringWheelWheelCenter.X) steeringWheelsteerAngle -= delta;
                else steeringWheelsteerAngle += delta;
            }
            steeringWheelsteerAngle = Math.Clamp(steeringWheelsteerAngle, -steeringWheelMaximumSteerAngle, steeringWheelMaximumSteerAngle);
            steeringWheelOldAngle = alpha;
            return;
        }
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // A finger has to land on the wheel to grab it; one that slides in from elsewhere is
            // ignored.
            if (touch.Phase != TouchPhase.Began) continue;
            Vector2 point = ReferenceScreen.FromWindow(touch.Position, Input.ScreenSize);
            if (!steeringWheelTextureRect.Contains(new Vector2(point.X, ScreenHeight - point.Y))) continue;
            steeringWheelIsTouching = true;
            steeringWheelOldAngle = AngleFromUp(point - steeringWheelWheelCenter);
            touchId = touch.FingerId;
        }
        if (MathF.Abs(steeringWheelsteerAngle) > 1e-5f)
        {
            float step = steeringWheelResetPosSpeed * dt;
            // The last step lands exactly on 0 instead of passing it: with steps of 4 degrees, 10
            // goes to 6, 2, 0.
            steeringWheelsteerAngle = MathF.Abs(steeringWheelsteerAngle) <= step ? 0f : steeringWheelsteerAngle - MathF.CopySign(step, steeringWheelsteerAngle);
        }
    }

    /// <summary>Unsigned angle in degrees (0..180) between straight up and a direction.</summary>
    private static float AngleFromUp(Vector2 direction)
    {
        float length = direction.Length();
        // Avoids dividing by zero at the centre; the clamp below keeps rounding from pushing Acos
        // out of its domain, which would give NaN.
        if (length < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(direction.Y / length, -1f, 1f)) * MathEx.Rad2Deg;
    }

    private void EngineSound(float dt)
    {
        if (engineSource == null) return;
        // The floor of 0.25 keeps the engine audible with the pedal released or in reverse.
        engineSource.volume = MathEx.Lerp(engineSource.volume, Math.Clamp(motorInput, 0.25f, 1f), 5f * dt);
        // In a burnout the pedal sets the pitch and raises the skid volume too, since engine speed
        // and road speed say little about spinning wheels.
        if (Speed < 40f && !reversing && canBurnout)
        {
            engineSource.pitch = MathEx.Lerp(engineSource.pitch, Math.Clamp(2f * motorInput, 1f, 2f), 5f * dt);
            if (skidSource != null) skidSource.volume = MathEx.Lerp(skidSource.volume, MathEx.Clamp01(motorInput), 5f * dt);
            return;
        }
        // Above speed 5 the pitch follows the same fraction as the rev needle. With limits of 1000
        // and 6000, 6000 rpm gives 5333 / 7000, about 0.76, so the target is 1.76.
        float target = Speed > 5f
            ? MathEx.Lerp(1f, 2f, (EngineRPM - MinEngineRPM / 1.5f) / (MinEngineRPM + MaxEngineRPM))
            : Math.Clamp(2f * motorInput, 1f, 2f);
        engineSource.pitch = MathEx.Lerp(engineSource.pitch, target, 5f * dt);
    }

    private void SkidAudio()
    {
        if (skidSource == null) return;
        Wheel_FR!.GetGroundHit(out var hit);
        float side = MathF.Abs(hit.SidewaysSlip), forward = MathF.Abs(hit.ForwardSlip);
        // The front right wheel stands for the whole car. Sideways slip 6 with forward slip 2
        // gives 0.8; below both thresholds the sound fades by 1 per second. EngineSound writes
        // this volume too, so the order of the two calls affects the result.
        float volume = side > 5f || forward > 7f ? side / 10f + forward / 10f : skidSource.volume - Clock.DeltaTime;
        skidSource.volume = MathEx.Clamp01(volume);
    }

    internal void SmokeInstantiateRate()
    {
        if (WheelParticles.Count == 4)
        {
            SmokeOn(0, Wheel_FR!, front: true);
            SmokeOn(1, Wheel_FL!, front: true);
            SmokeOn(2, Wheel_RR!, front: false);
            SmokeOn(3, Wheel_RL!, front: false);
        }
        bool control = canControl;
        SetActive(normalExhaustGas, control && Speed < 20f);
        // Below speed 10 with the pedal pressed, both exhaust effects run together.
        SetActive(heavyExhaustGas, control && Speed < 10f && motorInput > 0f);
    }

    private void SmokeOn(int index, WheelPhysics wheel, bool front)
    {
        wheel.GetGroundHit(out var hit);
        SetActive(WheelParticles[index], Smokes(front, hit.SidewaysSlip, hit.ForwardSlip));
    }

    /// <summary>A wheel smokes past its slip thresholds (m/s): a front wheel's sideways one rises from 5 to 15 above Speed 40.</summary>
    internal bool Smokes(bool front, float sidewaysSlip, float forwardSlip)
    {
        float sideways = front ? (Speed > 40f ? 15f : 5f) : 5f;
        float forward = front ? 7f : 6f;
        // Above Speed 40, a sideways slip of 10 makes a rear wheel smoke but not a front one.
        return MathF.Abs(sidewaysSlip) > sideways || MathF.Abs(forwardSlip) > forward;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && !obj.IsDestroyed && obj.ActiveSelf != active) obj.SetActive(active);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contact count is checked before GetContact(0) below, and that first contact alone
        // decides which part of the car was hit.
        if (crashSource == null || collision.ContactCount == 0) return;
        int own = collision.GetContact(0).ThisCollider.SceneObject.Layer;
        if (!CrashSounds(collision.RelativeVelocity.Length(), own, collision.SceneObject.Layer)) return;
        // CrashSounds has already refused an empty clip array, so the index is valid here.
        crashSource.clip = crashClips[crashRandom.Next(crashClips.Length)];
        crashSource.pitch = 1f + 0.2f * crashRandom.NextSingle();
        crashSource.volume = 1f;
        crashSource.Play();
    }

    /// <summary>An impact with contacts sounds when faster than the limit, unless a wheel took it or it was the road.</summary>
    internal bool CrashSounds(float relativeSpeed, int ownLayer, int otherLayer)
    {
        // Written as a negation so that a NaN speed is refused as well.
        if (!(relativeSpeed > collisionForceLimit) || crashClips.Length == 0) return false;
        var layers = Engine.Content.Layers;
        int wheelLayer = layers.IndexOf(WheelLayer), roadLayer = layers.IndexOf(RoadLayer);
        // A layer name that is not found gives a negative index, which switches off that exclusion
        // instead of matching an object by accident.
        if (wheelLayer >= 0 && ownLayer == wheelLayer) return false;
        return roadLayer < 0 || otherLayer != roadLayer;
    }
}
