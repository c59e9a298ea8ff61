using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using Skarnvale.Runtime.Frame;

namespace Skarnvale.Runtime.Web;

/// <summary>The game's one way to the web: a shared <see cref="HttpClient"/>, the responders asked first, and the limits.</summary>
public sealed class WebConnection : IDisposable
{
    private readonly Lazy<HttpClient> client;

    public WebConnection(WebSettings? settings = null)
    {
        Settings = settings ?? new WebSettings();
        // Made on first use: runs that never go online build no handler.
        client = new Lazy<HttpClient>(() => CreateClient(Settings.PinnedCertificateSha256));
    }

    public WebSettings Settings { get; }

    public NetworkReachability Reachability => Settings.Reachability ?? NetworkReachabilityDetector.Detect();

    internal HttpClient Client => client.Value;

    /// <summary>Starts a GET of <paramref name="url"/>; its result arrives through <paramref name="deliverTo"/> (the main thread).</summary>
    public WebRequest Get(string url, MainThreadQueue deliverTo)
    {
        var request = new WebRequest(url);
        request.Start(this, deliverTo);
        return request;
    }

    public void Dispose()
    {
        if (client.IsValueCreated) client.Value.Dispose();
    }

    private static HttpClient CreateClient(string? pinnedSha256)
    {
        var handler = new HttpClientHandler { AutomaticDecompression = DecompressionMethods.All };
        if (pinnedSha256 != null)
        {
            string pinned = pinnedSha256.Replace(":", "").ToUpperInvariant();
            handler.ServerCertificateCustomValidationCallback = (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None
                || (certificate != null && certificate.GetCertHashString(HashAlgorithmName.SHA256) == pinned);
        }
        // Each request carries its own deadline that also covers reading the body.
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Skarnvale/1.0");
        return http;
    }
}
