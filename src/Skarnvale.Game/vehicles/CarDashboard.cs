using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Vehicles;

/// <summary>
/// The play screen's readouts for the player's car: speed and height above the ground, the wings and
/// turbines buttons lit while they are on, and a short key hint on the first plays, gone after
/// <see cref="hintSeconds"/> and never shown again once the player has flown. A screen over the play
/// screen (a failure, the empty tank, the pause screen) hides the hint while it is up: through its
/// dimming the hint would still read as if it were the screen's own.
/// </summary>
public sealed class CarDashboard : Behaviour
{
    /// <summary>Stored once the player has flown for <see cref="flownSeconds"/>: the key hint stays away from then on.</summary>
    public const string FlownKey = "player_has_flown";

    public UiText? speedText;
    public UiText? altitudeText;
    public UiImage? wingsButton;
    public UiText? wingsLabel;
    public UiImage? turbinesButton;
    public UiText? turbinesLabel;
    public SceneObject? hint;
    public UiText? hintText;

    public Colour wingsOn = new(0.25f, 0.55f, 1f, 0.95f);
    public Colour turbinesOn = new(1f, 0.6f, 0.15f, 0.95f);
    public Colour off = new(0.16f, 0.2f, 0.27f, 0.75f);

    public float hintSeconds = 10f;
    public float flownSeconds = 3f;

    private RigidBody? body;
    private AeroplaneController? flight;
    private wingsanim? wings;
    private turbines? jets;
    private int shownSpeed = -1, shownAltitude = -1;
    private bool? shownWings, shownTurbines;
    private float hintLeft, airTime;
    private bool flown;
    private Canvas? hintCanvas;
    private EventSystem? events;

    protected override void OnStart()
    {
        var car = Transform.Root.SceneObject;
        body = car.GetComponent<RigidBody>();
        flight = car.GetComponent<AeroplaneController>();
        wings = car.GetComponentInChildren<wingsanim>(includeInactive: true);
        jets = car.GetComponentInChildren<turbines>(includeInactive: true);
        flown = Engine.Services.Settings.GetInt(FlownKey, 0) == 1;
        hintLeft = flown ? 0f : hintSeconds;
        if (hintText != null) hintText.text = KeyNames.Hint(Input.Bindings);
        hintCanvas = hint?.GetComponentInParent<Canvas>();
        events = Engine.FindSystem<EventSystem>();
        hint?.SetActive(!flown);
    }

    protected override void OnUpdate()
    {
        ShowReadouts();
        ShowButtons();
        TrackHint();
    }

    private void ShowReadouts()
    {
        int kmh = (int)MathF.Round((body?.Velocity.Length() ?? 0f) * 3.6f);
        if (kmh != shownSpeed && speedText != null)
        {
            shownSpeed = kmh;
            speedText.SetText("", kmh, " km/h");
        }
        int metres = (int)MathF.Round(MathF.Max(0f, flight?.Altitude ?? 0f));
        if (metres != shownAltitude && altitudeText != null)
        {
            shownAltitude = metres;
            altitudeText.SetText("ALT ", metres, " m");
        }
    }

    private void ShowButtons()
    {
        bool wingsWanted = wings?.open ?? false;
        if (wingsWanted != shownWings)
        {
            shownWings = wingsWanted;
            if (wingsButton != null) wingsButton.colour = wingsWanted ? wingsOn : off;
            if (wingsLabel != null) wingsLabel.text = wingsWanted ? "WINGS ON" : "WINGS";
        }
        bool firing = jets?.fire ?? false;
        if (firing != shownTurbines)
        {
            shownTurbines = firing;
            if (turbinesButton != null) turbinesButton.colour = firing ? turbinesOn : off;
            if (turbinesLabel != null) turbinesLabel.text = firing ? "TURBINES ON" : "TURBINES";
        }
    }

    /// <summary>Whether what takes a touch at the hint's centre lies on a canvas drawn over the hint's.</summary>
    private bool Covered(SceneObject shownHint)
    {
        if (events == null || hintCanvas == null) return false;
        var over = events.RaycastWidget(UiRect.ScreenRectOf(shownHint).Centre);
        return over?.GetComponentInParent<Canvas>() is { } canvas && canvas.sortOrder > hintCanvas.sortOrder;
    }

    private void TrackHint()
    {
        if (hintLeft > 0f && hint != null)
        {
            hintLeft -= Clock.UnscaledDeltaTime;
            bool shown = hintLeft > 0f && !Covered(hint);
            if (hint.ActiveSelf != shown) hint.SetActive(shown);
        }
        if (flown) return;
        bool flying = Transform.Root.SceneObject.Name == AeroplaneController.FlyingName && !grounded.groundeds;
        airTime = flying ? airTime + Clock.DeltaTime : 0f;
        if (airTime < flownSeconds) return;
        flown = true;
        Engine.Services.Settings.SetInt(FlownKey, 1);
    }
}
