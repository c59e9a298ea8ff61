using System.Diagnostics;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

/// <summary>A game killed in the middle of writing its settings finds, on restart, each value either as it was or as written.</summary>
public class KilledWriterTests : IDisposable
{
    private readonly SettingsFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    /// <summary>Runs the writer until it has acknowledged at least <paramref name="writes"/> more writes, kills it, returns the last acknowledged number.</summary>
    private async Task<int> RunAndKill(int writes, int extraMilliseconds)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "exec", typeof(TestProcessEntry).Assembly.Location, TestProcessEntry.SettingsWriter, folder.Path })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        try
        {
            var stderr = child.StandardError.ReadToEndAsync();
            int seen = 0, acknowledged = 0;
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (seen < writes)
            {
                string? line = await child.StandardOutput.ReadLineAsync(deadline.Token);
                if (line == null) Assert.Fail($"The writer stopped early: {await stderr}");
                acknowledged = int.Parse(line);
                seen++;
            }
            await Task.Delay(extraMilliseconds);
            child.Kill(entireProcessTree: true);
            // Everything printed before the kill is a write that had returned.
            while (await child.StandardOutput.ReadLineAsync(deadline.Token) is { } line) acknowledged = int.Parse(line);
            await child.WaitForExitAsync(deadline.Token);
            return acknowledged;
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task EachKillLeavesTheLastAcknowledgedWriteOrTheOneInFlight()
    {
        int previous = 0;
        foreach (int delay in new[] { 0, 3, 17 })
        {
            int acknowledged = await RunAndKill(writes: 20, extraMilliseconds: delay);
            Assert.True(acknowledged > previous);
            using (var settings = new SqliteSettings(folder.Path))
            {
                Assert.Null(settings.DamagedFileMovedTo);
                int counter = settings.GetInt("counter", -1);
                string payload = settings.GetString("payload");
                int payloadNumber = int.Parse(payload[..payload.IndexOf('|')]);

                Assert.InRange(counter, acknowledged, acknowledged + 1);
                // The payload is written before the counter, so it is the counter's or one ahead.
                Assert.InRange(payloadNumber, counter, counter + 1);
                Assert.Equal(TestProcessEntry.Payload(payloadNumber), payload);
                previous = counter;
            }
        }
    }
}
