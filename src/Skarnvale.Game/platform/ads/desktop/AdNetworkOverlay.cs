using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// Draws the desktop network in the window: the banners on screen at their anchors or x/y, the
/// full-screen advert with its countdown and close button, and the ad inspector. The adverts are house
/// adverts for the maker's games: colour panels, an initial, a title and a tagline. Once its countdown
/// has run, a full-screen advert closes with Escape as with its close button, and its "PLAY FREE"
/// button opens its game's page through the game's link opener. While it is up it holds the player's
/// input: nothing beneath it is pressed, and the game reads no keys.
/// </summary>
public sealed class AdNetworkOverlay : Behaviour
{
    /// <summary>One white pixel the panels are tinted from.</summary>
    private static readonly Texture Panel = new("ad_panel", 1, 1, [255, 255, 255, 255]);

    private const int InspectorLineHeight = 17;

    /// <summary>A banner at least this tall (reference pixels) draws its tagline under its title.</summary>
    public const float TaglineHeight = 40;
    private static readonly Colour Text = Colour.White;
    private static readonly Colour Shade = new(0, 0, 0, 0.35f);

    // Kept between frames so drawing allocates nothing while adverts are up.
    private readonly List<DesktopBannerView> visibleBanners = new();
    private readonly Dictionary<HouseAdvert, string> initials = new();
    private int countdownSeconds = -1;
    private string closeText = "", rewardText = "";

    public DesktopAdNetwork? Network { get; set; }

    protected override void OnUpdate()
    {
        if (Network == null) return;
        var system = Engine.Services.System;
        Network.Screen = ScreenMetrics.ForWindow(system.ScreenWidth, system.ScreenHeight, system.Dpi > 0 ? system.Dpi : 160);
        // A full-screen advert is the device's window over the game: it has the player's keys and presses.
        bool presenting = Network.Presenting != null;
        Input.HoldForSheet(this, presenting);
        if (presenting && Input.SheetBackPressed) Network.CloseFullScreen();
    }

    protected override void OnDisable() => Input.HoldForSheet(this, false);

    /// <summary>The app (or the game's pause screen) pausing holds the adverts' time as a device's SDK would.</summary>
    protected override void OnAppPause(bool paused) => Network?.Pause(paused);

    protected override void OnGui(ImmediateGui gui)
    {
        if (Network == null) return;
        Network.CopyVisibleBanners(visibleBanners);
        foreach (var banner in visibleBanners)
            DrawBanner(gui, Network.Screen.Place(banner.Size, banner.Anchor, banner.X, banner.Y), banner.Advert);
        if (Network.Presenting is { } shown) DrawFullScreen(gui, shown, Network.Now);
        if (Network.InspectorOpen) DrawInspector(gui, Network);
    }

    private static void Fill(ImmediateGui gui, Rect rect, Colour colour) => gui.DrawTexture(rect, Panel, colour);

    private string Initial(HouseAdvert advert)
    {
        if (!initials.TryGetValue(advert, out var initial))
            initials[advert] = initial = advert.Title.Length > 0 ? advert.Title[..1].ToUpperInvariant() : "?";
        return initial;
    }

    /// <summary>The countdown lines for <paramref name="remaining"/> seconds, made again only when the whole seconds change.</summary>
    private (string close, string reward) CountdownTexts(double remaining)
    {
        int seconds = (int)Math.Ceiling(remaining);
        if (seconds != countdownSeconds)
        {
            countdownSeconds = seconds;
            closeText = $"Close in {seconds}";
            rewardText = $"Reward in {seconds} s";
        }
        return (closeText, rewardText);
    }

    private void DrawBanner(ImmediateGui gui, Rect r, HouseAdvert advert)
    {
        Fill(gui, r, advert.Background);
        float pad = MathF.Max(2, r.Height * 0.1f);
        var icon = new Rect(r.X + pad, r.Y + pad, r.Height - 2 * pad, r.Height - 2 * pad);
        Fill(gui, icon, advert.Accent);
        gui.Colour = advert.Background;
        gui.FontSize = Math.Max(8, (int)(icon.Height * 0.8f));
        gui.Label(new Rect(icon.X + icon.Width * 0.25f, icon.Y + icon.Height * 0.05f, icon.Width, icon.Height), Initial(advert));
        gui.Colour = Text;
        float textX = icon.XMax + pad * 2;
        bool roomy = r.Height >= TaglineHeight;
        gui.FontSize = Math.Max(8, (int)(r.Height * (roomy ? 0.36f : 0.5f)));
        gui.Label(new Rect(textX, r.Y + pad, r.XMax - textX - pad, r.Height * 0.5f), advert.Title);
        if (roomy)
        {
            gui.FontSize = Math.Max(8, (int)(r.Height * 0.22f));
            gui.Label(new Rect(textX, r.Y + r.Height * 0.55f, r.XMax - textX - pad, r.Height * 0.4f), advert.Tagline);
        }
        gui.FontSize = 10;
        Fill(gui, new Rect(r.XMax - 22, r.Y, 22, 14), advert.Accent);
        gui.Colour = advert.Background;
        gui.Label(new Rect(r.XMax - 19, r.Y + 1, 20, 13), "Ad");
        gui.Colour = Text;
    }

    private void DrawFullScreen(ImmediateGui gui, FullScreenPresentation shown, double now)
    {
        var advert = shown.Advert;
        float w = ReferenceScreen.Width, h = ReferenceScreen.Height;
        Fill(gui, new Rect(0, 0, w, h), advert.Background);
        Fill(gui, new Rect(0, h * 0.68f, w, h * 0.32f), Shade);
        Fill(gui, new Rect(0, h * 0.68f - 10, w, 10), advert.Accent);

        var icon = new Rect(120, 150, 300, 300);
        Fill(gui, icon, advert.Accent);
        gui.Colour = advert.Background;
        gui.FontSize = 220;
        gui.Label(new Rect(icon.X + 80, icon.Y + 25, 260, 260), Initial(advert));
        gui.Colour = Text;
        gui.FontSize = 76;
        gui.Label(new Rect(480, 170, 760, 90), advert.Title);
        gui.FontSize = 34;
        gui.Label(new Rect(484, 275, 760, 50), advert.Tagline);
        var playFree = new Rect(484, 360, 320, 80);
        Fill(gui, playFree, advert.Accent);
        gui.Colour = advert.Background;
        gui.FontSize = 36;
        gui.Label(new Rect(562, 380, 240, 50), "PLAY FREE");
        // An invisible button over the painted one: the advert keeps its own look and still answers a tap.
        gui.Colour = Colour.Clear;
        if (gui.Button(playFree, null) && advert.Link.Length > 0) Engine.Services.Urls.Open(advert.Link);
        gui.Colour = Text;
        gui.FontSize = 22;
        gui.Label(new Rect(484, 560, 760, 30), "Another game by Tarvex");

        gui.FontSize = 18;
        Fill(gui, new Rect(20, 20, 44, 26), advert.Accent);
        gui.Colour = advert.Background;
        gui.Label(new Rect(29, 23, 40, 22), "Ad");
        gui.Colour = Text;

        double remaining = shown.Remaining(now);
        var (close, reward) = CountdownTexts(remaining);
        gui.FontSize = 24;
        if (shown.Pays)
            gui.Label(new Rect(40, 640, 600, 40), remaining > 0 ? reward : "Reward earned!");
        if (remaining > 0)
        {
            gui.Label(new Rect(w - 210, 26, 200, 40), close);
            return;
        }
        if (gui.Button(new Rect(w - 90, 20, 70, 60), "X")) Network?.CloseFullScreen();
    }

    private static void DrawInspector(ImmediateGui gui, DesktopAdNetwork network)
    {
        var panel = new Rect(20, 20, 820, 680);
        gui.FontSize = 20;
        gui.Box(panel, "Ad inspector");
        if (gui.Button(new Rect(panel.XMax - 100, panel.Y + 6, 90, 32), "Close")) network.InspectorOpen = false;
        gui.FontSize = 14;
        var lines = new List<string>(network.InspectorLines?.Invoke() ?? []) { "", "Recent SDK events:" };
        lines.AddRange(network.RecentEvents);
        int fit = (int)((panel.Height - 60) / InspectorLineHeight);
        // The newest events matter most: when the list is too long, the oldest events give way.
        if (lines.Count > fit) lines.RemoveRange(lines.Count - network.RecentEvents.Count, Math.Min(network.RecentEvents.Count, lines.Count - fit));
        float y = panel.Y + 48;
        foreach (string line in lines.Take(fit))
        {
            gui.Label(new Rect(panel.X + 14, y, panel.Width - 28, InspectorLineHeight), line);
            y += InspectorLineHeight;
        }
    }
}
