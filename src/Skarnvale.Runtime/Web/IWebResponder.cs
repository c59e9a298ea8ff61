namespace Skarnvale.Runtime.Web;

/// <summary>
/// Answers some requests without the network (bundled content, tests). The request layer asks each
/// responder in turn before it goes out; the first answer wins. Called on a worker thread.
/// </summary>
public interface IWebResponder
{
    /// <summary>The answer for <paramref name="url"/>, or null to let the request go to the network.</summary>
    WebResponse? Respond(Uri url);
}

/// <summary>An answer given without the network.</summary>
public sealed record WebResponse(int StatusCode, byte[] Body, string? Error = null)
{
    public static WebResponse Ok(byte[] body) => new(200, body);
    public static WebResponse Refused(int statusCode, string error) => new(statusCode, Array.Empty<byte>(), error);
}
