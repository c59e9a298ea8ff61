/*
 * Generates advert pictures and JSON feeds in memory and hands them out as path and byte pairs.
 * All is the entry point: it yields the pictures first, then one feed per store id, each made only
 * when the caller asks for the next pair. Picture paints a game's gradient, motif and title onto a
 * Canvas, while Feed looks up the ids in the slot lists and writes their links in the store's own
 * format. Pictures and feeds meet through host and game id, which form both the file path and the
 * image address.
 */
using System.Text;

namespace Skarnvale.ContentGen;

/// <summary>
/// The bundled cross-promotion content: an advert picture for each of the maker's (and its sister
/// brand's) games, and the feed of every store served from the offline hosts.
/// </summary>
internal static class CrossPromo
{
    /// <summary>
    /// The host is both the first folder of each path and the host in the image addresses, so the
    /// two stay in step when it changes here.
    /// </summary>
    private const string MakerHost = "ias.tarvex.invalid";
    private const string SisterHost = "ads.rodizavudevo.invalid";
    private const int Size = 256;
    /// <summary>
    /// One constant for every entry, so repeated runs give identical feeds.
    /// </summary>
    private const long UpdateTime = 1766448000;

    /// <summary>
    /// Id names the picture file and is the key used by the slot lists; Package goes into the store
    /// link. Title holds one string per printed line, and the colours are written as "#RRGGBB".
    /// </summary>
    private sealed record Game(string Id, string Package, string[] Title, string Top, string Bottom, string Accent, Action<Canvas, Rgb> Motif);

    private static readonly Game[] MakerGames =
    [
        new("harbourhop", "com.tarvex.harbourhop", ["HARBOUR", "HOP"], "#7FD3E6", "#0F5C5A", "#F4F1DE", Harbour),
        new("copperrails", "com.tarvex.copperrails", ["COPPER", "RAILS"], "#F2A541", "#5A2A1E", "#F6E7C8", Rails),
        new("frostpeak", "com.tarvex.frostpeakrally", ["FROSTPEAK", "RALLY"], "#9AD1F5", "#2B3A55", "#FFFFFF", Peaks),
        new("skarnvale", "com.tarvex.Skarnvale", ["SKARNVALE"], "#8FB8E0", "#1D3F7A", "#FFD27A", Wings),
        new("lanternkeep", "com.tarvex.lanternkeep", ["LANTERN", "KEEP"], "#6A4C93", "#1E1433", "#FFD27A", Lantern),
        new("skyorchard", "com.tarvex.skyorchard", ["SKY", "ORCHARD"], "#BDE7FF", "#3E7BB6", "#FFF3B0", Orchard),
    ];

    private static readonly Game[] SisterGames =
    [
        new("pebbledrift", "com.rodizavudevo.pebbledrift", ["PEBBLE", "DRIFT"], "#F7C59F", "#8C4A2F", "#FFFFFF", Pebbles),
        new("marbletide", "com.rodizavudevo.marbletide", ["MARBLE", "TIDE"], "#A8E6CF", "#2E6E65", "#FFFFFF", Pebbles),
    ];

    // Slot 1 rotates through every game (this one included, so the rotation has it to skip); slot 2 through three.
    private static readonly string[] MakerSlot1 = ["harbourhop", "copperrails", "frostpeak", "skarnvale", "lanternkeep", "skyorchard"];
    /// <summary>
    /// Each id in a slot list must exist in the game array passed along with it, or the lookup in
    /// Feed throws.
    /// </summary>
    private static readonly string[] MakerSlot2 = ["skyorchard", "lanternkeep", "harbourhop"];
    private static readonly string[] SisterSlot1 = ["pebbledrift", "marbletide"];

    /// <summary>Each file's path under the offline folder and its bytes.</summary>
    public static IEnumerable<(string path, byte[] bytes)> All()
    {
        foreach (var game in MakerGames) yield return ($"{MakerHost}/uploads/adverts/{game.Id}.png", Picture(game));
        foreach (var game in SisterGames) yield return ($"{SisterHost}/uploads/adverts/{game.Id}.png", Picture(game));
        // Ids that share a link format get the same content under different paths.
        foreach (int id in (int[])[1, 6]) yield return (FeedPath(MakerHost, id), Feed(MakerHost, MakerGames, [MakerSlot1, MakerSlot2], GooglePlayLink));
        yield return (FeedPath(MakerHost, 2), Feed(MakerHost, MakerGames, [MakerSlot1, MakerSlot2], p => "amzn://apps/android?p=" + p));
        yield return (FeedPath(MakerHost, 11), Feed(MakerHost, MakerGames, [MakerSlot1, MakerSlot2], p => "samsungapps://ProductDetail/" + p));
        // Both ends are included, which gives nine feeds.
        for (int id = 12; id <= 20; id++) yield return (FeedPath(MakerHost, id), Feed(MakerHost, MakerGames, [MakerSlot1, MakerSlot2], p => "market://details?id=" + p));
        foreach (int id in (int[])[4, 8]) yield return (FeedPath(SisterHost, id), Feed(SisterHost, SisterGames, [SisterSlot1], GooglePlayLink));
    }

    private static string FeedPath(string host, int id) => $"{host}/ad/{id}.json";

    /// <summary>
    /// The referrer's inner equals sign is written as %3D, so "utm_source=skarnvale" travels as the
    /// value of one parameter.
    /// </summary>
    private static string GooglePlayLink(string package) => $"https://play.google.com/store/apps/details?id={package}&referrer=utm_source%3Dskarnvale";

    /// <summary>
    /// The JSON is put together as plain text without escaping, so hosts, ids and links must hold
    /// no quotes or backslashes.
    /// </summary>
    private static byte[] Feed(string host, Game[] games, string[][] slots, Func<string, string> link)
    {
        var json = new StringBuilder("{\n  \"slots\": [\n");
        var entries = new List<string>();
        for (int s = 0; s < slots.Length; s++)
            for (int a = 0; a < slots[s].Length; a++)
            {
                var game = games.First(g => g.Id == slots[s][a]);
                // The slot id is the list's number from 1 and the entry's letter from a: s = 1, a
                // = 2 gives "2c".
                entries.Add($"    {{ \"slotid\": \"{s + 1}{(char)('a' + a)}\", \"updatetime\": {UpdateTime}, \"active\": true, " +
                    $"\"adurl\": \"{link(game.Package)}\", \"imgurl\": \"https://{host}/uploads/adverts/{game.Id}.png\" }}");
            }
        // Joining puts commas only between entries, since JSON allows none after the last.
        json.Append(string.Join(",\n", entries)).Append("\n  ]\n}\n");
        return Encoding.UTF8.GetBytes(json.ToString());
    }

    /// <summary>An app-icon style picture: sky gradient, the game's motif, its name on a band, rounded corners.</summary>
    private static byte[] Picture(Game game)
    {
        var canvas = new Canvas(Size, Size);
        Rgb top = Rgb.Hex(game.Top), bottom = Rgb.Hex(game.Bottom), accent = Rgb.Hex(game.Accent);
        // Painted first and fully opaque, so every pixel has a colour before the partly
        // transparent layers blend over it.
        canvas.Paint((_, y) =>
        {
            var c = top.Mix(bottom, y / Size);
            return (c.R, c.G, c.B, 1);
        });
        game.Motif(canvas, accent);

        // Two title lines need a taller band. A third would start at 158 + 10 + 88 = 256, below
        // the image.
        float bandTop = game.Title.Length == 1 ? 186 : 158;
        // Box takes a centre and half sizes: a band top of 158 gives centre 207 and half height
        // 49, so it reaches from 158 to 256. It also darkens any part of the motif beneath it.
        canvas.Fill((x, y) => Shapes.Box(x, y, Size / 2f, (bandTop + Size) / 2f, Size / 2f, (Size - bandTop) / 2f), new Rgb(0, 0, 0), 0.45f);
        for (int line = 0; line < game.Title.Length; line++)
        {
            // Scale 4 is used while the name fits in 232 pixels, that is up to 58 font pixels.
            // Longer names drop to 3, and nothing smaller is tried.
            int scale = PixelFont.LineWidth(game.Title[line]) * 4 <= Size - 24 ? 4 : 3;
            float lineTop = bandTop + 10 + line * 44;
            // The dark copy, two pixels right and down, must come before the accent copy so that
            // it shows only as a shadow.
            canvas.Text(game.Title[line], Size / 2f + 2, lineTop + 2, scale, new Rgb(0.05f, 0.05f, 0.08f));
            canvas.Text(game.Title[line], Size / 2f, lineTop, scale, accent);
        }
        // Has to come last: it scales down the alpha already there, and a later fill could make
        // the corners opaque again.
        canvas.RoundCorners(36);
        return canvas.ToPng();
    }

    private static void Harbour(Canvas c, Rgb accent)
    {
        c.Fill((x, y) => Shapes.Circle(x, y, 190, 52, 24), Rgb.Hex("#FFF2B0"));
        for (int band = 0; band < 3; band++)
        {
            float level = 112 + band * 18;
            var sea = Rgb.Hex("#1F8A9A").Mix(Rgb.Hex("#0F5C5A"), band / 2f);
            // With y pointing down, the value turns negative below the wave, so each band fills to
            // the bottom edge. The next, darker band starts 18 pixels lower and covers the rest.
            c.Fill((x, y) => level + 6 * MathF.Sin(x / 14f + band * 1.7f) - y, sea);
        }
        c.Fill((x, y) => Shapes.Polygon(x, y, (70, 108), (126, 108), (116, 122), (80, 122)), Rgb.Hex("#7A3B2E"));
        c.Fill((x, y) => Shapes.Polygon(x, y, (98, 40), (98, 104), (132, 104)), accent);
        c.Fill((x, y) => Shapes.Polygon(x, y, (94, 54), (94, 104), (70, 104)), accent.Mix(new Rgb(1, 0.6f, 0.4f), 0.4f));
    }

    private static void Rails(Canvas c, Rgb accent)
    {
        c.Fill((x, y) => Shapes.Circle(x, y, 128, 96, 40), Rgb.Hex("#FFE08A"));
        // Covers the lower part of the sun, which reaches down to 136, so it seems to sit on the
        // horizon at 110.
        c.Fill((x, y) => 110 - y, Rgb.Hex("#6B3A24"));
        for (int i = 0; i < 6; i++)
        {
            // Squaring t widens the gaps between sleepers towards the viewer: the first gap is
            // 1.44 pixels and the last 12.96. Half widths grow from 14 to 74.
            float t = i / 5f, y0 = 118 + t * t * 36, half = 14 + t * 60;
            c.Fill((x, y) => Shapes.Box(x, y, 128, y0, half, 2 + t * 2), Rgb.Hex("#3B2015"));
        }
        c.Fill((x, y) => Shapes.Polygon(x, y, (120, 110), (124, 110), (64, 160), (52, 160)), accent);
        c.Fill((x, y) => Shapes.Polygon(x, y, (132, 110), (136, 110), (204, 160), (192, 160)), accent);
    }

    private static void Peaks(Canvas c, Rgb accent)
    {
        // Corners outside the image are harmless, as Paint visits only the canvas's own pixels;
        // they let the slope run off the edge.
        c.Fill((x, y) => Shapes.Polygon(x, y, (-20, 150), (80, 40), (180, 150)), Rgb.Hex("#4A6FA5"));
        c.Fill((x, y) => Shapes.Polygon(x, y, (90, 150), (180, 60), (276, 150)), Rgb.Hex("#3B5A8A"));
        c.Fill((x, y) => Shapes.Polygon(x, y, (80, 40), (56, 66), (72, 62), (86, 72), (104, 66)), accent);
        c.Fill((x, y) => Shapes.Polygon(x, y, (180, 60), (160, 80), (176, 78), (188, 86), (200, 80)), accent);
        // Drawn last from 146 down, which hides the mountains' bases at 150.
        c.Fill((x, y) => 146 - y, Rgb.Hex("#E8F4FF"));
    }

    private static void Wings(Canvas c, Rgb accent)
    {
        c.Fill((x, y) => 128 - y, Rgb.Hex("#4C8C3A"));
        c.Fill((x, y) => Shapes.Polygon(x, y, (128, 80), (20, 112), (128, 100)), accent);
        c.Fill((x, y) => Shapes.Polygon(x, y, (128, 80), (236, 112), (128, 100)), accent);
        // Drawn after the wings to cover the seam where they meet at x = 128.
        c.Fill((x, y) => Shapes.RoundedBox(x, y, 128, 96, 34, 14, 10), Rgb.Hex("#C0503A"));
    }

    private static void Lantern(Canvas c, Rgb accent)
    {
        for (int i = 0; i < 14; i++)
        {
            // The remainders scatter the stars without randomness, so each run gives the same sky:
            // i = 5 lands at (33, 15).
            float sx = (i * 53 % 240) + 8, sy = (i * 37 % 90) + 10;
            c.Fill((x, y) => Shapes.Circle(x, y, sx, sy, 1.6f), new Rgb(1, 1, 0.9f));
        }
        // The glow goes on before the tower and roof, which then stay solid in front of it.
        c.Fill((x, y) => Shapes.Circle(x, y, 128, 70, 44), accent, 0.25f);
        c.Fill((x, y) => Shapes.Box(x, y, 128, 120, 26, 50), Rgb.Hex("#2D2240"));
        c.Fill((x, y) => Shapes.Polygon(x, y, (94, 74), (162, 74), (128, 36)), Rgb.Hex("#3D2F57"));
        c.Fill((x, y) => Shapes.RoundedBox(x, y, 128, 88, 9, 12, 6), accent);
        c.Fill((x, y) => 150 - y, Rgb.Hex("#120C20"));
    }

    private static void Orchard(Canvas c, Rgb accent)
    {
        c.Fill((x, y) => Shapes.Polygon(x, y, (40, 110), (216, 110), (150, 158), (106, 158)), Rgb.Hex("#8A5A3C"));
        c.Fill((x, y) => Shapes.Box(x, y, 128, 106, 88, 8), Rgb.Hex("#5DBB63"));
        foreach (var (tx, ty, r) in new[] { (84f, 74f, 22f), (128f, 62f, 28f), (172f, 76f, 20f) })
        {
            // The trunk is painted before the crown that hides its top, and its length follows the
            // radius so that it ends in the grass: for r = 28 it spans 72 to 108, and the grass
            // starts at 98.
            c.Fill((x, y) => Shapes.Box(x, y, tx, ty + r, 3, r / 2 + 4), Rgb.Hex("#6B4226"));
            c.Fill((x, y) => Shapes.Circle(x, y, tx, ty, r), Rgb.Hex("#3C9D4A"));
            c.Fill((x, y) => Shapes.Circle(x, y, tx - r / 3, ty - r / 4, 4), accent.Mix(new Rgb(1, 0.2f, 0.2f), 0.7f));
            c.Fill((x, y) => Shapes.Circle(x, y, tx + r / 3, ty + r / 5, 4), accent.Mix(new Rgb(1, 0.2f, 0.2f), 0.7f));
        }
    }

    private static void Pebbles(Canvas c, Rgb accent)
    {
        // Each pebble is layered as shadow, body, then highlight. The highlight scales with the
        // radius: for r = 30 it sits 10 pixels up and left of the centre and is 7.5 in radius.
        foreach (var (px, py, r) in new[] { (70f, 100f, 30f), (140f, 80f, 40f), (200f, 116f, 22f), (110f, 132f, 16f) })
        {
            c.Fill((x, y) => Shapes.Circle(x, y, px + 4, py + 6, r), new Rgb(0, 0, 0), 0.25f);
            c.Fill((x, y) => Shapes.Circle(x, y, px, py, r), accent.Mix(new Rgb(0.6f, 0.6f, 0.65f), 0.5f));
            c.Fill((x, y) => Shapes.Circle(x, y, px - r / 3, py - r / 3, r / 4), accent, 0.8f);
        }
    }
}
