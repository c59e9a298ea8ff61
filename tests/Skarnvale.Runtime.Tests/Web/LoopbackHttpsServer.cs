/*
 * Serves canned HTTPS responses to client code under test, over a real socket and TLS handshake.
 * The constructor starts listening and launches AcceptLoop, which hands each connection to Serve;
 * that reads the request head, looks up the path in the routes and lets the route write the reply.
 * Tests register routes with Answer, build addresses with Url and can recognise the certificate by
 * Thumbprint. DisposeAsync ends the loop before releasing what it uses.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Skarnvale.Runtime.Tests.Web;

/// <summary>
/// A real HTTPS server on 127.0.0.1 with a self-signed certificate made for the run. Each path answers
/// with the route registered for it (404 otherwise); one request per connection.
/// </summary>
public sealed class LoopbackHttpsServer : IAsyncDisposable
{
    /// <summary>
    /// A route writes the whole response, status line included, so it can also stall or send
    /// malformed data. It should observe the token, which is cancelled on disposal.
    /// </summary>
    public delegate Task Route(Stream connection, CancellationToken stop);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. Url reads the real
    /// number, known only after Start.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 certificate = CreateCertificate();
    private readonly Dictionary<string, Route> routes = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public LoopbackHttpsServer()
    {
        listener.Start();
        accepting = AcceptLoop();
    }

    public string Thumbprint => certificate.GetCertHashString(HashAlgorithmName.SHA256);

    public string Url(string path) => $"https://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// The path must match the request target exactly, query included. Registering it again
    /// replaces the route.
    /// </summary>
    public void Answer(string path, Route route) => routes[path] = route;

    public void Answer(string path, int status, byte[] body, string contentType = "application/octet-stream") =>
        Answer(path, (s, c) => WriteResponse(s, status, body, contentType, c));

    public void Answer(string path, string text) => Answer(path, 200, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public static async Task WriteResponse(Stream stream, int status, byte[] body, string contentType, CancellationToken cancel)
    {
        // The length counts bytes, not characters, and tells the client where the body ends.
        string head = $"HTTP/1.1 {status} {(HttpStatusCode)status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener ends the wait with one of these
            // exceptions, which here means a normal shutdown.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a slow route does not hold up the next connection. Serve handles the
            // expected client failures itself.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = certificate }, stop.Token);
                string path = await ReadRequestPath(tls, stop.Token);
                if (routes.TryGetValue(path, out var route)) await route(tls, stop.Token);
                else await WriteResponse(tls, 404, "no such page"u8.ToArray(), "text/plain", stop.Token);
                await tls.FlushAsync(stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The client gave up (timeout, refused certificate, size limit): nothing to answer.
            }
        }
    }

    private static async Task<string> ReadRequestPath(Stream stream, CancellationToken cancel)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Reading single bytes stops exactly after the blank line, leaving a request body
            // unread for the route. Zero bytes means the client closed early.
            if (await stream.ReadAsync(one, cancel) == 0) throw new IOException("The client closed the connection.");
            head.Append((char)one[0]);
        }
        // "GET /a?x=1 HTTP/1.1" splits at spaces into the method, then "/a?x=1", which is
        // returned.
        return head.ToString().Split(' ')[1];
    }

    private static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=skarnvale-test", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        // Starting five minutes back tolerates small clock differences; the certificate expires an
        // hour after creation.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // Round-trip through PFX so the private key is usable by the TLS layer on every system.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: cancelling and stopping release the pending accept, and only once the
        // loop has finished can the token source it reads be disposed.
        stop.Cancel();
        listener.Stop();
        await accepting;
        certificate.Dispose();
        stop.Dispose();
    }
}
