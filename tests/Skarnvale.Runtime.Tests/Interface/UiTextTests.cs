/*
 * Checks that UiText gives the same characters whether they were set as a string or written into
 * its buffer, and that reading them back as a string makes no new one without need. Each test sets
 * a label and compares Chars or text.
 */
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Runtime.Tests.Interface;

/// <summary>A text shown from its own buffer and as a string read the same, whichever was set last.</summary>
public sealed class UiTextTests
{
    [Fact]
    public void The_last_text_set_either_way_is_shown_and_read()
    {
        var label = new UiText { text = "ready" };
        label.SetText("0:01.5");
        Assert.Equal("0:01.5", label.Chars.ToString());
        Assert.Equal("0:01.5", label.text);
        label.SetText("0:01.6");
        label.text = "done";
        Assert.Equal("done", label.Chars.ToString());
        label.SetText("0:01.7");
        Assert.Equal("0:01.7", label.text);
        label.SetText("a longer text than the buffer first made room for");
        Assert.Equal("a longer text than the buffer first made room for", label.text);
    }

    [Theory]
    [InlineData("ALT ", 120, " m", "ALT 120 m")]
    [InlineData("", -7, " km/h", "-7 km/h")]
    [InlineData("", int.MinValue, "", "-2147483648")]
    public void A_labelled_number_reads_as_written(string before, int number, string after, string shown)
    {
        var label = new UiText();
        label.SetText(before, number, after);
        Assert.Equal(shown, label.text);
    }

    [Fact]
    public void Writing_the_same_characters_again_keeps_the_string_read_before()
    {
        var label = new UiText();
        label.SetText("0:42.0");
        string first = label.text;
        label.SetText("0:42.0");
        // Same compares references: equal characters in a new string would not pass.
        Assert.Same(first, label.text);
    }
}
