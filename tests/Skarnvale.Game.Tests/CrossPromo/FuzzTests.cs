/*
 * Feeds generated malformed JSON, odd slot ids and damaged PNGs to the real download and image
 * routines, and checks what reaches the log and the disk. An in-memory responder takes the place
 * of the network: each round stores a feed and its images in answers, and the manager requests
 * them by URL. The data folder lies inside a sandbox folder, so a file written one level too high
 * shows up there. A second test checks the naming of cache files directly, over the same ids and
 * thousands of random ones.
 */
using System.Collections.Concurrent;
using System.Text;
using Skarnvale.Game.CrossPromo;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Tests;
using Skarnvale.Runtime.Tests.Web;
using Skarnvale.Runtime.Web;

namespace Skarnvale.Game.Tests.CrossPromo;

/// <summary>
/// Generated hostile input: malformed feeds, truncated and lying images, slot ids made to reach
/// outside the cache. Nothing may escape as an exception (a faulty routine is logged by the engine
/// as an exception line) and nothing may be written anywhere but directly in the cache folder.
/// </summary>
[Collection("Game statics")]
public sealed class FuzzTests : IDisposable
{
    private const string Host = "fuzz.invalid";
    /// <summary>
    /// The parent of the data folder. It must hold nothing else, so that a stray file next to data
    /// can be seen at the end.
    /// </summary>
    private readonly string sandbox = Directory.CreateTempSubdirectory("skarnvale-fuzz-").FullName;
    private readonly CrossPromoFixture fx;
    /// <summary>
    /// Bodies by path and query, filled by the generator and read by the responder.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte[]> answers = new();
    /// <summary>
    /// The fixed seed makes the generator draw the same inputs on each run, so a failing round can
    /// be repeated.
    /// </summary>
    private readonly Random random = new(1234);
    // Reports of bad input are expected; an exception caught by the engine is not.
    private readonly LoggedLines faults;

    public FuzzTests()
    {
        string data = Path.Combine(sandbox, "data");
        Directory.CreateDirectory(data);
        fx = new CrossPromoFixture(data);
        // The responder must be in place before a manager sends its first request, and the network
        // is reported as reachable because a download ends silently without it.
        fx.Engine.Services.Web = new WebConnection(new WebSettings
        {
            Responders = [new Answers(answers)],
            Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        });
        faults = new LoggedLines(LogLevel.Debug, matching: text =>
            text.Contains("Exception", StringComparison.Ordinal) || text.Contains(" failed in ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The fixture works in the data folder, so it is disposed of before the sandbox is
        // deleted.
        faults.Dispose();
        fx.Dispose();
        Directory.Delete(sandbox, recursive: true);
    }

    private sealed class Answers(ConcurrentDictionary<string, byte[]> answers) : IWebResponder
    {
        public WebResponse? Respond(Uri url) =>
            url.Host != Host ? null : answers.TryGetValue(url.PathAndQuery, out var body) ? WebResponse.Ok(body) : WebResponse.Refused(404, "none");
    }

    /// <summary>
    /// Ids that climb folders, name a drive, a stream or a device, end in a dot or a space, hold
    /// control or direction characters, or are too long for a file name. Several differ from a
    /// plain 1a only by what a file system may ignore.
    /// </summary>
    private static readonly string[] HostileIds =
    [
        "1/../a", "../1a", "1a/../../../etc", "/tmp/1a", "C:\\1a", "1\\..\\a", "1a:stream", "1a\u0000", "CON1a", "1a.", "1a ",
        "1%2F..%2Fa", "1a/", "....1a", "1a*?<>|", "1\u202Ea", "1a" + new string('9', 300), "1\nq", "01a",
    ];

    private string Text(int maxLength)
    {
        // Path separators, JSON punctuation, a NUL, a non-ASCII letter and a right-to-left
        // override are mixed with the letters and digits of valid ids, so that random text
        // sometimes comes close to valid input.
        const string alphabet = "abc1z9/.\\:%\"{}[],\u0000\u00e9\u202e ";
        var text = new StringBuilder();
        for (int i = random.Next(maxLength); i > 0; i--) text.Append(alphabet[random.Next(alphabet.Length)]);
        return text.ToString();
    }

    private string JsonText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>One feed: mostly well-formed entries with hostile parts, sometimes broken JSON.</summary>
    private string Feed(int round)
    {
        var entries = new List<string>();
        for (int i = random.Next(1, 7); i > 0; i--)
        {
            // About a third of the ids are hostile, a third well formed from 1a to 3f, and a third
            // random text.
            string slotid = random.Next(3) switch
            {
                0 => HostileIds[random.Next(HostileIds.Length)],
                1 => $"{random.Next(1, 4)}{(char)('a' + random.Next(6))}",
                _ => Text(8),
            };
            string image = $"/uploads/adverts/{round}-{i}{(random.Next(4) == 0 ? Text(6) : ".png")}";
            answers[image] = Image();
            // Some values get the wrong JSON type, such as "soon" for the time or 1 for active.
            // The nested extra field is one the reader does not know.
            var fields = new List<string>
            {
                $"\"slotid\":{JsonText(slotid)}",
                $"\"updatetime\":{(random.Next(5) == 0 ? "\"soon\"" : random.NextInt64(-5, long.MaxValue).ToString())}",
                $"\"active\":{(random.Next(6) == 0 ? "1" : random.Next(2) == 0 ? "true" : "false")}",
                $"\"adurl\":{JsonText(random.Next(3) == 0 ? Text(40) : "https://play.google.com/store/apps/details?id=com.tarvex." + Text(10))}",
                $"\"imgurl\":{JsonText($"https://{Host}{image}")}",
                $"\"extra\":{{\"deep\":[{random.Next()}]}}",
            };
            // Each field is dropped with a chance of one in nine, which produces entries with
            // missing parts.
            fields.RemoveAll(_ => random.Next(9) == 0);
            entries.Add("{" + string.Join(",", fields) + "}");
        }
        string feed = "{\"slots\":[" + string.Join(",", entries) + "]}";
        // Three cases in eight spoil the whole document: cut off, slots set to null with the
        // entries moved under another key, or plain random text. The other five send it as built.
        return random.Next(8) switch
        {
            0 => feed[..random.Next(feed.Length)],
            1 => feed.Replace("\"slots\"", "\"slots\":null,\"x\"", StringComparison.Ordinal),
            2 => Text(60),
            _ => feed,
        };
    }

    /// <summary>A PNG cut short, with bytes flipped, lying about its size, or whole.</summary>
    private byte[] Image()
    {
        var png = TinyPng.Encode(random.Next(1, 9), random.Next(1, 9), (x, y) => ((byte)x, (byte)y, 0, 255));
        switch (random.Next(5))
        {
            case 0: return png[..random.Next(png.Length)];
            case 1:
                // XOR with a value from 1 to 255 changes the byte each time; 0 would leave it as
                // it was.
                for (int i = random.Next(1, 6); i > 0; i--) png[random.Next(png.Length)] ^= (byte)random.Next(1, 256);
                return png;
            case 2:
                // Offset 16 is the width in the PNG header, after 8 signature bytes, 4 length
                // bytes and 4 type bytes. The image then claims a huge width that its data does
                // not have.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), random.Next(2049, int.MaxValue));
                return png;
            default: return png;
        }
    }

    [Fact]
    public void HostileFeedsAndImagesNeverThrowAndNeverWriteOutsideTheCache()
    {
        const int rounds = 2000;
        var manager = fx.NewManager(store: null);
        manager.storeSupportsIAS = true;
        manager.maxOffsetAds.Add(new AdOffsets { slotid = 3, maxPreloadedAdOffset = 5 });
        for (int round = 0; round < rounds; round++)
        {
            answers[$"/ad/{round}.json"] = Encoding.UTF8.GetBytes(Feed(round));
            manager.jsonUrls = [$"https://{Host}/ad/{round}.json"];
            var download = manager.StartRoutine(manager.DownloadIASData(round % 2 == 0));
            // A round must end before the next one replaces the URL, so that each feed is read to
            // its end. A download that never finishes shows up here with its round number.
            fx.RunUntil(() => download.IsFinished, "round " + round);
            manager.RefreshActiveAdSlots();
            if (round % 50 == 0)
            {
                // The stored form reads back whatever the tree became.
                Assert.Equal(manager.advertData.Count, IAS_Manager.DecodeIASData(manager.EncodeIASData()!).Count);
                fx.Settle(30);
            }
            else fx.Tick(3);
        }
        // Image routines may still be running after the last round, and their files and faults
        // must be there before the checks.
        fx.Settle(60);

        faults.AssertNone();
        Assert.Equal(["data"], Directory.GetFileSystemEntries(sandbox).Select(Path.GetFileName));
        var written = Directory.GetFileSystemEntries(fx.DataDir).Select(Path.GetFileName).Where(n => !n!.StartsWith("settings", StringComparison.Ordinal)).ToList();
        // Without this the name check below would also pass if no image had ever been cached.
        Assert.NotEmpty(written);
        Assert.All(written, name => Assert.StartsWith(CacheFileName.Prefix, name));
        Assert.Empty(Directory.GetDirectories(fx.DataDir));
    }

    [Fact]
    public void CacheNamesArePlainFileNamesTheSameForTheSameIdAndDistinctForDistinctIds()
    {
        // From name to id, so that a clash can report both ids that led to the same file.
        var names = new Dictionary<string, string>();
        // Repeats are removed first, because TryAdd below would report the same id seen twice as a
        // clash.
        var ids = HostileIds.Concat(Enumerable.Range(0, 20000).Select(_ => Text(24))).Distinct().ToList();
        foreach (var id in ids)
        {
            string name = CacheFileName.For(id);
            Assert.Equal(name, CacheFileName.For(id));
            Assert.StartsWith(CacheFileName.Prefix, name);
            Assert.True(name.Length <= 100, name);
            Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~', $"'{c}' in {name}"));
            // Windows drops a trailing dot, so two different names could end up as one file.
            Assert.False(name.EndsWith('.'), name);
            // Resolving the full path must change nothing. A name with a folder step in it would
            // come out somewhere else.
            Assert.Equal(Path.Combine(fx.DataDir, name), Path.GetFullPath(CacheFileName.PathIn(fx.DataDir, id)));
            Assert.True(names.TryAdd(name, id), $"'{id}' and '{names.GetValueOrDefault(name)}' share {name}");
        }
        Assert.Equal("IAS_1a.png", CacheFileName.For("1a.png"));
    }
}
