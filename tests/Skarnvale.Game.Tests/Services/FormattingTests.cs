/*
 * Pins down FirebaseAnalyticsManager.FixFormatting: which characters it replaces, how long each
 * kind of text may be and where a cut may fall. The method is static and works from the text and
 * its FormatType alone, so the tests call it directly without a fixture. Only the culture test
 * touches shared state, and it puts that back.
 */
using System.Globalization;
using Skarnvale.Game.Analytics;

namespace Skarnvale.Game.Tests.Services;

/// <summary>How the analytics facade brings names and values to the service's rules.</summary>
public class FormattingTests
{
    /// <summary>
    /// Spaces, points and brackets each become one underscore, so the space and bracket in "Popup
    /// (v2.0)" give two. Letters are lower-cased, other signs and line breaks stay, and null gives
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("Rating Popup (v2.0)", FormatType.EventName, "rating_popup__v2_0_")]
    [InlineData("ias_click", FormatType.EventName, "ias_click")]
    [InlineData("com.tarvex.game(main)", FormatType.EventParameterName, "com_tarvex_game_main_")]
    [InlineData("A B", FormatType.UserPropertyName, "a_b")]
    [InlineData("Ünïcode-Name!?", FormatType.EventName, "ünïcode-name!?")]
    [InlineData("line\nbreak\ttab", FormatType.EventName, "line\nbreak\ttab")]
    [InlineData("", FormatType.EventName, "")]
    [InlineData(null, FormatType.UserPropertyValue, "")]
    public void FormatsAsTheServiceWants(string? input, FormatType type, string expected) =>
        Assert.Equal(expected, FirebaseAnalyticsManager.FixFormatting(input, type));

    /// <summary>
    /// Text within its limit passes whole, as the 30-letter property value does. A kind outside the
    /// enum, here 99, gets the 24 of a user property name.
    /// </summary>
    [Theory]
    [InlineData(FormatType.EventName, 50, 40)]
    [InlineData(FormatType.EventParameterName, 41, 40)]
    [InlineData(FormatType.EventParameterValue, 150, 100)]
    [InlineData(FormatType.UserPropertyName, 25, 24)]
    [InlineData(FormatType.UserPropertyValue, 30, 30)]
    [InlineData(FormatType.UserPropertyValue, 40, 36)]
    [InlineData((FormatType)99, 30, 24)]
    public void CutsToTheLimitOfItsKind(FormatType type, int length, int expected)
    {
        // The input has only lower-case letters, so nothing but the cut can change it and the
        // result must be its beginning.
        string input = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        string result = FirebaseAnalyticsManager.FixFormatting(input, type);
        Assert.Equal(expected, result.Length);
        Assert.StartsWith(result, input);
    }

    /// <summary>
    /// With a limit of 40, 39 letters leave room for half an emoji, so it is dropped whole and 39
    /// remain. After 38 letters the first emoji ends exactly at 40 and stays.
    /// </summary>
    [Theory]
    [InlineData(FormatType.EventName, 39, 39)]
    [InlineData(FormatType.EventName, 38, 40)]
    [InlineData(FormatType.UserPropertyName, 23, 23)]
    public void TheCutNeverSplitsACharacter(FormatType type, int lettersBefore, int expected)
    {
        // An emoji is two UTF-16 halves; here the limit falls between them or just after.
        string input = new string('a', lettersBefore) + "😀😀";
        string result = FirebaseAnalyticsManager.FixFormatting(input, type);

        Assert.Equal(expected, result.Length);
        Assert.False(char.IsHighSurrogate(result[^1]));
        Assert.StartsWith(result, input, StringComparison.Ordinal);
    }

    /// <summary>
    /// A second pass must change nothing, so text that was already formatted can go through again
    /// without harm.
    /// </summary>
    [Theory]
    [InlineData("Rating Popup (v2.0)")]
    [InlineData("  (( .. ))  ")]
    [InlineData("😀 an emoji at the cut 😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("MIXED Case.With.Points and (Brackets) that run on and on past any limit at all")]
    public void FormattingIsStable(string input)
    {
        foreach (var type in Enum.GetValues<FormatType>())
        {
            string once = FirebaseAnalyticsManager.FixFormatting(input, type);
            Assert.Equal(once, FirebaseAnalyticsManager.FixFormatting(once, type));
        }
    }

    [Fact]
    public void LowerCasingIgnoresTheCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Turkish lower-cases "I" to a dotless "ı", so a conversion that followed the culture
            // would not give "title_id".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
            Assert.Equal("title_id", FirebaseAnalyticsManager.FixFormatting("TITLE ID", FormatType.EventName));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
