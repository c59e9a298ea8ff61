/*
 * Checks how YAML content turns into live objects, how scenes replace or join one another, and how
 * mistakes in content are reported. A ContentLibrary in memory holds the scene and template texts,
 * and an engine built on it loads them by name. FieldProbe offers a field of each kind, so one
 * scene can exercise the conversions. Its component type has to be registered before a scene can
 * name it, which the static constructor of SceneTests does. Bad content comes back as a null scene
 * or an error text, not as an exception.
 */
using System.Numerics;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Scenes;

namespace Skarnvale.Runtime.Tests.Core;

/// <summary>Fields of every kind a content file can set.</summary>
public sealed class FieldProbe : Behaviour
{
    /// <summary>
    /// Content keys match these fields by name, so renaming one means changing the YAML in the
    /// tests below.
    /// </summary>
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public Vector3 offset;
    public LoadMode mode;
    public float[] values = Array.Empty<float>();
    public SceneObject? other;
    public Probe? otherProbe;
    public Template? spawn;
    /// <summary>
    /// Filled from a nested mapping, key by key; max starts at 1, so a loaded 4 shows that it was
    /// replaced.
    /// </summary>
    public Limits limits = new();
    public List<CallBinding> onPress = new();
    public int Pressed;

    /// <summary>
    /// Called by name from the onPress list; the counter shows how often.
    /// </summary>
    public void Press() => Pressed++;

    public sealed class Limits
    {
        public float min;
        public float max = 1;
    }
}

public class SceneTests
{
    /// <summary>
    /// Runs once, before the first test of the class, so that "type: FieldProbe" and "type: Probe"
    /// can be resolved.
    /// </summary>
    static SceneTests() => ComponentTypes.Register(typeof(SceneTests).Assembly);

    /// <summary>
    /// Holder refers to Target and its child, which come later in the text, so references can be
    /// settled only once the objects of the file exist. Holder also names itself as the target of
    /// its call.
    /// </summary>
    private const string TwoObjects = """
        objects:
          - name: Holder
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            components:
              - type: FieldProbe
                speed: 2.5
                count: 3
                flag: true
                label: "level 3"
                offset: [0, 1, 0]
                mode: Additive
                values: [1, 2, 3]
                other: "@Target"
                otherProbe: "@Target/Inner"
                spawn: Bullet
                limits: { min: -1, max: 4 }
                onPress:
                  - { target: "@Holder", call: FieldProbe.Press }
          - name: Target
            tag: Player
            children:
              - name: Inner
                components:
                  - type: Probe
        """;

    /// <summary>
    /// Built anew for each caller, so no test sees another's content. The Bullet template has to be
    /// here because the first scene names it in spawn.
    /// </summary>
    private static ContentLibrary Library()
    {
        var lib = ContentLibrary.InMemory("first", "second");
        lib.AddScene("first", TwoObjects);
        lib.AddScene("second", "objects:\n  - name: Second\n");
        lib.AddTemplate("Bullet", "object:\n  name: Bullet\n  components:\n    - type: Probe\n");
        return lib;
    }

    [Fact]
    public void SceneFileBecomesObjectsWithEveryKindOfField()
    {
        var engine = new Engine(Library());
        Assert.NotNull(engine.Scenes.Load("first"));
        var holder = engine.Find("Holder")!;
        var p = holder.GetComponent<FieldProbe>()!;
        Assert.Equal((2.5f, 3, true, "level 3"), (p.speed, p.count, p.flag, p.label));
        Assert.Equal(new Vector3(0, 1, 0), p.offset);
        Assert.Equal(LoadMode.Additive, p.mode);
        Assert.Equal(new[] { 1f, 2f, 3f }, p.values);
        // Same, not equal: the reference must lead to the live object in the scene and not to a
        // copy.
        Assert.Same(engine.Find("Target"), p.other);
        Assert.Same(engine.Find("Inner")!.GetComponent<Probe>(), p.otherProbe);
        Assert.Equal("Bullet", p.spawn!.Name);
        Assert.Equal((-1f, 4f), (p.limits.min, p.limits.max));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        // A turn of 90 degrees about Y swings forward from Z to X, so the dot product with X is 1.
        Assert.Equal(1f, Vector3.Dot(holder.Transform.Forward, Vector3.UnitX), 4);
        Assert.Same(engine.Find("Target"), engine.FindWithTag("Player"));
        CallBinding.RunAll(p.onPress);
        Assert.Equal(1, p.Pressed);

        // The field holds a template, not an object; Instantiate makes the object and puts it at
        // the position given.
        var bullet = engine.Instantiate(p.spawn, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.NotNull(bullet.GetComponent<Probe>());
        Assert.Equal(5f, bullet.Transform.Position.X);
    }

    [Fact]
    public void KeptObjectSurvivesASingleLoadAndOthersGo()
    {
        var engine = new Engine(Library());
        engine.Scenes.Load("first");
        var holder = engine.Find("Holder")!;
        // Has to be called before the next load, which destroys what is not marked.
        holder.KeepAcrossSceneLoads();
        var target = engine.Find("Target")!;
        engine.Scenes.Load("second");
        Assert.False(holder.IsDestroyed);
        Assert.True(target.IsDestroyed);
        Assert.Same(holder, engine.Find("Holder"));
        Assert.NotNull(engine.Find("Second"));
        // The kept object outlives its scene, but does not keep that scene in the list.
        Assert.Equal(new[] { "second" }, engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void AdditiveAsynchronousLoadCompletesAfterAFrame()
    {
        var engine = new Engine(Library());
        engine.Scenes.Load("first");
        var op = engine.Scenes.LoadAsync("second", LoadMode.Additive);
        // LoadAsync only queues the work: before the tick the operation is open and no object of
        // the scene exists.
        Assert.False(op.IsDone);
        Assert.Null(engine.Find("Second"));
        engine.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.NotNull(engine.Find("Second"));
        Assert.NotNull(engine.Find("Holder"));
        Assert.Equal(new[] { "first", "second" }, engine.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void LoadOfAMissingSceneFinishesWithAnError()
    {
        var engine = new Engine(Library());
        var op = engine.Scenes.LoadAsync("21");
        engine.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        // The failure is reported through the operation, which still counts as done, so a routine
        // waiting for it would not hang.
        Assert.Contains("'21' is not in the build list", op.Error);
    }

    [Theory]
    [InlineData("components:\n      - type: NoSuchThing", ":4: unknown component type 'NoSuchThing'")]
    [InlineData("components:\n      - type: FieldProbe\n        nosuch: 1", ":5: unknown field 'nosuch' on FieldProbe")]
    [InlineData("components:\n      - type: FieldProbe\n        count: lots", ":5: 'count' expects a whole number, got 'lots'")]
    [InlineData("components:\n      - type: FieldProbe\n        other: \"@Nobody\"", ":5: 'other': no object 'Nobody' in this file")]
    [InlineData("components:\n      - type: FieldProbe\n        otherProbe: \"@Fine\"", ":5: 'otherProbe': 'Fine' has no Probe")]
    [InlineData("components:\n      - type: FieldProbe\n        mode: Sideways", ":5: 'mode' expects LoadMode, got 'Sideways'")]
    [InlineData("components:\n      - type: FieldProbe\n        spawn: NoTemplate", ":5: no template named 'NoTemplate'")]
    [InlineData("layer: Nowhere", ":3: unknown layer 'Nowhere'")]
    [InlineData("colour: red", ":3: unknown object key 'colour'")]
    public void BadContentIsReportedWithFileAndLineAndLoadsNothing(string broken, string expected)
    {
        var lib = ContentLibrary.InMemory();
        // The four spaces make the broken text part of Fine. A sound object before it and another
        // after it show that one mistake keeps the whole scene out.
        lib.AddScene("bad", "objects:\n  - name: Fine\n    " + broken + "\n  - name: After\n");
        var engine = new Engine(lib);
        using var errors = new LoggedLines();
        Assert.Null(engine.Scenes.Load("bad"));
        Assert.Contains(errors.Lines(), e => e.Contains("scenes/bad.yaml" + expected));
        Assert.Null(engine.Find("Fine"));
        Assert.Null(engine.Find("After"));
    }

    /// <summary>
    /// The number is the earliest line that may be named, since a parser can notice an unclosed
    /// bracket or quote only further down.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: [unclosed\n", 2)]
    [InlineData("objects:\n  - name: A\n    position: [1, 2\n", 3)]
    [InlineData("objects:\n  - { name: A\n", 2)]
    [InlineData("objects: [\n", 1)]
    [InlineData("objects:\n  - name: A\n    set: {\"x\": 1\n", 3)]
    [InlineData("objects:\n  - name: \"unterminated\n", 2)]
    [InlineData("objects:\n  - name: A\n    position: [1, 2, 3\n  - name: B\n", 4)]
    [InlineData("objects:\n  - name: A\n    set: { \"a\": 1\n  - name: B\n", 4)]
    public void MalformedYamlNamesTheLine(string text, int line)
    {
        var lib = ContentLibrary.InMemory();
        lib.AddScene("bad", text);
        var errors = lib.Check("bad");
        var error = Assert.Single(errors);
        Assert.Matches(@"^scenes/bad\.yaml:\d+: \S", error);
        // The path holds no colon, so the second piece is the line number.
        Assert.True(int.Parse(error.Split(':')[1]) >= line, error);
        // A parser's message may span several lines; here it must fit on one.
        Assert.DoesNotContain("\n", error);
    }

    [Fact]
    public void TemplateInstanceTakesOverridesFromTheScene()
    {
        var lib = ContentLibrary.InMemory();
        lib.AddTemplate("Crate", "object:\n  name: Crate\n  children:\n    - name: Lid\n      components:\n        - type: FieldProbe\n          speed: 1\n");
        // The scene's name and position apply to the root of the new instance. Keys under set
        // reach deeper, as child path, component and field, so the lid's speed of 1 becomes 9.
        lib.AddScene("s", "objects:\n  - template: Crate\n    name: BigCrate\n    position: [0, 5, 0]\n    set: { \"Lid/FieldProbe.speed\": 9 }\n");
        var engine = new Engine(lib);
        engine.Scenes.Load("s");
        var crate = engine.Find("BigCrate")!;
        Assert.Equal(5f, crate.Transform.Position.Y);
        Assert.Equal(9f, crate.Transform.Find("Lid")!.SceneObject.GetComponent<FieldProbe>()!.speed);
    }
}
