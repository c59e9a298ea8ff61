/*
 * Runs web requests end to end against a local HTTPS server, or against responders that answer in
 * its place. A typical test registers an answer on the server, makes an engine that pins the
 * server's certificate, starts a request and calls Finish. Finish keeps ticking the engine,
 * because a result only becomes visible to the caller during a frame. Failures of the request are
 * read from its Error and StatusCode afterwards rather than caught as exceptions.
 */
using System.Collections;
using System.Text;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Runtime.Tests.Web;

public class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so answers registered by one
    /// test cannot reach another.
    /// </summary>
    private readonly LoopbackHttpsServer server = new();

    public Task InitializeAsync() => Task.CompletedTask;
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The copy made by "with" leaves the caller's settings untouched and replaces any pin in them.
    /// Without the pin the server's certificate would be refused, as the certificate test below
    /// shows.
    /// </summary>
    private Engine MakeEngine(WebSettings? settings = null) => new(services: new EngineServices
    {
        Web = new WebConnection((settings ?? new WebSettings()) with { PinnedCertificateSha256 = server.Thumbprint }),
    });

    /// <summary>Runs frames until the request is done, as the game would while it waits.</summary>
    private static async Task Finish(Engine engine, WebRequest request)
    {
        // The limit is in real time, not frames, and turns a request that hangs into a failure
        // that names its address.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{request.Url} never finished");
            // The pause gives the network work time to proceed; the tick after it delivers
            // whatever has finished.
            await Task.Delay(5);
            engine.Tick(1 / 60f);
        }
    }

    /// <summary>
    /// Request is stored before the routine yields, so the test can wait on it from outside. Seen
    /// stays null until the routine has resumed.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? Seen;
        public WebRequest? Request;

        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(Engine, url);
            yield return Request;
            Seen = Request.Text;
        }
    }

    [Fact]
    public async Task ARoutineWaitsForTheTextAndCompletionComesOnTheMainThread()
    {
        server.Answer("/feed.json", "{\"slots\": \"é\"}");
        using var engine = MakeEngine();
        var fetcher = SceneObject.Create(engine, "fetcher").AddComponent<Fetcher>();
        engine.Tick(0f);

        fetcher.StartRoutine(fetcher.Fetch(server.Url("/feed.json")));
        var request = WebRequest.Get(engine, server.Url("/feed.json"));
        // Null means the event was never raised, which fails the assertion just as a call on the
        // wrong thread does. No frame runs between creating the request and subscribing, so the
        // completion cannot be missed.
        bool? completedOnMainThread = null;
        request.Completed += _ => completedOnMainThread = engine.IsMainThread && request.IsDone;
        await Finish(engine, request);
        // The routine's own request runs alongside; it resumes in the frame after its request is done.
        await Finish(engine, fetcher.Request!);
        engine.Tick(1 / 60f);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"slots\": \"é\"}", request.Text);
        Assert.True(completedOnMainThread);
        Assert.Equal("{\"slots\": \"é\"}", fetcher.Seen);
    }

    [Fact]
    public async Task BinaryBodiesArriveByteForByte()
    {
        // The cast keeps the low eight bits, so i = 37 gives 259 - 256 = 3. As 7 is odd, the
        // pattern passes through all 256 byte values before it repeats, which makes most lost or
        // shifted pieces visible.
        var body = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        server.Answer("/blob", 200, body);
        using var engine = MakeEngine();
        var request = WebRequest.Get(engine, server.Url("/blob"));
        await Finish(engine, request);
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, request.Bytes);
    }

    [Fact]
    public async Task AnErrorStatusKeepsItsCodeAndBody()
    {
        using var engine = MakeEngine();
        // No answer is registered for this path, so the server's own 404 page comes back.
        var request = WebRequest.Get(engine, server.Url("/missing.json"));
        await Finish(engine, request);
        Assert.False(request.Succeeded);
        Assert.Equal(404, request.StatusCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public async Task ASlowServerTimesOut()
    {
        // The handler would wait 20 seconds, less than the 30 that Finish allows, so the error
        // text is what proves that the 300 ms timeout ended the request.
        server.Answer("/slow", async (_, stop) => await Task.Delay(TimeSpan.FromSeconds(20), stop));
        using var engine = MakeEngine(new WebSettings { Timeout = TimeSpan.FromMilliseconds(300) });
        var request = WebRequest.Get(engine, server.Url("/slow"));
        await Finish(engine, request);
        // Zero stands for no HTTP status received, unlike the 404 case above.
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Timed out after 0.3 s", request.Error);
    }

    /// <summary>
    /// The limit is inclusive: 4096 bytes pass and 4097 do not. Both ways of sending are tried
    /// because a streamed answer announces no size, so its excess shows only as the bytes arrive.
    /// </summary>
    [Theory]
    [InlineData("declared", 4097, false)]
    [InlineData("streamed", 4097, false)]
    [InlineData("declared", 4096, true)]
    [InlineData("streamed", 4096, true)]
    public async Task AnswersLargerThanTheLimitAreRefused(string kind, int size, bool accepted)
    {
        var body = new byte[size];
        server.Answer("/big", kind == "declared"
            ? (s, c) => LoopbackHttpsServer.WriteResponse(s, 200, body, "application/octet-stream", c)
            : async (s, c) =>
            {
                // No length given: the body ends when the connection closes.
                await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), c);
                // For 4097 bytes this sends eight full pieces and then a single byte; Math.Min
                // keeps that last slice inside the array.
                for (int i = 0; i < size; i += 512) await s.WriteAsync(body.AsMemory(i, Math.Min(512, size - i)), c);
            });
        using var engine = MakeEngine(new WebSettings { MaxBytes = 4096 });
        var request = WebRequest.Get(engine, server.Url("/big"));
        await Finish(engine, request);
        Assert.Equal(accepted, request.Succeeded);
        if (accepted) Assert.Equal(size, request.Bytes.Length);
        else
        {
            Assert.Contains("at most 4096 bytes are accepted", request.Error);
            Assert.Empty(request.Bytes);
        }
    }

    /// <summary>
    /// With null there is no pin at all; "00AA" is two bytes and cannot equal a 32-byte SHA-256
    /// hash.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("00AA")]
    public async Task AServerCertificateThatIsNeitherTrustedNorPinnedIsRefused(string? pin)
    {
        server.Answer("/feed.json", "secret");
        // MakeEngine is avoided here because it would put in the matching pin.
        using var engine = new Engine(services: new EngineServices { Web = new WebConnection(new WebSettings { PinnedCertificateSha256 = pin }) });
        var request = WebRequest.Get(engine, server.Url("/feed.json"));
        await Finish(engine, request);
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Request failed", request.Error);
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// Covers two foreign schemes and text that is no address. The refusal arrives as the request's
    /// error, so Get itself must not throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/x")]
    [InlineData("not a link")]
    public async Task OnlyWebLinksAreFetched(string url)
    {
        using var engine = MakeEngine();
        var request = WebRequest.Get(engine, url);
        await Finish(engine, request);
        Assert.StartsWith("Only http and https", request.Error);
    }

    /// <summary>
    /// Answers for one host only; null passes the address on to the network. Asked counts those
    /// passed-on calls too, and the interlocked increment keeps it right if calls come from
    /// different threads.
    /// </summary>
    private sealed class FixedResponder(string host, string text) : IWebResponder
    {
        public int Asked;

        public WebResponse? Respond(Uri url)
        {
            Interlocked.Increment(ref Asked);
            return url.Host == host ? WebResponse.Ok(Encoding.UTF8.GetBytes(text)) : null;
        }
    }

    private sealed class BrokenResponder : IWebResponder
    {
        public WebResponse? Respond(Uri url) => throw new InvalidOperationException("responder broke");
    }

    [Fact]
    public async Task RespondersAnswerFirstAndTheResultStillWaitsForTheNextFrame()
    {
        server.Answer("/live", "from the network");
        var responder = new FixedResponder("offline.example", "bundled");
        using var engine = MakeEngine(new WebSettings { Responders = [responder] });

        var bundled = WebRequest.Get(engine, "https://offline.example/ad/feed.json");
        // Waits without ticking until a result is queued for the main thread. This makes the next
        // assertion meaningful: the answer is ready, yet the request must not be done before the
        // frame runs.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (engine.MainThread.Count == 0 && DateTime.UtcNow < deadline) await Task.Delay(5);
        Assert.False(bundled.IsDone);
        engine.Tick(1 / 60f);
        Assert.True(bundled.IsDone);
        Assert.Equal("bundled", bundled.Text);

        var live = WebRequest.Get(engine, server.Url("/live"));
        await Finish(engine, live);
        Assert.Equal("from the network", live.Text);
        // Asked once for the bundled address and once for the live one, which it declined.
        Assert.Equal(2, responder.Asked);
    }

    [Fact]
    public async Task AFailingResponderEndsTheRequestWithAnError()
    {
        using var engine = MakeEngine(new WebSettings { Responders = [new BrokenResponder()] });
        var request = WebRequest.Get(engine, server.Url("/anything"));
        await Finish(engine, request);
        Assert.Contains("responder broke", request.Error);
    }

    [Fact]
    public async Task ADownloadedImageDecodes()
    {
        server.Answer("/IAS_1.png", 200, TinyPng.Encode(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255)), "image/png");
        using var engine = MakeEngine();
        var request = WebRequest.Get(engine, server.Url("/IAS_1.png"));
        await Finish(engine, request);
        var image = request.DecodeImage();
        Assert.Equal((3, 2), (image.Width, image.Height));
        // The last pixel, x = 2 and y = 1, starts at byte (1 × 3 + 2) × 4 = 20; its red is 2 × 100
        // and its green 1 × 200.
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, image.Rgba[(((1 * 3) + 2) * 4)..(((1 * 3) + 2) * 4 + 4)]);
    }
}
