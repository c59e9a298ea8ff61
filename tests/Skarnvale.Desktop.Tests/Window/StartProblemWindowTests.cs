/*
 * Starts the game on malformed content and checks that the player gets a visible problem panel and
 * the caller an exit code of 1. Each test breaks a different input, a scene or the build list, and
 * passes its own way of calling GameRun.Run to one shared helper. The helper judges the window by
 * the screenshot it leaves behind.
 */
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;
using StbImageSharp;

namespace Skarnvale.Desktop.Tests.Window;

/// <summary>A game that cannot start, in the window: the player sees why, and the run still ends with an error.</summary>
[Collection(WindowCollection.Name)]
public class StartProblemWindowTests
{
    [WindowFact]
    public void A_broken_start_scene_opens_a_window_that_says_so_and_exits_with_an_error()
    {
        var content = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());
        // The bracket is never closed, so the scene's text is not valid YAML.
        content.AddScene("start", "objects:\n  - name: \"GameManager\" [oops\n", addToBuildList: false);
        ShowsTheProblemPanel(options => GameRun.Run(options, content));
    }

    [WindowFact]
    public void An_unreadable_build_list_opens_a_window_that_says_so_and_exits_with_an_error()
    {
        string root = Directory.CreateTempSubdirectory("skarnvale-content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "build.yaml"), "scenes: [start\n");
            // The layers file is the real one, which leaves the build list as the only broken
            // input.
            File.Copy(Path.Combine(ContentLibrary.FindDefaultRoot(), "layers.yaml"), Path.Combine(root, "layers.yaml"));
            ShowsTheProblemPanel(options => GameRun.Run(options, root));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static void ShowsTheProblemPanel(Func<LaunchOptions, int> run)
    {
        string data = Directory.CreateTempSubdirectory("skarnvale-start-window-").FullName;
        string shot = Path.Combine(data, "start.png");
        try
        {
            // Ten frames are enough to draw the panel and save it, and the run ends without anyone
            // closing the window.
            Assert.Equal(1, run(new LaunchOptions { Frames = 10, ScreenshotPath = shot, DataDirectory = data }));
            Assert.True(File.Exists(shot), "no window was shown");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            // The panel's warm stripe along its top edge.
            int i = (84 * image.Width + 640) * 4;
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            Assert.True(r > 200 && g > 150 && b < 120, $"the problem panel's stripe, got ({r}, {g}, {b})");
        }
        finally
        {
            // Closed before the delete, because Windows refuses to remove a directory that holds
            // an open file.
            Log.CloseFile();
            Directory.Delete(data, recursive: true);
        }
    }
}
