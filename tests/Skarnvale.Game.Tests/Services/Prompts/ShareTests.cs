using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Platform;
using Skarnvale.Game.Platform.Java;
using Skarnvale.Game.Platform.Share;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>The share prompt: to Android's share sheet when it can be reached, to the clipboard on the desktop.</summary>
[Collection("Game statics")]
public sealed class ShareTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    public void Dispose()
    {
        fx.Dispose();
        // Also puts back what a test changed in the shared statics, such as a DesktopShare set to
        // null.
        GameStatics.Reset();
    }

    private static DesktopAndroidPlatform Android => ((DesktopJavaInterop)ServicePlatform.Java).Android;

    private ShareManager AddShare(bool androidReady)
    {
        Android.Ready = androidReady;
        var share = fx.Add<ShareManager>("Share");
        fx.Tick();
        // Confirms that the manager's start-up saw the flag, so a test cannot go down the other
        // route unnoticed.
        Assert.Equal(androidReady, share.androidObjectsReady);
        return share;
    }

    [Fact]
    public void TwoRequestsInOneFrameShareOnlyTheSecondOnce()
    {
        var share = AddShare(androidReady: true);
        share.SharePrompt("first", "Skarnvale", false, false);
        // The first request is still waiting for its frame, so this one replaces it instead of
        // adding a second share.
        share.SharePrompt("second", "Skarnvale", false, true);
        Assert.True(share.isShareScheduled);
        fx.Tick(3);
        var started = Assert.Single(Android.Started);
        Assert.Equal("second", started.Extras["android.intent.extra.TEXT"]);
        Assert.Equal("Skarnvale", started.Extras["android.intent.extra.SUBJECT"]);
        Assert.Equal("android.intent.action.SEND", started.Action);
        Assert.Equal("text/plain", started.Type);
        Assert.Equal(1, started.Flags);
        Assert.False(share.isShareScheduled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChooserWrapsTheIntentOnlyWhenAsked(bool force)
    {
        var share = AddShare(androidReady: true);
        share.DoSharePromptAndroid("text", "subject", force, "");
        var started = Assert.Single(Android.Started);
        Assert.Equal(force ? "Share Via" : null, started.ChooserTitle);
        // With a chooser the outer intent carries only the title, and the one holding the text is
        // its Target. Without it, the started intent holds the text itself.
        Assert.Equal("text", (force ? started.Target! : started).Extras["android.intent.extra.TEXT"]);
    }

    [Fact]
    public void AnImageIsSharedThroughTheFileProviderAndAMissingOneFallsBackToText()
    {
        var share = AddShare(androidReady: true);
        string icon = Path.Combine(fx.DataDir, "icon.png");
        // The routine writes the bytes to the path and shares over several frames, so it needs the
        // four frames below to finish.
        var routine = share.StartRoutine(share.AndroidPrepareSharePromptIconThenShare(icon, [137, 80, 78, 71], "with icon", "s", false));
        fx.Tick(4);
        Assert.True(routine.IsFinished);
        var withImage = Assert.Single(Android.Started);
        Assert.Equal("image/png", withImage.Type);
        // The other app gets a content address from the file provider, not the path on disk.
        Assert.Equal("content://com.tarvex.Skarnvale.fileprovider/icon.png", withImage.Extras["android.intent.extra.STREAM"]?.ToString());

        // A path that cannot be written leaves no file: the text goes alone.
        string unwritable = Path.Combine(fx.DataDir, "no-such-folder", "icon.png");
        share.StartRoutine(share.AndroidPrepareSharePromptIconThenShare(unwritable, [1], "text only", "s", false));
        fx.Tick(4);
        Assert.Equal("text/plain", Android.Started[1].Type);
        Assert.Contains(fx.Errors(), e => e.StartsWith("Failed to write the share image: ", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheDesktopTheShareGoesToTheClipboardWithAToast()
    {
        var share = AddShare(androidReady: false);
        share.SharePrompt("I just finished level 3!", "Skarnvale", true, false);
        fx.Tick();
        // The subject becomes the first line and the text the second.
        Assert.Equal("Skarnvale\nI just finished level 3!", ((MemoryClipboard)fx.Engine.Services.Clipboard).Text);
        Assert.Equal(ClipboardShare.CopiedToast, ((DesktopJavaInterop)ServicePlatform.Java).Helper.CurrentToast);
        // With a desktop share in place, missing Android objects are expected and must not be
        // logged as an error.
        Assert.Empty(fx.Errors());
    }

    [Theory]
    [InlineData("7", "I just finished level 7 of Skarnvale, the car that unfolds its wings and flies!")]
    [InlineData("explore", "I just flew all over the valley in Skarnvale, the car that unfolds its wings and flies!")]
    public void TheEndScreensShareButtonNamesTheLevelJustFinished(string level, string text)
    {
        var share = AddShare(androidReady: true);
        var manager = fx.Add<tik>("GameManager");
        // A number is put into the sentence, while "explore" is no level number and gets a
        // sentence of its own.
        manager.curLevel = level;
        fx.Add<ShareButton>("Share button").Share();
        fx.Tick();
        var started = Assert.Single(Android.Started);
        Assert.Equal("Share Via", started.ChooserTitle);
        // The button asks for the chooser, so the text is found on the wrapped intent.
        Assert.Equal(text, started.Target!.Extras["android.intent.extra.TEXT"]);
    }

    [Fact]
    public void WithoutAndroidOrADesktopShareSetUpAndShareReportTheirFailure()
    {
        // Removed before the manager starts, since start-up reports the missing Android objects
        // only when there is no desktop share to use instead.
        ServicePlatform.DesktopShare = null;
        var share = AddShare(androidReady: false);
        share.DoSharePromptAndroid("text", "subject", false, "");
        Assert.Contains(fx.Errors(), e => e.StartsWith("Failed to get app icon! ", StringComparison.Ordinal));
        Assert.Contains("Android native objects were not ready! Share action failed!", fx.Errors());
        Assert.Empty(Android.Started);
    }

    [Fact]
    public void AJavaFailureWhileSharingIsLogged()
    {
        var share = AddShare(androidReady: true);
        // Switched off only after a good start-up, so the manager still counts its objects as
        // ready and the failure comes from the share call itself, with a message different from
        // the "not ready" one.
        Android.Ready = false;
        share.DoSharePromptAndroid("text", "subject", false, "");
        Assert.Contains(fx.Errors(), e => e.StartsWith("Failed to share! ", StringComparison.Ordinal));
    }
}
