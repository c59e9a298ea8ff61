/*
 * Checks image decoding against PNGs built in memory: pixel layout, the error given for broken
 * data, and the size limits. Most tests share one small checkerboard and cut, spoil or limit it;
 * the oversized case patches the header of its own file.
 */
using Skarnvale.Runtime.Web;

namespace Skarnvale.Runtime.Tests.Web;

public class WebImageTests
{
    /// <summary>
    /// Opaque red where x + y is even, half-transparent blue where it is odd.
    /// </summary>
    private static readonly byte[] Checker = TinyPng.Encode(4, 3, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));

    [Fact]
    public void PixelsComeOutAsRgbaTopRowFirst()
    {
        var image = WebImage.Decode(Checker);
        Assert.Equal(4, image.Width);
        Assert.Equal(3, image.Height);
        Assert.Equal(4 * 3 * 4, image.Rgba.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Rgba[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, image.Rgba[4..8]);
        // A row takes 4 × 4 = 16 bytes, so this is pixel (0, 1), where the sum is odd.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, image.Rgba[16..20]);
    }

    /// <summary>
    /// The header chunk ends at byte 33, so 30 bytes stop inside its checksum. Dropping 20 bytes
    /// removes the 12-byte end chunk, the data chunk's checksum and the last 4 compressed bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "empty", [], "empty" },
        { "text", "<html>not found</html>"u8.ToArray(), "not an image" },
        { "cut inside the header", Checker[..30], "not an image" },
        { "cut inside the pixels", Checker[..(Checker.Length - 20)], "damaged" },
        { "spoiled pixels", Spoil(Checker), "damaged" },
    };

    private static byte[] Spoil(byte[] png)
    {
        var copy = (byte[])png.Clone();
        // Compressed data starts at 33 + 8 = 41, after the data chunk's length and type; stopping
        // 12 bytes early keeps the end chunk whole.
        for (int i = 41; i < copy.Length - 12; i++) copy[i] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void BrokenDataIsRefusedWithAClearError(string name, byte[] bytes, string reason)
    {
        _ = name;
        var e = Assert.Throws<InvalidDataException>(() => WebImage.Decode(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(3, 100)]
    [InlineData(100, 2)]
    public void AnImageLargerThanTheLimitIsRefused(int maxWidth, int maxHeight)
    {
        var e = Assert.Throws<InvalidDataException>(() => WebImage.Decode(Checker, maxWidth, maxHeight));
        Assert.Contains($"4×3 pixels; at most {maxWidth}×{maxHeight}", e.Message);
    }

    [Fact]
    public void AnOversizedImageIsRefusedFromItsHeaderBeforeAnyPixelIsDecoded()
    {
        // The header claims 5000×5000 (100 MB of pixels) but the file holds a single pixel's data.
        var png = TinyPng.Encode(1, 1, (_, _) => (0, 0, 0, 0));
        // Width sits at byte 16 and height at 20. The header's checksum is not updated, so the
        // size error must come before any complaint about that.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 5000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 5000);
        var e = Assert.Throws<InvalidDataException>(() => WebImage.Decode(png));
        Assert.Contains("5000×5000 pixels; at most 4096×4096", e.Message);
    }
}
