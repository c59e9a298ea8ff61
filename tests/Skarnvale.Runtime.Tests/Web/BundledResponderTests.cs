/*
 * Tests the responder that answers web requests from files shipped in a folder, one subfolder per
 * host. Respond has three outcomes: null for requests it does not handle, a 200 answer with the
 * file's bytes, or a failed answer with an empty body and an Error. The constructor lays out the
 * files before creating the responder.
 */
using System.Text;
using Skarnvale.Runtime.Tests.Storage;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Runtime.Tests.Web;

public class BundledResponderTests : IDisposable
{
    private readonly SettingsFolder folder = new();
    private readonly BundledResponder responder;

    public BundledResponderTests()
    {
        Write("offline/promo.example/ad/feed.json", "feed");
        Write("offline/promo.example/img/a b.png", "image");
        // This host has a folder but is not in the list below, and "secret.txt" lies one level
        // above the bundle. Both are real files, so a wrongly served path would show its text.
        // "cdn.example" is the reverse: listed, without a folder.
        Write("offline/other.example/private.txt", "other host's file");
        Write("secret.txt", "outside the bundle");
        responder = new BundledResponder(Path.Combine(folder.Path, "offline"), ["promo.example", "cdn.example"]);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(folder.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Host case and the query are ignored, and %20 is decoded to match "a b.png". A folder such as
    /// "/ad" counts as not found.
    /// </summary>
    [Theory]
    [InlineData("https://promo.example/ad/feed.json", 200, "feed")]
    [InlineData("http://PROMO.example/ad/feed.json?v=12", 200, "feed")]
    [InlineData("https://promo.example/img/a%20b.png", 200, "image")]
    [InlineData("https://promo.example/ad/other.json", 404, "")]
    [InlineData("https://promo.example/", 404, "")]
    [InlineData("https://cdn.example/ad/feed.json", 404, "")]
    [InlineData("https://promo.example/ad", 404, "")]
    public void ListedHostsAreAnsweredFromTheirFolder(string url, int status, string text)
    {
        var answer = responder.Respond(new Uri(url));
        Assert.NotNull(answer);
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(text, Encoding.UTF8.GetString(answer.Body));
        Assert.Equal(status == 200, answer.Error == null);
    }

    [Theory]
    [InlineData("https://other.example/private.txt")]
    [InlineData("https://example.com/ad/feed.json")]
    [InlineData("ftp://promo.example/ad/feed.json")]
    public void OtherHostsAndSchemesGoToTheNetwork(string url) => Assert.Null(responder.Respond(new Uri(url)));

    /// <summary>
    /// Uri collapses a plain ".." itself, but an encoded slash reaches the responder. Decoded,
    /// "..%2f..%2fsecret.txt" climbs from offline/promo.example to the real secret.txt.
    /// </summary>
    [Theory]
    [InlineData("https://promo.example/../secret.txt")]
    [InlineData("https://promo.example/..%2f..%2fsecret.txt")]
    [InlineData("https://promo.example/..%2F..%2Fsecret.txt")]
    [InlineData("https://promo.example/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("https://promo.example/..%5c..%5csecret.txt")]
    [InlineData("https://promo.example/ad/..%2f..%2fother.example%2fprivate.txt")]
    [InlineData("https://promo.example/%2fetc%2fpasswd")]
    [InlineData("https://promo.example/C:%5cWindows%5cwin.ini")]
    public void PathsThatLeaveTheHostsFolderAreRefused(string url)
    {
        var answer = responder.Respond(new Uri(url));
        // Null would send the request to the network, so a refusal has to be an answer.
        Assert.NotNull(answer);
        Assert.NotEqual(200, answer.StatusCode);
        Assert.Empty(answer.Body);
        Assert.NotNull(answer.Error);
    }
}
