/*
 * Checks which links may be opened, asking the policy directly and then through a recording
 * opener, so that the rule and its enforcement in Open are held to the same table.
 */
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Runtime.Tests.Platform;

public class UrlPolicyTests
{
    /// <summary>
    /// The scheme decides, whatever its letter case: web and app store schemes pass, while other
    /// schemes, bare paths, shell text and the empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/page", true)]
    [InlineData("https://play.google.com/store/apps/details?id=com.tarvex.Skarnvale", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("market://details?id=com.tarvex.Skarnvale", true)]
    [InlineData("amzn://apps/android?p=com.tarvex.Skarnvale", true)]
    [InlineData("samsungapps://ProductDetail/com.tarvex.Skarnvale", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("$(reboot)", false)]
    [InlineData("relative/page.html", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreLinksAreAllowed(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        var recorder = new RecordingUrlOpener();
        Assert.Equal(allowed, recorder.Open(url));
        // A refused link must leave no record, not merely return false.
        Assert.Equal(allowed ? 1 : 0, recorder.Opened.Count);
    }
}
