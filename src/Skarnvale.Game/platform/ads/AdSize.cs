namespace Skarnvale.Game.Platform.Ads;

/// <summary>How an advert size is defined: a fixed size, the smart banner, or the adaptive anchored size.</summary>
public enum AdSizeKind { Fixed, Smart, AnchoredAdaptive }

/// <summary>A banner size in density-independent pixels. The smart and adaptive sizes span the screen width.</summary>
public sealed record AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>Full width; its height follows the screen height.</summary>
    public static readonly AdSize SmartBanner = new(-1, -2, AdSizeKind.Smart);

    public override string ToString() => Kind switch
    {
        AdSizeKind.Smart => "SmartBanner",
        AdSizeKind.AnchoredAdaptive => $"AnchoredAdaptive {Width}x{Height}",
        _ => $"{Width}x{Height}",
    };
}

/// <summary>The SDK's seven anchors of a banner.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
