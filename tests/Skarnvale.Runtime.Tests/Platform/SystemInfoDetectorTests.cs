/*
 * Checks two pieces of machine detection: the graphics tier read from a renderer name, and the
 * memory total read from meminfo text or from the running machine.
 */
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Runtime.Tests.Platform;

public class SystemInfoDetectorTests
{
    /// <summary>
    /// A name that marks a software renderer gives tier 0; any other listed name gives 1, and so do
    /// empty and null, so an unknown renderer is not demoted.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("Software Rasterizer", 0)]
    [InlineData("Apple Software Renderer", 0)]
    [InlineData("GDI Generic", 0)]
    [InlineData("swrast", 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 1)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void SoftwareRenderersGetTheLowestTier(string? renderer, int tier)
    {
        Assert.Equal(tier, SystemInfoDetector.GraphicsTier(renderer));
        Assert.Equal(tier, SystemInfoDetector.Detect(renderer).GraphicsTier);
    }

    /// <summary>
    /// Kilobytes are divided by 1024 and the fraction dropped: 16314256 / 1024 is 15931.9, giving
    /// 15931. A missing or non-numeric total gives null.
    /// </summary>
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
