using Skarnvale.Game;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Game.Tests.Content;

/// <summary>Every scene of the build list and every template loads headless without an error line.</summary>
[Collection("Game statics")]
public class ContentTests
{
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
        var errors = CaptureErrors(() =>
        {
            using var engine = new Engine(Library);
            GameSetup.Configure(engine, new LaunchOptions { Headless = true });
            Assert.NotNull(engine.Scenes.Load(scene));
            for (int i = 0; i < 30; i++) engine.Tick(1f / 60f);
        });
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateBuildsWithoutErrors(string template)
    {
        using var engine = new Engine(Library);
        GameSetup.Configure(engine, new LaunchOptions { Headless = true });
        var errors = Library.CheckTemplate(template);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    private static List<string> CaptureErrors(Action run)
    {
        var errors = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(message);
        }
        Log.Written += Capture;
        try { run(); }
        finally { Log.Written -= Capture; }
        return errors;
    }
}
