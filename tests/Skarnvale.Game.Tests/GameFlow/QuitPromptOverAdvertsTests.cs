using Skarnvale.Game.Ads;
using Skarnvale.Game.GameFlow;
using Skarnvale.Game.Tests.Ads;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Objects;

namespace Skarnvale.Game.Tests.GameFlow;

/// <summary>Asks for an advert from a frame hook that runs after the game manager's, as a menu button would.</summary>
public sealed class LateAdvertCaller : Behaviour
{
    public Action? Call;

    protected override void OnUpdate()
    {
        Call?.Invoke();
        Call = null;
    }
}

/// <summary>The quit prompt never stands under a full-screen advert or its wait screen, in whichever order a frame takes them.</summary>
[Collection("Game statics")]
public class QuitPromptOverAdvertsTests
{
    private sealed class Game : IDisposable
    {
        public readonly AdsFixture Ads = new();
        public readonly ScriptedKeys Keys = new();
        public readonly tik Manager;
        public readonly AdMob_Manager Adverts;
        public readonly LateAdvertCaller Caller;

        public Game()
        {
            GameStatics.Reset();
            Ads.Engine.Content.AddTemplate("QuitPrompt", """
                object:
                  name: QuitPrompt
                  components:
                    - type: preCloseWindow
                      selfWindow: "@QuitPrompt"
                """);
            Ads.Engine.InputSource = Keys;
            var managerObject = new SceneObject("GameManager");
            Manager = managerObject.AddComponent<tik>();
            Manager.preCloseScreen = Ads.Engine.Content.GetTemplate("QuitPrompt");
            Ads.Engine.Add(managerObject);
            Adverts = Ads.StartManager();
            var callerObject = new SceneObject("Caller");
            Caller = callerObject.AddComponent<LateAdvertCaller>();
            Ads.Engine.Add(callerObject);
            Ads.Tick();
        }

        /// <summary>One frame with the back key down, then one with it up.</summary>
        public void PressBack()
        {
            Keys.Held.Add(Key.Escape);
            Ads.Tick();
            Keys.Held.Remove(Key.Escape);
            Ads.Tick();
        }

        public void Dispose()
        {
            Ads.Dispose();
            GameStatics.Reset();
        }
    }

    /// <summary>Frames between the show and the back key: 0 is the frame of the show, 1 the frame the wait screen goes up.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(70)]
    public void BackAroundTheWaitScreenNeverOpensThePromptAndTimeRunsThroughTheAdvert(int framesAfterShow)
    {
        using var game = new Game();
        Assert.True(game.Adverts.intIsReady[0]);

        game.Adverts.ShowInterstitialAd(true, 0);
        game.Ads.Tick(framesAfterShow);
        game.PressBack();

        Assert.Null(preCloseWindow.Instance);
        Assert.False(game.Manager.isPreClose);
        Assert.Equal(1f, game.Ads.Engine.Clock.TimeScale);
        game.Ads.Seconds(1.2);
        // Pressed over the wait screen the key changes nothing; pressed over the advert it closes it.
        Assert.Equal(framesAfterShow < 60, game.Ads.Network.Presenting != null);
        Assert.Null(preCloseWindow.Instance);
        Assert.Equal(1f, game.Ads.Engine.Clock.TimeScale);
    }

    [Fact]
    public void BackWhileAnAdvertStaysUpPastTheWaitScreensCutOffOpensNothing()
    {
        using var game = new Game();
        game.Adverts.ShowInterstitialAd(true, 0);
        game.Ads.Seconds(5);
        Assert.False(game.Ads.WaitScreen!.ActiveSelf);
        Assert.NotNull(game.Ads.Network.Presenting);

        game.PressBack();

        Assert.Null(preCloseWindow.Instance);
        Assert.Equal(1f, game.Ads.Engine.Clock.TimeScale);
    }

    public static TheoryData<string> Shows => new() { "interstitial", "reward", "rewarded interstitial" };

    /// <summary>The prompt opens first in the frame, then a later hook asks for an advert: the prompt goes before the frame is drawn.</summary>
    [Theory]
    [MemberData(nameof(Shows))]
    public void AnAdvertAskedForLaterInThePromptsFrameClosesThePrompt(string format)
    {
        using var game = new Game();
        game.Caller.Call = format switch
        {
            "interstitial" => () => game.Adverts.ShowInterstitialAd(true, 0),
            "reward" => () => game.Adverts.ShowRewardAd(0),
            _ => () => game.Adverts.ShowRewardedInterstitialAd(0),
        };
        game.Keys.Held.Add(Key.Escape);
        game.Ads.Tick();
        game.Keys.Held.Remove(Key.Escape);
        game.Ads.Tick(30);

        Assert.Null(preCloseWindow.Instance);
        Assert.False(game.Manager.isPreClose);
        Assert.Null(game.Ads.Engine.Find("QuitPrompt"));
        Assert.Equal(1f, game.Ads.Engine.Clock.TimeScale);
    }

    [Fact]
    public void WithNoAdvertUpTheBackKeyStillOpensThePrompt()
    {
        using var game = new Game();
        game.PressBack();
        Assert.NotNull(preCloseWindow.Instance);
        Assert.Equal(tik.PromptTimeScale, game.Ads.Engine.Clock.TimeScale);
    }
}
