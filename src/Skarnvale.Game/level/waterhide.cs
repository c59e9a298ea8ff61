using System.Collections;
using System.Numerics;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Game.Level;

/// <summary>How <see cref="waterhide"/> finds the renderers it hides with its object.</summary>
public enum HideChilds
{
    /// <summary>Collect the child renderers again at every change.</summary>
    ALLWAYS_CHECK_CHILDS_COUNT = 0,

    /// <summary>Collect them once, at the first frame.</summary>
    FIXED_CHILDS_COUNT = 1,
}

/// <summary>
/// Hides its object's renderer (and its children's) while the main camera is farther than
/// <see cref="hideOnDistance"/>. The distance is checked when the object is about to be drawn, at
/// most once per interval; a hidden object keeps polling every interval, since a hidden renderer is
/// never about to be drawn.
/// </summary>
public sealed class waterhide : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float hideOnDistance = 50f;

    /// <summary>Seconds between checks; picked at the first frame between this and <see cref="timeIntervalMax"/>.</summary>
    public float timeInterval = 1f;
    public float timeIntervalMax = 3f;

    /// <summary>The reference point: the main camera, found at the first frame.</summary>
    public Transform? checkObject;

    public bool hideChilds = true;
    public HideChilds childsMode = HideChilds.FIXED_CHILDS_COUNT;

    /// <summary>Clear while the clock routine waits out an interval.</summary>
    public bool checkDistance = true;
    public bool stopChecking;
    public bool lastHideCondition;
    public Renderer[] childs = Array.Empty<Renderer>();
    public float currentDistance;
    public bool hide;
    public int count;

    private Renderer? own;

    protected override void OnStart()
    {
        own = GetComponent<Renderer>();
        checkObject = Engine.FindWithTag(MainCameraTag)?.Transform;
        if (checkObject == null) Log.Error($"'{Name}' hides by distance from the main camera, but no object is tagged \"{MainCameraTag}\".");
        timeInterval = LevelRandom.Range(timeInterval, timeIntervalMax);
        if (childsMode == HideChilds.FIXED_CHILDS_COUNT) CollectChilds();
    }

    protected override void OnWillRender()
    {
        if (!checkDistance || stopChecking) return;
        StartRoutine(IntervalClock());
        if (CheckDistance() && own != null) own.Enabled = false;
    }

    /// <summary>Whether the object is out of reach now; shows or hides the children on a change.</summary>
    public bool CheckDistance()
    {
        if (checkObject == null) return false;
        currentDistance = Vector3.Distance(checkObject.Position, Transform.Position);
        hide = currentDistance > hideOnDistance;
        if (!hide && own is { Enabled: false }) own.Enabled = true;
        if (hide != lastHideCondition && hideChilds)
        {
            if (childsMode == HideChilds.ALLWAYS_CHECK_CHILDS_COUNT || childs.Length == 0) CollectChilds();
            foreach (var r in childs)
                if (r is { IsDestroyed: false }) r.Enabled = !hide;
        }
        lastHideCondition = hide;
        return hide;
    }

    public void StopChecking()
    {
        stopChecking = true;
        StopAllRoutines();
    }

    public void RestartChecking()
    {
        if (own != null) own.Enabled = !CheckDistance();
        stopChecking = false;
        StartRoutine(IntervalClock());
    }

    private IEnumerator IntervalClock()
    {
        checkDistance = false;
        yield return Wait.Seconds(timeInterval);
        checkDistance = true;
        if (own is { Enabled: false } && !stopChecking)
        {
            CheckDistance();
            StartRoutine(IntervalClock());
        }
    }

    private void CollectChilds()
    {
        childs = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();
        count = childs.Length;
    }
}
