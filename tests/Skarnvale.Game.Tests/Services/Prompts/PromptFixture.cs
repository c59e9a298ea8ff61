using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Platform.Review;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>
/// The rating prompt and the click lock as the game has them — built from their real templates — over
/// the desktop stand-ins, with store selection for the store given (--store's forms: "googleplay",
/// "amazon", "udp:ONESTORE").
/// </summary>
public sealed class PromptFixture : IDisposable
{
    private static readonly ContentLibrary Content = ContentLibrary.Load(ContentLibrary.FindDefaultRoot());

    public PromptFixture(string store = "googleplay", string? dataDir = null)
    {
        GameStatics.Reset();
        Services = new ServicesFixture(new LaunchOptions { Headless = true, Game = new Dictionary<string, string> { ["store"] = store } },
            dataDir, Content);
        RenderingSetup.Install(Engine);
        Services.Add<CrossPlatformManager>("Store");
        Services.Add<Analytics.FacebookManager>("Facebook");
        Services.StartAnalytics();
        Prompt = Engine.Instantiate(Content.GetTemplate("RatingPrompt")!);
        Lock = Engine.Instantiate(Content.GetTemplate("ClickLock")!);
        Tick(2);
    }

    public ServicesFixture Services { get; }
    public Runtime.Frame.Engine Engine => Services.Engine;
    public SceneObject Prompt { get; }
    public SceneObject Lock { get; }

    public RatingPopupManager Manager => RatingPopupManager.instance!;
    public RatingPromptScreens Screens => RatingPromptScreens.Instance!;
    public ClickLockManager ClickLock => ClickLockManager.Instance!;
    public DesktopReviewClient Review => (DesktopReviewClient)ServicePlatform.Review;
    public DesktopHelperLibrary Helper => ((DesktopJavaInterop)ServicePlatform.Java).Helper;
    public IReadOnlyList<string> Opened => ((RecordingUrlOpener)Engine.Services.Urls).Opened;

    /// <summary>The "rating_popup" events sent, each as "parameter=value".</summary>
    public static List<string> RatingEvents() => ServicesFixture.Sent("event").Where(e => e.Name == RatingPopupManager.EventName)
        .Select(e => string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value))).ToList();

    public void Tick(int frames = 1) => Services.Tick(frames);

    public void TickUntil(Func<bool> done, string what) => Services.TickUntil(done, what);

    /// <summary>Runs frames until the review information has arrived (or its request failed).</summary>
    public void UntilReviewInfoSettles() => TickUntil(() => StandInTiming.Pending == 0 && Engine.MainThread.Count == 0, "the review client to answer");

    public void Dispose()
    {
        Services.Dispose();
        GameStatics.Reset();
    }
}
