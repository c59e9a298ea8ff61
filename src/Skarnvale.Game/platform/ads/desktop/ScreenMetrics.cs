using Skarnvale.Runtime.Interface;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// The window as the desktop network sees it: its size in pixels and its density. Density-independent
/// pixels (dp) become window pixels at dpi / 160, and window pixels become the 1280×720 reference
/// pixels the interface draws in.
/// </summary>
public readonly record struct ScreenMetrics(int WidthPx, int HeightPx, float Dpi)
{
    public static readonly ScreenMetrics Default = new(1280, 720, 160);

    /// <summary>
    /// A desktop window of this size and density. The game's interface scales with the window (the
    /// reference screen fitted into it), so the density the network works with scales too: a banner
    /// keeps its share of the screen, and its tagline, at any window size, as on a device.
    /// </summary>
    public static ScreenMetrics ForWindow(int widthPx, int heightPx, float dpi) =>
        new(widthPx, heightPx, dpi * ReferenceScreen.ScaleFor(new System.Numerics.Vector2(widthPx, heightPx)));

    public float PxPerDp => Dpi / 160f;
    public int WidthDp => (int)MathF.Round(WidthPx / PxPerDp);
    public int HeightDp => (int)MathF.Round(HeightPx / PxPerDp);

    /// <summary>The smart banner's height: 32 dp on short screens, 50 on medium ones, 90 on tall ones.</summary>
    public int SmartBannerHeightDp => HeightDp <= 400 ? 32 : HeightDp <= 720 ? 50 : 90;

    /// <summary>The anchored adaptive height for a width: 15 % of the screen height, kept within 50 to 90 dp and below a sixth of the width.</summary>
    public int AdaptiveHeightDp(int widthDp) => Math.Clamp((int)MathF.Round(HeightDp * 0.15f), 50, Math.Max(50, Math.Min(90, widthDp / 6)));

    /// <summary>A size's width and height in dp on this screen.</summary>
    public (int Width, int Height) Resolve(AdSize size) => size.Kind switch
    {
        AdSizeKind.Smart => (WidthDp, SmartBannerHeightDp),
        _ => (size.Width, size.Height),
    };

    /// <summary>Where a banner of this size sits, in reference pixels with y down from the top-left.</summary>
    public Rect Place(AdSize size, AdPosition? anchor, int xDp, int yDp)
    {
        var (w, h) = Resolve(size);
        // The reference screen is fitted into the window (letterboxed), so one window pixel is 1/scale reference pixels.
        float scale = MathF.Min(Math.Max(1, WidthPx) / ReferenceScreen.Width, Math.Max(1, HeightPx) / ReferenceScreen.Height);
        float toRef = PxPerDp / scale;
        float width = w * toRef, height = h * toRef;
        float screenW = ReferenceScreen.Width, screenH = ReferenceScreen.Height;
        if (anchor is not { } a) return new Rect(xDp * toRef, yDp * toRef, width, height);
        float left = (screenW - width) / 2, right = screenW - width, bottom = screenH - height;
        return a switch
        {
            AdPosition.Top => new Rect(left, 0, width, height),
            AdPosition.Bottom => new Rect(left, bottom, width, height),
            AdPosition.TopLeft => new Rect(0, 0, width, height),
            AdPosition.TopRight => new Rect(right, 0, width, height),
            AdPosition.BottomLeft => new Rect(0, bottom, width, height),
            AdPosition.BottomRight => new Rect(right, bottom, width, height),
            _ => new Rect(left, (screenH - height) / 2, width, height),
        };
    }
}
