using System.Net.Http.Headers;
using System.Text;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Runtime.Web;

/// <summary>
/// A GET request, running off the main thread; yield it from a routine to wait for it. The results
/// appear all at once on the main thread, when <see cref="AsyncOperation.IsDone"/> turns true and
/// <see cref="AsyncOperation.Completed"/> fires. A failed request has an <see cref="Error"/>; an answer
/// with an error status keeps its status code and body.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    internal WebRequest(string url) => Url = url;

    /// <summary>Starts a GET through the engine's web connection, delivered to its main thread.</summary>
    public static WebRequest Get(Engine engine, string url) => engine.Services.Web.Get(url, engine.MainThread);

    public string Url { get; }

    /// <summary>The HTTP status, or 0 when no answer came (refused link, network failure, timeout).</summary>
    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as text (the charset the server named, UTF-8 otherwise).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed; null when it succeeded.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error == null;

    /// <summary>Decodes the body as an image. Throws <see cref="InvalidDataException"/> for anything that is not a usable image.</summary>
    public ImageData DecodeImage(int maxWidth = WebImage.DefaultMaxSize, int maxHeight = WebImage.DefaultMaxSize) =>
        WebImage.Decode(Bytes, maxWidth, maxHeight);

    internal void Start(WebConnection connection, MainThreadQueue deliverTo) =>
        _ = Task.Run(async () =>
        {
            var outcome = await Fetch(connection).ConfigureAwait(false);
            deliverTo.Post(() =>
            {
                (StatusCode, Bytes, Text, Error) = outcome;
                Complete();
            });
        });

    private async Task<(int status, byte[] body, string text, string? error)> Fetch(WebConnection connection)
    {
        var settings = connection.Settings;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return (0, Array.Empty<byte>(), "", $"Only http and https links can be fetched: {Url}");
        try
        {
            foreach (var responder in settings.Responders)
                if (responder.Respond(uri) is { } answer)
                    return answer.Body.LongLength > settings.MaxBytes
                        ? (answer.StatusCode, Array.Empty<byte>(), "", TooLarge(answer.Body.LongLength, settings.MaxBytes))
                        : (answer.StatusCode, answer.Body, Decode(answer.Body, null), answer.Error);

            using var deadline = new CancellationTokenSource(settings.Timeout);
            try
            {
                using var response = await connection.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (response.Content.Headers.ContentLength is long declared && declared > settings.MaxBytes)
                    return (status, Array.Empty<byte>(), "", TooLarge(declared, settings.MaxBytes));
                var body = await ReadLimited(response.Content, settings.MaxBytes, deadline.Token).ConfigureAwait(false);
                if (body == null) return (status, Array.Empty<byte>(), "", TooLarge(null, settings.MaxBytes));
                string? error = response.IsSuccessStatusCode ? null : $"HTTP {status} ({response.ReasonPhrase}) for {Url}";
                return (status, body, Decode(body, response.Content.Headers.ContentType), error);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                return (0, Array.Empty<byte>(), "", $"Timed out after {settings.Timeout.TotalSeconds:0.#} s: {Url}");
            }
        }
        catch (Exception e)
        {
            // This runs on a worker thread: whatever goes wrong must still end the request with an error.
            var reason = e.InnerException != null ? $"{e.Message} ({e.InnerException.Message})" : e.Message;
            return (0, Array.Empty<byte>(), "", $"Request failed for {Url}: {reason}");
        }
    }

    /// <summary>The whole body, or null once it passes <paramref name="maxBytes"/> (the rest is never read).</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string TooLarge(long? size, long maxBytes) =>
        $"The answer is {(size is long s ? $"{s} bytes" : "larger than that")}; at most {maxBytes} bytes are accepted.";

    private static string Decode(byte[] body, MediaTypeHeaderValue? type)
    {
        var encoding = Encoding.UTF8;
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        // A byte-order mark is not part of the text.
        var preamble = encoding.GetPreamble();
        int skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }
}
