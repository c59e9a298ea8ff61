/*
 * Pins down the order in which the engine calls behaviour hooks and frame systems, and what
 * happens when objects change or throw during those calls. Probes and systems write a word to a
 * journal per call, and sharing one journal between them makes their relative order visible.
 * Creation, enable, disable and destroy hooks run inside the call that causes them, whereas start,
 * fixed, update and late wait for Tick.
 */
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Runtime.Tests.Core;

public class HookOrderTests
{
    [Fact]
    public void HooksRunInPhaseOrderAndCreationOrder()
    {
        var engine = new Engine();
        // Step and frame are equally long, so the second tick holds exactly one fixed step.
        engine.Clock.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        var a = SceneObject.Create(engine, "a").AddComponent<Probe>();
        a.Journal = journal; a.Label = "a";
        var b = SceneObject.Create(engine, "b").AddComponent<Probe>();
        b.Journal = journal; b.Label = "b";
        // Creation hooks ran inside AddComponent, before the journal was swapped in.
        Assert.Empty(journal);

        engine.Tick(1f / 60f);
        // Phases are finished across both objects before the next begins: b starts before a
        // updates. The first frame has start hooks and no fixed step.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" }, journal);

        journal.Clear();
        engine.Tick(1f / 60f);
        Assert.Equal(new[] { "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late" }, journal);
    }

    [Fact]
    public void CreationThenEnableRunAtAddAndDestroyRunsDisableThenDestroy()
    {
        var engine = new Engine();
        var obj = SceneObject.Create(engine, "o");
        var p = obj.AddComponent<Probe>();
        Assert.Equal(new[] { "p.create", "p.enable" }, p.Journal);
        obj.Destroy();
        // No tick has run, so Destroy itself must have called both hooks, disable first.
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.destroy" }, p.Journal);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void ComponentCreatedMidFrameStartsOnTheNextFrame()
    {
        var engine = new Engine();
        Probe? spawned = null;
        var spawner = SceneObject.Create(engine, "spawner").AddComponent<Probe>();
        // The null check spawns one child in the first frame and none in the second, so the
        // journal below belongs to a single probe.
        spawner.OnUpdateAction = p =>
        {
            if (spawned == null) spawned = SceneObject.Create(p.Engine, "child").AddComponent<Probe>();
        };
        engine.Tick(1f / 60f);
        Assert.NotNull(spawned);
        // The child was born during the update phase, yet neither its update nor its late hook may
        // run in that frame, since it has not started.
        Assert.Equal(new[] { "p.create", "p.enable" }, spawned!.Journal);
        engine.Tick(1f / 60f);
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, spawned.Journal);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var engine = new Engine();
        // Built with the constructor instead of Create, so that it can be switched off before it
        // joins the engine.
        var obj = new SceneObject("later");
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        engine.Add(obj);
        engine.Tick(0.016f);
        Assert.Empty(p.Journal);
        obj.SetActive(true);
        // SetActive runs the deferred hooks itself, without waiting for a tick.
        Assert.Equal(new[] { "p.create", "p.enable" }, p.Journal);
        obj.SetActive(false);
        Assert.Equal("p.disable", p.Journal[^1]);
    }

    /// <summary>Adds a probe to its own object when it is first created, as a component needing a companion does.</summary>
    private sealed class AddsAtCreation : Behaviour
    {
        /// <summary>
        /// Runs while the object's own components are being activated, so the list grows in the
        /// middle of that work.
        /// </summary>
        protected internal override void OnCreate() => SceneObject.AddComponent<Probe>();
    }

    [Fact]
    public void AComponentAddedWhileItsObjectIsActivatedIsCreatedOnce()
    {
        var engine = new Engine();
        var parent = new SceneObject("screen");
        parent.SetActive(false);
        var child = new SceneObject("advert");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<AddsAtCreation>();
        // Adding the parent brings the child along; both stay dormant until the parent is switched
        // on.
        engine.Add(parent);

        parent.SetActive(true);
        var added = child.GetComponent<Probe>();
        Assert.NotNull(added);
        // The new probe can be reached twice, by AddComponent and by the activation still under
        // way. A second visit would show as repeated create and enable entries.
        Assert.Equal(new[] { "p.create", "p.enable" }, added!.Journal);
    }

    [Fact]
    public void FaultInOneHookIsLoggedAndTheFrameGoesOn()
    {
        var engine = new Engine();
        using var errors = new LoggedLines();
        // The broken object is created first, so its update throws before the healthy one has had
        // its turn.
        var bad = SceneObject.Create(engine, "broken").AddComponent<Probe>();
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        var good = SceneObject.Create(engine, "fine").AddComponent<Probe>();
        engine.Tick(0.016f);
        Assert.Contains("p.update", good.Journal);
        Assert.Contains(errors.Lines(), l => l.Contains("Probe on 'broken' failed in OnUpdate") && l.Contains("boom"));
    }

    /// <summary>Adds a child and a component to its object each time it is enabled.</summary>
    private sealed class GrowsWhenEnabled : Behaviour
    {
        /// <summary>
        /// Adds to both the children and the components of an object that is still being activated.
        /// </summary>
        protected internal override void OnEnable()
        {
            SceneObject.Create(Engine, "grown", parent: SceneObject);
            SceneObject.AddComponent<Probe>();
        }
    }

    [Fact]
    public void AnEnableHookMayAddChildrenAndComponents()
    {
        using var engine = new Engine();
        var panel = SceneObject.Create(engine, "panel");
        SceneObject.Create(engine, "label", parent: panel);
        // Switched off before the component is added, so that OnEnable runs from SetActive below
        // and not from AddComponent.
        panel.SetActive(false);
        panel.AddComponent<GrowsWhenEnabled>();
        panel.SetActive(true);
        // The label and one grown child: the hook ran once, and the child added during activation
        // became active too.
        Assert.Equal(2, panel.Transform.Children.Count);
        Assert.All(panel.Transform.Children, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.Single(panel.GetComponents<Probe>());
    }

    /// <summary>A system in every frame phase, some implemented openly and some explicitly, writing to a journal.</summary>
    public sealed class EveryPhaseSystem(Engine engine) : IFrameSystem
    {
        /// <summary>
        /// Settable, so that a test can make systems and probes write to one list and compare their
        /// order.
        /// </summary>
        public List<string> Journal { get; set; } = new();
        public Engine Engine { get; } = engine;
        public void BeginFrame() => Journal.Add("system.begin");
        /// <summary>
        /// Explicit members can be called only through the interface, so this proves the engine
        /// finds phases that are not public methods of the class.
        /// </summary>
        void IFrameSystem.FixedStep(float step) => Journal.Add("system.fixed");
        public void Update() => Journal.Add("system.update");
        void IFrameSystem.BeforeRender() => Journal.Add("system.render");
    }

    /// <summary>A system with an update alone (the other phases keep the interface's empty default); it may throw.</summary>
    public sealed class UpdateOnlySystem(Engine engine) : IFrameSystem
    {
        public List<string> Journal { get; set; } = new();
        public bool Throw;
        public Engine Engine { get; } = engine;

        /// <summary>
        /// The one phase implemented here; a call to any other lands in the interface's empty
        /// default and leaves no entry.
        /// </summary>
        void IFrameSystem.Update()
        {
            if (Throw) throw new InvalidOperationException("boom");
            Journal.Add("only.update");
        }
    }

    [Fact]
    public void SystemsRunInTheirPhasesBetweenTheBehaviourHooksInTheOrderTheyWereAdded()
    {
        var engine = new Engine();
        engine.Clock.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        // Nothing registers the systems by hand: asking for one is what adds it. This one is asked
        // for first, so only.update must come before system.update.
        engine.GetSystem<UpdateOnlySystem>().Journal = journal;
        engine.GetSystem<EveryPhaseSystem>().Journal = journal;
        var probe = SceneObject.Create(engine, "a").AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = "a";
        engine.Tick(1f / 60f);
        // Drops the first frame, which holds a.start, so that an ordinary frame is compared.
        journal.Clear();
        engine.Tick(1f / 60f);
        // Within fixed step and update the behaviours go first and the systems follow; begin opens
        // the frame and render closes it after the late hooks.
        Assert.Equal(new[] { "system.begin", "a.fixed", "system.fixed", "a.update", "only.update", "system.update", "a.late", "system.render" }, journal);
    }

    [Fact]
    public void AFaultingSystemIsLoggedAndTheOthersStillRun()
    {
        var engine = new Engine();
        using var errors = new LoggedLines();
        // Added before the healthy system, so the throw comes ahead of the update that must still
        // run.
        engine.GetSystem<UpdateOnlySystem>().Throw = true;
        var journal = engine.GetSystem<EveryPhaseSystem>().Journal;
        engine.Tick(0.016f);
        Assert.Contains("system.update", journal);
        Assert.Contains("system.render", journal);
        Assert.Contains(errors.Lines(), l => l.Contains("UpdateOnlySystem failed") && l.Contains("boom"));
    }
}
