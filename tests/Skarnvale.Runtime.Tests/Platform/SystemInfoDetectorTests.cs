using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Platform;

public class SystemInfoDetectorTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "auto", 0)]
    [InlineData("softpipe", null, 0)]
    [InlineData("Apple Software Renderer", "", 0)]
    [InlineData("GDI Generic", "auto", 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "auto", 1)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", "something else", 1)]
    [InlineData(null, "auto", 1)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "low", 0)]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", "high", 1)]
    [InlineData("llvmpipe", " HIGH ", 1)]
    public void TheTierComesFromTheSettingOrElseTheRenderer(string? renderer, string? quality, int tier) =>
        Assert.Equal(tier, SystemInfoDetector.GraphicsTier(renderer, quality));

    [Fact]
    public void DetectReadsTheStoredQuality()
    {
        var settings = new MemorySettings();
        Assert.Equal(1, SystemInfoDetector.Detect(settings, "Mesa Intel(R) UHD Graphics").GraphicsTier);
        settings.SetString(SystemInfoDetector.GraphicsQualityKey, "low");
        Assert.Equal(0, SystemInfoDetector.Detect(settings, "Mesa Intel(R) UHD Graphics").GraphicsTier);
    }

    [Theory]
    [InlineData("MemTotal:       16314256 kB\nMemFree:         1234 kB\n", 15931L)]
    [InlineData("MemFree: 1 kB\nMemTotal: 2048 kB", 2L)]
    [InlineData("MemFree: 1 kB\n", null)]
    [InlineData("MemTotal: lots kB", null)]
    public void MemInfoGivesTheTotalInMegabytes(string text, long? megabytes) =>
        Assert.Equal(megabytes, SystemInfoDetector.ParseMemInfo(text));

    [Fact]
    public void TheMachinesMemoryIsKnown() => Assert.True(new SystemInfo().SystemMemoryMegabytes > 0);
}
