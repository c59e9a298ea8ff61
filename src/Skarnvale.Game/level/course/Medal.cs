using System.Globalization;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Game.Level.Course;

/// <summary>What a finish time earns against a level's par times. Stored as its number: keep the order.</summary>
public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3 }

/// <summary>A level's medal times: gold at or under par, silver and bronze at or under theirs.</summary>
public readonly record struct ParTimes(float Gold, float Silver, float Bronze)
{
    /// <summary>Silver and bronze default to 1.25 and 1.6 times par when a level gives none.</summary>
    public static ParTimes For(float par, float silver = 0, float bronze = 0)
    {
        float s = silver > 0 ? silver : par * 1.25f;
        float b = bronze > 0 ? bronze : par * 1.6f;
        return new ParTimes(par, s, MathF.Max(b, s));
    }

    public Medal MedalFor(float seconds) =>
        !float.IsFinite(seconds) || seconds <= 0 ? Medal.None
        : seconds <= Gold ? Medal.Gold
        : seconds <= Silver ? Medal.Silver
        : seconds <= Bronze ? Medal.Bronze
        : Medal.None;
}

/// <summary>How medals and times are shown.</summary>
public static class ResultText
{
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "No medal",
    };

    public static Colour ColourOf(Medal medal) => medal switch
    {
        Medal.Gold => new Colour(1f, 0.82f, 0.2f),
        Medal.Silver => new Colour(0.85f, 0.88f, 0.93f),
        Medal.Bronze => new Colour(0.85f, 0.55f, 0.3f),
        _ => new Colour(0.6f, 0.64f, 0.7f),
    };

    /// <summary>"1:02.4": minutes, seconds and tenths.</summary>
    public static string Time(float seconds)
    {
        Span<char> chars = stackalloc char[TimeLength];
        return new string(chars[..FormatTime(seconds, chars)]);
    }

    /// <summary>Room <see cref="FormatTime"/> needs.</summary>
    public const int TimeLength = 16;

    /// <summary>Writes <see cref="Time"/> into <paramref name="into"/> (at least <see cref="TimeLength"/> long) and gives its length.</summary>
    public static int FormatTime(float seconds, Span<char> into)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            "-:--.-".CopyTo(into);
            return 6;
        }
        int tenths = (int)MathF.Round(seconds * 10f);
        (tenths / 600).TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        int second = tenths / 10 % 60;
        into[n++] = ':';
        into[n++] = (char)('0' + second / 10);
        into[n++] = (char)('0' + second % 10);
        into[n++] = '.';
        into[n++] = (char)('0' + tenths % 10);
        return n;
    }

    /// <summary>"+1.3" or "−0.8": a split against the best run.</summary>
    public static string Split(float delta)
    {
        Span<char> chars = stackalloc char[TimeLength];
        return new string(chars[..FormatSplit(delta, chars)]);
    }

    /// <summary>Writes <see cref="Split"/> into <paramref name="into"/> (at least <see cref="TimeLength"/> long) and gives its length.</summary>
    public static int FormatSplit(float delta, Span<char> into)
    {
        into[0] = delta < 0 ? '-' : '+';
        if (!MathF.Abs(delta).TryFormat(into[1..], out int n, "0.0", CultureInfo.InvariantCulture)) n = 0;
        return n + 1;
    }
}
