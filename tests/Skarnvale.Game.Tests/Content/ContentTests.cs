/*
 * Turns the names in the content library into test cases: scenes are loaded and run for 30 frames
 * with the log watched, templates are checked by the library itself. Because the names come from
 * the library, newly added content is covered without an edit here.
 */
using Skarnvale.Game;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Tests;

namespace Skarnvale.Game.Tests.Content;

/// <summary>Every scene of the build list and every template loads headless without an error line.</summary>
[Collection("Game statics")]
public class ContentTests
{
    /// <summary>
    /// Loaded once and shared by the case lists and the tests, so the names and the content tested
    /// come from the same library.
    /// </summary>
    private static readonly ContentLibrary Library = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in Library.BuildList) data.Add(s);
        return data;
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var t in Library.TemplateNames()) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SceneLoadsAndRunsWithoutErrors(string scene)
    {
        // Created before the engine and checked after its inner block, so errors logged while the
        // engine is disposed count too.
        using var errors = new LoggedLines();
        using (var engine = new Engine(Library))
        {
            GameSetup.Configure(engine, new LaunchOptions { Headless = true });
            Assert.NotNull(engine.Scenes.Load(scene));
            // Half a second at 60 frames a second, which lets errors from the first updates show
            // up.
            for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
        }
        errors.AssertNone();
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateBuildsWithoutErrors(string template)
    {
        using var engine = new Engine(Library);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        var errors = Library.CheckTemplate(template);
        // The joined list puts all of a template's problems into one failure message.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
