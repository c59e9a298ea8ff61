using System.Numerics;
using Skarnvale.Game.GameFlow;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Physics;

namespace Skarnvale.Game.Level.Course;

/// <summary>
/// A level's course: the gates under it in file order (checkpoints, then the finish), its par times and
/// the run itself. The level timer starts when play starts (the level's in-game interface shows) and
/// counts game time in physics steps, so a paused game stops it. Passing the next gate counts it and
/// shows a split against the best run; passing the finish with every checkpoint behind records the
/// result, saves a faster run's ghost and opens the level-complete screen. The restart key reloads the
/// level straight into play. Pieces under it keep their roads and gates clear of scattered scenery.
/// </summary>
public sealed partial class CourseRun : Behaviour, IContentValidated
{
    /// <summary>Gold at or under par; silver and bronze default to 1.25 × and 1.6 × par.</summary>
    public float par = 60f;
    public float silver;
    public float bronze;

    /// <summary>The in-game interface group whose showing starts the timer (a path from a root of the level); none starts it at once.</summary>
    public string playGroup = "Level/LevelUI/Game";

    /// <summary>The level-complete screen (a root object of the level, inactive until the finish).</summary>
    public string completeScreen = "LevelComplete";

    public Template? hud;
    public Template? ghostCar;

    /// <summary>Ghost samples per second.</summary>
    public float sampleRate = 10f;

    /// <summary>A move longer than this in one step is a respawn or a portal, not a pass through a gate.</summary>
    public const float TeleportDistance = 40f;

    /// <summary>Set by the restart key: the next level to load goes straight into play.</summary>
    internal static bool PlayOnLoad;

    private readonly List<CoursePath> clearLines = new();
    private readonly List<float> clearRadii = new();
    private readonly List<CourseGate> checkpoints = new();
    private readonly List<CoursePath> roads = new();
    private readonly List<Vector3> gateLine = new();
    private int gateLineBuilt;
    private CoursePath? gatePath;
    private readonly List<float> splits = new();
    private GhostRecorder? recording;
    private CourseGate? finishGate;
    private SceneObject? playObject;
    private RigidBody? car;
    private Vector3 lastPosition;
    private float[] bestSplits = Array.Empty<float>();
    private CourseHud? hudView;
    private LevelResults? results;
    private int localReached;
    private bool showScreen;

    public IReadOnlyList<CourseGate> Checkpoints => checkpoints;
    public CourseGate? Finish => finishGate;

    /// <summary>The level's name in the build list ("1" … "20"); results and ghosts are kept under it.</summary>
    public string Level => SceneObject.Scene?.Name ?? "";

    public ParTimes Par => ParTimes.For(par, silver, bronze);
    public bool Running { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Seconds on the level timer.</summary>
    public float Elapsed { get; private set; }

    public FinishResult? Result { get; private set; }

    /// <summary>The best run's ghost, when one was stored.</summary>
    public Ghost? BestGhost { get; private set; }

    /// <summary>Checkpoints passed so far, in order.</summary>
    public int Reached
    {
        get => Math.Clamp(ReachedCount, 0, checkpoints.Count);
        private set => ReachedCount = value;
    }

    /// <summary>The gate to pass next: the next checkpoint, then the finish; null once finished.</summary>
    public CourseGate? NextGate => Finished ? null : Reached < checkpoints.Count ? checkpoints[Reached] : finishGate;

    /// <summary>The player's vehicle body (the object tagged "Player").</summary>
    public RigidBody? Car => car != null && !car.IsDestroyed ? car : car = Engine.FindWithTag("Player")?.GetComponent<RigidBody>();

    /// <summary>Keeps scattered scenery at least <paramref name="radius"/> metres from a line (roads, gate approaches).</summary>
    public void KeepClear(CoursePath line, float radius)
    {
        if (line.IsEmpty) return;
        clearLines.Add(line);
        clearRadii.Add(radius);
    }

    /// <summary>The course's roads, for a pilot that keeps to them.</summary>
    public ListView<CoursePath> Roads => new(roads);

    public void AddRoad(CoursePath road) => roads.Add(road);

    public bool IsKeptClear(Vector3 point, float margin = 0f)
    {
        for (int i = 0; i < clearLines.Count; i++)
            if (clearLines[i].DistanceXZ(point) < clearRadii[i] + margin) return true;
        if (gateLine.Count != gateLineBuilt)
        {
            gateLineBuilt = gateLine.Count;
            gatePath = new CoursePath(gateLine, smooth: false);
        }
        return gatePath != null && gatePath.DistanceXZ(point) < GateLineClearance + margin;
    }

    /// <summary>Scenery keeps this far from the straight line through the start and the gates in order, so the way from one gate to the next is open.</summary>
    public const float GateLineClearance = 16f;

    /// <summary>A gate as it is built, in course order; its place on the course line.</summary>
    internal void AddGate(CourseGate gate)
    {
        if (gateLine.Count == 0 && Engine.FindWithTag("Player") is { } player) gateLine.Add(player.Transform.Position);
        gateLine.Add(gate.Transform.Position);
    }

    protected override void OnStart()
    {
        foreach (var gate in SceneObject.GetComponentsInChildren<CourseGate>(includeInactive: true))
        {
            if (!gate.finish) checkpoints.Add(gate);
            else if (finishGate == null) finishGate = gate;
        }
        FaceRings();
        // One split a checkpoint: the list never grows in play.
        splits.Capacity = checkpoints.Count;
        results = new LevelResults(Engine.Services.Settings);
        bestSplits = results.BestSplits(Level);
        BestGhost = GhostFile.Load(Engine.Services.PersistentDataPath, Level);
        // Room for twice the bronze time at the full rate: an ordinary run records in full, allocating nothing.
        recording = new GhostRecorder(sampleRate, (int)MathF.Min(MathF.Ceiling(sampleRate * Par.Bronze * 2) + 1, GhostFile.MaxSamples));
        playObject = FindInLevel(playGroup);
        if (hud != null) hudView = Engine.Instantiate(hud, Vector3.Zero, Quaternion.Identity, playObject ?? OwnCanvas()).GetComponent<CourseHud>();
        if (ghostCar != null && BestGhost != null) Engine.Instantiate(ghostCar, Vector3.Zero, Quaternion.Identity, SceneObject).GetComponent<GhostCar>()?.Follow(this, BestGhost);
        LinkCheckpoints();
        AttachSections();
        MarkGates();
        if (PlayOnLoad)
        {
            PlayOnLoad = false;
            FindInLevel("Level/LevelUI/Menu/Panel/Play")?.Invoke("UICONTROL.click");
        }
    }

    protected override void OnFixedUpdate()
    {
        var body = Car;
        if (body == null || Finished) return;
        var position = body.Position;
        if (!Running)
        {
            if (playObject != null && !playObject.ActiveInHierarchy) return;
            Running = true;
            lastPosition = position;
            Record(position, body.Rotation);
        }
        float step = Clock.FixedDeltaTime;
        if (Vector3.Distance(lastPosition, position) < TeleportDistance && NextGate is { } gate && gate.Crossed(lastPosition, position))
        {
            if (gate == finishGate || Reached == checkpoints.Count) { FinishRun(); return; }
            PassCheckpoint();
        }
        lastPosition = position;
        Elapsed += step;
        if (recording!.Due(Elapsed)) Record(position, body.Rotation);
    }

    protected override void OnUpdate()
    {
        if (showScreen) ShowCompleteScreen();
        hudView?.Show(this);
        if (Input.GetButtonDown(RestartButton) && (Clock.TimeScale == 1f || Finished)) Restart();
    }

    private void PassCheckpoint()
    {
        splits.Add(Elapsed);
        int index = Reached;
        Reached = index + 1;
        if (index < bestSplits.Length) hudView?.Split(Elapsed - bestSplits[index]);
        MarkGates();
        GatePassed?.Invoke(Reached);
        if (Reached == checkpoints.Count && finishGate == null) FinishRun();
    }

    private void FinishRun()
    {
        Running = false;
        Finished = true;
        var result = results!.RecordFinish(Level, Elapsed, splits, Par);
        Result = result;
        Log.Info($"Level {Level} finished in {ResultText.Time(Elapsed)} ({ResultText.Name(result.Medal)}{(result.NewBest ? ", best time" : "")}).");
        if (result.NewBest && recording!.Count > 0)
        {
            BestGhost = new Ghost(Level, recording.SampleRate, Elapsed, recording.ToArray());
            GhostFile.Save(Engine.Services.PersistentDataPath, BestGhost);
        }
        MarkGates();
        if (finishGate != null) GatePassed?.Invoke(checkpoints.Count + 1);
        showScreen = true;
    }

    /// <summary>The level-complete screen replaces the play screen at the next frame, outside the physics step that saw the finish.</summary>
    private void ShowCompleteScreen()
    {
        showScreen = false;
        playObject?.SetActive(false);
        var screen = FindInLevel(completeScreen);
        if (Result is { } result) screen?.GetComponentInChildren<FinishPanel>(includeInactive: true)?.Fill(this, result);
        screen?.SetActive(true);
        FinishView.Frame(this);
    }

    /// <summary>Rings face along the course, from the gate (or start) before them to the gate after.</summary>
    private void FaceRings()
    {
        var order = new List<CourseGate>(checkpoints);
        if (finishGate != null) order.Add(finishGate);
        var start = Car?.Position ?? Vector3.Zero;
        for (int i = 0; i < order.Count; i++)
            order[i].FaceAlong(i > 0 ? order[i - 1].Centre : start, i + 1 < order.Count ? order[i + 1].Centre : null);
    }

    private void Record(Vector3 position, Quaternion rotation) =>
        recording!.Add(new GhostSample(position, rotation, Car?.SceneObject.Name == Vehicles.AeroplaneController.FlyingName));

    private void MarkGates()
    {
        var next = NextGate;
        for (int i = 0; i < checkpoints.Count; i++) checkpoints[i].SetState(i < Reached ? GateState.Passed : checkpoints[i] == next ? GateState.Next : GateState.Waiting);
        finishGate?.SetState(Finished ? GateState.Passed : finishGate == next ? GateState.Next : GateState.Waiting);
    }

    /// <summary>Reloads the level and goes straight into play; without a game manager (a level started on its own) the scene is loaded directly.</summary>
    public void Restart()
    {
        PlayOnLoad = true;
        if (tik.Instance is { } manager && manager.curLevel == Level) manager.loadLevel(Level);
        else Engine.Scenes.Load(Level);
    }

    /// <summary>A canvas of the course's own, for the timer of a level without an in-game interface group.</summary>
    private SceneObject OwnCanvas()
    {
        var canvas = new SceneObject("CourseCanvas");
        canvas.AddComponent<Canvas>();
        Engine.Add(canvas, SceneObject);
        return canvas;
    }

    /// <summary>An object by its path from a root of this level, active or not.</summary>
    private SceneObject? FindInLevel(string path)
    {
        if (string.IsNullOrEmpty(path) || SceneObject.Scene is not { } scene) return null;
        var parts = path.Split('/', 2);
        foreach (var root in scene.RootObjects)
            if (root.Name == parts[0]) return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
        return null;
    }

    string? IContentValidated.Validate()
    {
        if (!(par > 0) || !float.IsFinite(par)) return $"par must be above 0 seconds, not {par}";
        if (silver < 0 || bronze < 0) return "silver and bronze are 0 (the defaults) or times in seconds";
        return sampleRate is > 0 and <= 60 ? null : $"sampleRate must be above 0 and at most 60, not {sampleRate}";
    }
}
