namespace Skarnvale.ContentGen;

/// <summary>
/// The second car's dashboard art and steering-wheel widget, drawn with anti-aliased shapes on a
/// transparent background. Angles are degrees clockwise on screen from pointing left, the way the
/// car turns its needles: the rev dial sweeps 0..180 over the top, the speed dial −18..210.
/// </summary>
internal static class Gauges
{
    private static readonly (float r, float g, float b) Face = (0.08f, 0.09f, 0.11f);
    private static readonly (float r, float g, float b) Chrome = (0.78f, 0.8f, 0.84f);
    private static readonly (float r, float g, float b) Tick = (0.95f, 0.95f, 0.92f);
    private static readonly (float r, float g, float b) Red = (0.9f, 0.16f, 0.12f);
    private static readonly (float r, float g, float b) Needle = (1f, 0.45f, 0.1f);

    public static IEnumerable<(string name, byte[] png)> All()
    {
        yield return ("dash-rev-dial", RevDial());
        yield return ("dash-rev-needle", RevNeedle());
        yield return ("dash-speed-dial", SpeedDial());
        yield return ("dash-speed-needle", SpeedNeedle());
        yield return ("steering-wheel", SteeringWheel());
        yield return ("hud-bar", HudBar());
    }

    /// <summary>256×128: the top half of a dial centred on the bottom edge, red from 120° (the rev limit sits near 137°).</summary>
    private static byte[] RevDial()
    {
        var c = new Canvas(256, 128);
        c.Disc(128, 128, 124, Chrome, 1);
        c.Disc(128, 128, 118, Face, 0.92f);
        c.Arc(128, 128, 108, 6, 120, 180, Red, 1);
        for (int i = 0; i <= 18; i++)
        {
            float a = i * 10f;
            bool major = i % 3 == 0;
            c.Ray(128, 128, a, major ? 86 : 96, 112, major ? 3.2f : 1.6f, a >= 120 ? Red : Tick, 1);
        }
        return c.Png();
    }

    /// <summary>256×256: a needle from the centre pointing left, with its hub.</summary>
    private static byte[] RevNeedle()
    {
        var c = new Canvas(256, 256);
        c.Ray(128, 128, 0, 0, 110, 2.6f, Needle, 1);
        c.Disc(128, 128, 10, Chrome, 1);
        c.Disc(128, 128, 5, Face, 1);
        return c.Png();
    }

    /// <summary>180×180: a round dial with ticks over −18..210 and a red band at the top end.</summary>
    private static byte[] SpeedDial()
    {
        var c = new Canvas(180, 180);
        c.Disc(90, 90, 88, Chrome, 1);
        c.Disc(90, 90, 83, Face, 0.92f);
        c.Arc(90, 90, 76, 5, 180, 210, Red, 1);
        for (int i = 0; i <= 24; i++)
        {
            float a = -18f + i * 228f / 24f;
            bool major = i % 4 == 0;
            c.Ray(90, 90, a, major ? 58 : 66, 78, major ? 2.6f : 1.3f, a >= 180 ? Red : Tick, 1);
        }
        return c.Png();
    }

    /// <summary>110×130: a needle pointing left from the pivot at (55, 60), the point the car turns it about.</summary>
    private static byte[] SpeedNeedle()
    {
        var c = new Canvas(110, 130);
        c.Ray(55, 60, 0, 0, 52, 2.2f, Needle, 1);
        c.Disc(55, 60, 7, Chrome, 1);
        return c.Png();
    }

    /// <summary>256×256: rim, three spokes, hub and a top marker, so its turn shows.</summary>
    private static byte[] SteeringWheel()
    {
        var c = new Canvas(256, 256);
        var rim = (0.12f, 0.12f, 0.13f);
        c.Arc(128, 128, 108, 16, 0, 360, rim, 0.92f);
        c.Arc(128, 128, 108, 16, 80, 100, Red, 0.95f);
        foreach (float a in new[] { 0f, 180f, 270f })
            c.Ray(128, 128, a, 20, 100, 9, (0.2f, 0.2f, 0.22f), 0.92f);
        c.Disc(128, 128, 30, (0.18f, 0.18f, 0.2f), 0.95f);
        c.Disc(128, 128, 12, Chrome, 0.95f);
        return c.Png();
    }

    /// <summary>8×8 white with a soft top highlight: the fill of a bar gauge, tinted when drawn.</summary>
    private static byte[] HudBar()
    {
        var c = new Canvas(8, 8);
        c.Disc(4, 4, 20, (1f, 1f, 1f), 1);
        return c.Png();
    }

    /// <summary>An RGBA image built from coverage-blended shapes (one pixel of soft edge).</summary>
    private sealed class Canvas
    {
        private readonly int width, height;
        private readonly float[] rgba;

        public Canvas(int width, int height)
        {
            this.width = width;
            this.height = height;
            rgba = new float[width * height * 4];
        }

        public void Disc(float cx, float cy, float radius, (float r, float g, float b) colour, float alpha) =>
            Fill(colour, alpha, (x, y) => radius - Distance(x - cx, y - cy));

        /// <summary>A band of the given thickness along a circle, between two angles.</summary>
        public void Arc(float cx, float cy, float radius, float thickness, float from, float to, (float r, float g, float b) colour, float alpha) =>
            Fill(colour, alpha, (x, y) =>
            {
                float a = AngleOf(x - cx, y - cy);
                if (to - from < 360f && !(a >= from && a <= to) && !(a + 360f <= to) && !(a - 360f >= from)) return -1;
                return thickness / 2 - MathF.Abs(Distance(x - cx, y - cy) - radius);
            });

        /// <summary>A line out from the centre at an angle, between two distances.</summary>
        public void Ray(float cx, float cy, float angle, float inner, float outer, float width, (float r, float g, float b) colour, float alpha)
        {
            float rad = angle * MathF.PI / 180f;
            float dx = -MathF.Cos(rad), dy = -MathF.Sin(rad);
            Fill(colour, alpha, (x, y) =>
            {
                float px = x - cx, py = y - cy;
                float along = Math.Clamp(px * dx + py * dy, inner, outer);
                return width / 2 - Distance(px - along * dx, py - along * dy);
            });
        }

        /// <summary>Angle of a point about the centre, clockwise on screen from pointing left, in [−90, 270).</summary>
        private static float AngleOf(float x, float y)
        {
            float a = MathF.Atan2(-y, -x) * 180f / MathF.PI;
            return a < -90f ? a + 360f : a;
        }

        private static float Distance(float x, float y) => MathF.Sqrt(x * x + y * y);

        /// <summary>Blends a colour over every pixel by its coverage: the signed distance inside the shape, clamped to 0..1.</summary>
        private void Fill((float r, float g, float b) colour, float alpha, Func<float, float, float> inside)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float cover = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0, 1) * alpha;
                    if (cover <= 0) continue;
                    int i = (y * width + x) * 4;
                    float a = rgba[i + 3];
                    float outA = cover + a * (1 - cover);
                    rgba[i] = (colour.r * cover + rgba[i] * a * (1 - cover)) / outA;
                    rgba[i + 1] = (colour.g * cover + rgba[i + 1] * a * (1 - cover)) / outA;
                    rgba[i + 2] = (colour.b * cover + rgba[i + 2] * a * (1 - cover)) / outA;
                    rgba[i + 3] = outA;
                }
        }

        public byte[] Png()
        {
            var bytes = new byte[rgba.Length];
            for (int i = 0; i < rgba.Length; i++) bytes[i] = (byte)(Math.Clamp(rgba[i], 0, 1) * 255 + 0.5f);
            return Skarnvale.ContentGen.Png.Encode(width, height, bytes);
        }
    }
}
