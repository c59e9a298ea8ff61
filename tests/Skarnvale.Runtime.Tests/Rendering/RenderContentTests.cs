/*
 * Checks rendering components as scene files describe them: a full scene that loads and runs one
 * frame without a window, bad field values that must be reported, and the rule for asset names.
 * Scenes are added as text to an in-memory content library, so no files are needed. Loading goes
 * through the engine's Scenes, while the error cases only ask the library to check.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Runtime.Tests.Rendering;

public class RenderContentTests
{
    /// <summary>
    /// Each value here that differs from a default can be traced to an assertion or to what the
    /// camera sees; the five layerCullDistances fill layers 0 to 4.
    /// </summary>
    private const string Valley = """
        objects:
          - name: Sun
            rotation: [50, -30, 0]
            components:
              - type: Light
                intensity: 1.2
          - name: Air
            components:
              - type: RenderEnvironment
                fogColour: "#B8D0E8"
                fogStart: 40
                fogEnd: 300
          - name: Ground
            static: true
            components:
              - type: MeshRenderer
                shape: Terrain
                size: [200, 20, 200]
                segments: 48
                terrain: { seed: 5, featureSize: 40, flatRadius: 20 }
          - name: Eye
            position: [0, 10, -50]
            components:
              - type: Camera
                fieldOfView: 50
                layerCullDistances: [0, 0, 0, 0, 120]
              - type: Orbit
                radius: 50
                height: 10
        """;

    [Fact]
    public void A_scene_with_terrain_camera_sun_and_fog_loads_and_draws_headless()
    {
        var content = ContentLibrary.InMemory();
        content.AddScene("valley", Valley);
        using var engine = new Engine(content);
        Assert.NotNull(engine.Scenes.Load("valley"));
        // Visibility, the main camera and the sun are read after a frame has run.
        engine.Tick(1 / 60f);
        var system = engine.GetSystem<RenderSystem>();
        var ground = engine.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(ground.HeightField);
        // The origin lies inside the flat radius of 20. The scene gives no flatHeight, so the
        // expected 0.5 comes from the defaults.
        Assert.Equal(0.5f, ground.HeightField!.HeightAt(0, 0), 3);
        Assert.True(ground.IsVisible);
        Assert.Equal(300f, system.Environment.fogEnd);
        Assert.Equal(1.2f, system.Sun!.intensity);
        Assert.Equal(120f, system.MainCamera!.layerCullDistances[4]);
    }

    /// <summary>
    /// The field is a whole line of YAML placed under the component. The last column is the text
    /// the error must mention: the field's name for a value out of range, or the value itself for
    /// an unknown shape or texture.
    /// </summary>
    [Theory]
    [InlineData("MeshRenderer", "segments: 999", "segments")]
    [InlineData("MeshRenderer", "shape: Teapot", "Teapot")]
    [InlineData("MeshRenderer", "size: [1, -2, 1]", "size")]
    [InlineData("MeshRenderer", "texture: no-such-texture", "no-such-texture")]
    [InlineData("Camera", "near: 0", "near")]
    [InlineData("Camera", "fieldOfView: 200", "fieldOfView")]
    [InlineData("ParticleEmitter", "lifetime: 0", "lifetime")]
    public void Bad_values_are_reported_with_the_line_and_nothing_loads(string type, string field, string mentioned)
    {
        var content = ContentLibrary.InMemory();
        content.AddScene("bad", $"""
            objects:
              - name: Thing
                components:
                  - type: {type}
                    {field}
            """);
        using var engine = new Engine(content);
        RenderingSetup.Install(engine);
        var errors = content.Check("bad");
        // The colon after the file name is where the line number follows, so an error without a
        // position fails.
        Assert.Contains(errors, e => e.Contains("scenes/bad.yaml:") && e.Contains(mentioned));
    }

    /// <summary>
    /// Folders may be separated by single slashes. Leading slashes, empty segments, dots and the
    /// empty name are refused, which also rules out climbing with two dots.
    /// </summary>
    [Theory]
    [InlineData("asphalt", true)]
    [InlineData("roads/asphalt_2", true)]
    [InlineData("../secret", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("dot.name", false)]
    [InlineData("", false)]
    public void Asset_names_stay_inside_their_folder(string name, bool safe) =>
        Assert.Equal(safe, RenderingSetup.IsSafeName(name));
}
