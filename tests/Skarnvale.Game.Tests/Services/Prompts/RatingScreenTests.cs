/*
 * Exercises the rating manager on the instantiated prompt template and reads the results back from
 * three places: the template's own objects, the events in analytics, and the click lock, whose
 * visibility shows whether the player was sent on to rate. Each test opens a screen, sets stars or
 * gives an answer, and runs a few frames before it reads the events. The repeat showing follows
 * the same path as the first one but puts "repeat" in the values sent. Object paths such as
 * RateScreen/Panel/Star1/Fill are part of what is tested, so renaming a template object breaks
 * these tests.
 */
using Skarnvale.Game.Platform;
using Skarnvale.Game.Services;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Tests.Services.Prompts;

/// <summary>The star screen, the having-fun answers and what each sends to analytics, on the real templates.</summary>
[Collection("Game statics")]
public sealed class RatingScreenTests : IDisposable
{
    private readonly PromptFixture fx = new();

    public void Dispose() => fx.Dispose();

    private UiText Label => fx.Prompt.Transform.Find("RateScreen/Panel/Label")!.SceneObject.GetComponent<UiText>()!;
    private float StarAlpha(int star) => fx.Prompt.Transform.Find($"RateScreen/Panel/Star{star}/Fill")!.SceneObject.GetComponent<UiImage>()!.colour.A;
    private bool SubmitShown => fx.Prompt.Transform.Find("RateScreen/Panel/Submit")!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(0, "[FFFFFF]Tap a star to select your rating![-]", "Tap a star to select your rating!", "FFFFFF")]
    [InlineData(1, "[FF0000]Terrible, I hated it![-]", "Terrible, I hated it!", "FF0000")]
    [InlineData(2, "[FF6600]Bad.. Not fun at all![-]", "Bad.. Not fun at all!", "FF6600")]
    [InlineData(3, "[FFAA00]Meh.. Not good.[-]", "Meh.. Not good.", "FFAA00")]
    [InlineData(4, "[AAFF00]Hmm.. This game is ok![-]", "Hmm.. This game is ok!", "AAFF00")]
    [InlineData(5, "[00FF00]This game is good![-]", "This game is good!", "00FF00")]
    public void EachStarCountHasItsLabelLitStarsAndSubmit(int stars, string marked, string shown, string colour)
    {
        fx.Manager.ShowRateScreen();
        // Starts from five lit stars, so that a lower count has to dim stars again and zero has to
        // hide the submit button.
        fx.Manager.SetStarLevel(5);
        fx.Manager.SetStarLevel(stars);
        // The manager keeps the text with its colour mark, while the label shows it without the
        // mark and takes the colour from it.
        Assert.Equal(marked, fx.Manager.ratingLabelText);
        Assert.Equal(shown, Label.text);
        Assert.Equal(colour, Hex(Label.colour));
        // With 2 stars, fills 1 and 2 have alpha 1 and fills 3 to 5 have 0.65.
        for (int i = 1; i <= 5; i++) Assert.Equal(i <= stars ? 1f : 0.65f, StarAlpha(i), 3);
        Assert.Equal(stars > 0, SubmitShown);
        Assert.Equal(stars, fx.Manager.activeSelectedRateStars);
    }

    /// <summary>
    /// Rounds instead of cutting off, so a channel stored as a float near 102/255 still gives 102,
    /// which is 66 in hex.
    /// </summary>
    private static string Hex(Runtime.Mathematics.Colour c) =>
        $"{(int)Math.Round(c.R * 255):X2}{(int)Math.Round(c.G * 255):X2}{(int)Math.Round(c.B * 255):X2}";

    [Fact]
    public void AStarCountOutsideTheTableLeavesTheLabel()
    {
        fx.Manager.ShowRateScreen();
        fx.Manager.SetStarLevel(2);
        // There is no label for 7, so the text and the submit button from the 2-star choice have
        // to stay.
        fx.Manager.SetStarLevel(7);
        Assert.Equal(RatingPopupManager.StarLabels[2], fx.Manager.ratingLabelText);
        Assert.True(SubmitShown);
    }

    /// <summary>
    /// The line runs between 3 and 4 stars: 3 sends only the submit event, while 4 also sends the
    /// accept event and starts the review flow.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { "rating_submit=3_stars" }, false)]
    [InlineData(false, 4, new[] { "rating_submit=4_stars", "open_gplay_rate=4_stars_accept" }, true)]
    [InlineData(true, 1, new[] { "rating_submit=repeat_1_stars" }, false)]
    [InlineData(true, 4, new[] { "rating_submit=repeat_4_stars", "open_gplay_rate=repeat_4_stars_accept" }, true)]
    [InlineData(true, 5, new[] { "rating_submit=repeat_5_stars", "open_gplay_rate=repeat_5_stars_accept" }, true)]
    public void SubmittingSendsTheValueTextsAndOnlyHighRatingsGoOnToRate(bool repeat, int stars, string[] events, bool reviewFlow)
    {
        if (repeat) fx.Manager.ShowRateScreenRepeat();
        else fx.Manager.ShowRateScreen();
        Assert.True(fx.Prompt.Transform.Find("RateScreen")!.SceneObject.ActiveSelf);
        fx.Manager.SetStarLevel(stars);
        fx.Manager.SubmitRating();
        fx.Tick(3);
        Assert.Equal(events, PromptFixture.RatingEvents());
        Assert.False(fx.Manager.isVisible);
        Assert.False(fx.Prompt.Transform.Find("RateScreen")!.SceneObject.ActiveSelf);
        // The lock is up while the review flow runs, so it tells whether the rating went on.
        Assert.Equal(reviewFlow, fx.ClickLock.isVisible);
    }

    [Theory]
    [InlineData(false, "open_gplay_rate=2_stars_decline")]
    [InlineData(true, "open_gplay_rate=repeat_2_stars_decline")]
    public void RatingLaterSendsTheDeclineAndHides(bool repeat, string sent)
    {
        if (repeat) fx.Manager.ShowRateScreenRepeat();
        else fx.Manager.ShowRateScreen();
        // The stars chosen so far go into the decline value, though they are not submitted and no
        // rating_submit event is sent.
        fx.Manager.SetStarLevel(2);
        fx.Manager.RateLater();
        fx.Tick(3);
        Assert.Equal([sent], PromptFixture.RatingEvents());
        Assert.False(fx.Manager.isVisible);
        Assert.False(fx.ClickLock.isVisible);
    }

    [Theory]
    [InlineData("IsFunYesClick", "yes", "is_having_fun", "First time the player is asked if they're having fun", "yes")]
    [InlineData("IsFunNoClick", "no", "is_having_fun", "First time the player is asked if they're having fun", "no")]
    [InlineData("IsFunYesClickRepeat", "repeated_yes", "is_having_fun_repeat", "Second time the player is asked if they're having fun", "yes")]
    [InlineData("IsFunNoClickRepeat", "repeated_no", "is_having_fun_repeat", "Second time the player is asked if they're having fun", "no")]
    public void HavingFunAnswersGoToAnalyticsAndTheSocialNetwork(string answer, string value, string contentId, string description, string selection)
    {
        // Called by name because inline data can hold only constants. The method has to stay
        // public and without parameters; a rename compiles and fails only here.
        typeof(RatingPopupManager).GetMethod(answer)!.Invoke(fx.Manager, null);
        fx.Tick(3);
        Assert.Equal(["is_fun=" + value], PromptFixture.RatingEvents());
        Assert.Equal(value, ServicePlatform.EventLog.UserProperties()["having_fun"]);
        // The social event has the same name as the analytics event, so the log is first narrowed
        // to its own kind. There must be just one.
        var social = Assert.Single(ServicesFixture.Sent("social_event"), e => e.Name == RatingPopupManager.EventName);
        Assert.Equal(contentId, social["fb_content_id"]);
        Assert.Equal(description, social["fb_description"]);
        Assert.Equal(selection, social["selection"]);
    }

    [Fact]
    public void TheStarScreenAsksForTheReviewInformationOnlyOnGooglePlay()
    {
        fx.Manager.ShowRateScreen();
        fx.UntilReviewInfoSettles();
        Assert.True(fx.Manager.isAndroidReviewPromptReadyToShow);

        // This fixture's constructor resets the game statics, so from here on the first fixture's
        // Manager would return the new instance. Use only the amazon fixture below this line.
        using var amazon = new PromptFixture("amazon");
        amazon.Manager.ShowRateScreen();
        // Returns as well when no request was made, since it waits only for nothing to be pending.
        amazon.UntilReviewInfoSettles();
        Assert.False(amazon.Manager.isAndroidReviewPromptReadyToShow);
    }
}
