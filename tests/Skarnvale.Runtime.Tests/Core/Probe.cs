/*
 * Records engine callbacks as "label.hook" strings, so a test can check their order by comparing
 * text.
 */
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with its own list; give several probes the same one to see their hooks
    /// interleaved. Entries noted before the swap stay in the old list.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public Action<Probe>? OnUpdateAction;

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate()
    {
        Note("update");
        // Runs after the note, so hooks the action triggers on this probe land behind its "update"
        // entry.
        OnUpdateAction?.Invoke(this);
    }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnDestroy() => Note("destroy");
}
