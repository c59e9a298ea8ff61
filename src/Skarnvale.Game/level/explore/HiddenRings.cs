using System.Globalization;
using System.Numerics;
using Skarnvale.Game.Level.Course;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Level.Explore;

/// <summary>
/// The explore world's hidden rings: the ring gates among this object's children count once each when the
/// player's vehicle flies or drives through them, in any order. Which rings were found is stored, so the
/// count carries over between visits; the play screen shows it and a notice greets each find.
/// </summary>
public sealed class HiddenRings : Behaviour
{
    /// <summary>Stored: the found rings' numbers (their order among the children), comma-separated.</summary>
    public const string FoundKey = "explore_rings_found";

    private readonly List<CourseGate> rings = new();
    private readonly HashSet<int> found = new();
    private SceneObject? player;
    private Vector3 last;
    private bool hasLast;
    private string label = "";

    public int Found => found.Count;
    public int Total => rings.Count;

    protected override void OnStart()
    {
        foreach (var gate in SceneObject.GetComponentsInChildren<CourseGate>()) rings.Add(gate);
        foreach (string part in Engine.Services.Settings.GetString(FoundKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < rings.Count) found.Add(n);
        for (int i = 0; i < rings.Count; i++) rings[i].SetState(found.Contains(i) ? GateState.Passed : GateState.Next);
        UpdateLabel();
    }

    protected override void OnFixedUpdate()
    {
        // The garage swaps vehicles: follow whichever one is the player's now.
        if (player is not { ActiveInHierarchy: true, IsDestroyed: false })
        {
            player = Engine.FindWithTag("Player");
            hasLast = false;
            if (player == null) return;
        }
        var now = player.Transform.Position;
        if (hasLast && Vector3.DistanceSquared(last, now) < 40f * 40f)
            for (int i = 0; i < rings.Count; i++)
                if (!found.Contains(i) && rings[i].Crossed(last, now)) Find(i);
        last = now;
        hasLast = true;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (rings.Count == 0) return;
        gui.FontSize = 22;
        gui.Colour = Colour.White;
        gui.Label(new Rect((ReferenceScreen.Width - 260f) / 2f, 20f, 260f, 30f), label);
    }

    private void Find(int ring)
    {
        found.Add(ring);
        rings[ring].SetState(GateState.Passed);
        Engine.Services.Settings.SetString(FoundKey, string.Join(",", found.Order().Select(n => n.ToString(CultureInfo.InvariantCulture))));
        UpdateLabel();
        Engine.Notices.Show(found.Count == rings.Count
            ? $"Every hidden ring found: {found.Count} of {rings.Count}!"
            : $"Hidden ring found: {found.Count} of {rings.Count}", 3);
    }

    private void UpdateLabel() => label = $"Hidden rings: {found.Count}/{rings.Count}";
}
