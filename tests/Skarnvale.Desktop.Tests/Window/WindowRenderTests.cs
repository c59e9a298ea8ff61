/*
 * Renders a small YAML scene through the real desktop host and judges the result by sampling
 * pixels of the saved screenshot. Render builds a fresh engine for each picture, filling in the
 * camera's culling mask and appending any extra objects a test needs. The sample points follow
 * from the camera's position and its 60 degree vertical field of view, so moving the camera or an
 * object means working them out again.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Rendering;
using StbImageSharp;

namespace Skarnvale.Desktop.Tests.Window;

/// <summary>Opens the real window on a small scene and reads back the screenshot it saves.</summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    // A camera 1.5 m above a green ground looking along +z, under a plain blue sky, with a red box
    // to the right (+x) and a blue box to the left, lit by a sun behind the camera.
    private const string Scene = """
        objects:
          - name: Air
            components:
              - type: RenderEnvironment
                skyTopColour: "#2040C0"
                skyHorizonColour: "#2040C0"
                ambientColour: [0.3, 0.3, 0.3]
          - name: Sun
            rotation: [50, 0, 0]
            components:
              - type: Light
                colour: "#FFFFFF"
                intensity: 0.8
          - name: Ground
            static: true
            components:
              - type: MeshRenderer
                shape: Plane
                size: [400, 0, 400]
                colour: "#30A030"
          - name: Red
            layer: 10
            position: [2.5, 1, 10]
            components:
              - type: MeshRenderer
                size: [2, 2, 2]
                colour: "#E02020"
          - name: Blue
            layer: 10
            position: [-2.5, 1, 10]
            components:
              - type: MeshRenderer
                size: [2, 2, 2]
                colour: "#2020E0"
          - name: Eye
            position: [0, 1.5, 0]
            components:
              - type: Camera
                fieldOfView: 60
                cullingMask: MASK
        """;

    /// <summary>
    /// Returns the decoded picture with the graphics tier and renderer name, both read after the
    /// run, once the window has existed. A failed load, exit code or missing screenshot fails the
    /// test here, before any pixel is looked at.
    /// </summary>
    private static (ImageResult shot, int tier, string renderer) Render(uint cullingMask, string extraObjects = "")
    {
        var content = ContentLibrary.InMemory();
        // The extra objects land at the end of the scene's "objects" list, so their text must keep
        // the same two-space indent as the entries above it.
        content.AddScene("lab", Scene.Replace("MASK", cullingMask.ToString()) + "\n" + extraObjects);
        using var engine = new Engine(content);
        RenderingSetup.Install(engine);
        Assert.NotNull(engine.Scenes.Load("lab"));
        var path = Path.Combine(Path.GetTempPath(), $"skarnvale-window-{Guid.NewGuid():N}.png");
        try
        {
            var host = new DesktopHost();
            int code = host.Run(engine, new LaunchOptions { Frames = 5, ScreenshotPath = path });
            Assert.Equal(0, code);
            Assert.True(File.Exists(path), "the screenshot was not written");
            // The bytes are decoded in memory before the finally block deletes the file.
            return (ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha), engine.Services.System.GraphicsTier, host.RendererName);
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        // Four bytes per pixel, rows from the top: (640, 5) in a 1280 wide picture starts at byte
        // (5 × 1280 + 640) × 4 = 28160.
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [WindowFact]
    public void The_window_shows_sky_ground_and_lit_boxes_on_the_correct_sides()
    {
        var (shot, _, _) = Render(uint.MaxValue);
        Assert.Equal(1280, shot.Width);
        Assert.Equal(720, shot.Height);
        Assert.True(Colours(shot) > 2, "the frame should hold sky, ground and the boxes' faces");

        // Top and horizon share one colour, so the height of the sample does not matter; the
        // margin of 8 allows for small rounding differences.
        var sky = Pixel(shot, 640, 5);
        Assert.InRange(sky.r, 0x20 - 8, 0x20 + 8);
        Assert.InRange(sky.g, 0x40 - 8, 0x40 + 8);
        Assert.InRange(sky.b, 0xC0 - 8, 0xC0 + 8);

        var ground = Pixel(shot, 640, 700);
        Assert.True(ground.g > ground.r + 40 && ground.g > ground.b + 40, $"ground {ground}");

        // Lit by the sun, not only the ambient light (which alone would give about 67 of red).
        var right = Pixel(shot, 796, 380);
        // With a focal length of 360 / tan 30° ≈ 623.5 pixels, (796, 380) meets the box's front
        // face, 9 m ahead, at about x 2.25 and y 1.2, well inside its edges.
        Assert.True(right.r > 120 && right.r > 2 * right.g && right.r > 2 * right.b, $"red box {right}");
        var left = Pixel(shot, 484, 380);
        Assert.True(left.b > 120 && left.b > 2 * left.r && left.b > 2 * left.g, $"blue box {left}");
    }

    [WindowFact]
    public void The_culling_mask_leaves_out_a_layer()
    {
        // Every bit is set except bit 10, the layer of both boxes; the ground has no layer of its
        // own and stays visible.
        var (shot, _, _) = Render(~(1u << 10));
        var whereTheBoxWas = Pixel(shot, 796, 380);
        Assert.True(whereTheBoxWas.g > whereTheBoxWas.r, $"expected ground, found {whereTheBoxWas}");
        // Exactly the flat sky and the evenly lit ground: any remnant of either box would add a
        // third colour.
        Assert.Equal(2, Colours(shot));
    }

    /// <summary>How many different colours a sample of the picture holds.</summary>
    [WindowFact]
    public void A_mesh_drawn_inside_out_shows_round_a_camera_inside_it()
    {
        // The sphere is centred on the camera, so its surface fills every direction, and being
        // unlit it shows its own yellow whatever the sun does.
        const string dome = """
              - name: Dome
                position: [0, 1.5, 0]
                components:
                  - type: MeshRenderer
                    shape: Sphere
                    size: [60, 60, 60]
                    colour: "#F0D020"
                    unlit: true
                    insideOut: INSIDE
            """;
        var (inside, _, _) = Render(uint.MaxValue, dome.Replace("INSIDE", "true"));
        var (outside, _, _) = Render(uint.MaxValue, dome.Replace("INSIDE", "false"));
        var seen = Pixel(inside, 640, 5);
        Assert.True(seen.r > 180 && seen.g > 150 && seen.b < 100, $"inside out: the dome's yellow where the sky was, got {seen}");
        var sky = Pixel(outside, 640, 5);
        Assert.True(sky.b > sky.r + 60, $"drawn normally the dome's inside is not drawn: the blue sky, got {sky}");
    }

    [WindowFact]
    public void Each_point_light_lights_the_ground_within_its_range()
    {
        // Two small lights 0.5 m over the ground 6 m ahead, 2 m to either side: the ground between them is out of their reach.
        const string lights = """
              - name: LeftLamp
                position: [-2, 0.5, 6]
                components:
                  - { type: Light, lightType: Point, range: 1.5, intensity: 2, colour: "#FFFFFF" }
              - name: RightLamp
                position: [2, 0.5, 6]
                components:
                  - { type: Light, lightType: Point, range: 1.5, intensity: 2, colour: "#FFFFFF" }
            """;
        var (shot, _, _) = Render(uint.MaxValue, lights);
        // The ground 6 m ahead and 1.5 m below the eye falls on row 360 + 623.5 × 1.5 / 6 ≈ 516,
        // and 2 m sideways is about 208 columns from the centre. Each lamp reaches √(1.5² − 0.5²)
        // ≈ 1.41 m along the ground, short of the midpoint.
        var between = Pixel(shot, 640, 516);
        var left = Pixel(shot, 432, 516);
        var right = Pixel(shot, 848, 516);
        Assert.True(left.g > between.g + 40, $"under the left light {left}, between {between}");
        Assert.True(right.g > between.g + 40, $"under the right light {right}, between {between}");
    }

    private static int Colours(ImageResult shot)
    {
        var distinct = new HashSet<int>();
        // Takes one pixel in 97, about 9,500 of the 1280×720 frame. Since 97 does not divide the
        // width, the samples shift from row to row instead of lining up in columns. Red, green and
        // blue are packed into one integer and alpha is ignored.
        for (int i = 0; i < shot.Data.Length; i += 4 * 97) distinct.Add(shot.Data[i] << 16 | shot.Data[i + 1] << 8 | shot.Data[i + 2]);
        return distinct.Count;
    }

    [WindowFact]
    public void The_graphics_tier_follows_the_renderer_the_window_got()
    {
        var (_, tier, renderer) = Render(uint.MaxValue);
        Assert.NotEqual("", renderer);
        // The expected tier is worked out from the reported renderer name, so the test holds on
        // whatever graphics the machine has.
        Assert.Equal(Skarnvale.Runtime.Platform.SystemInfoDetector.GraphicsTier(renderer), tier);
    }
}
