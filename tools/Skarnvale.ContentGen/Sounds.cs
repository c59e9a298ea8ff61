using Skarnvale.Runtime.Audio;

namespace Skarnvale.ContentGen;

/// <summary>
/// The generated sounds, 22,050 Hz mono 16-bit. Loops hold whole cycles of every tone they use and
/// cross-fade their noise, so they repeat without a click.
/// </summary>
internal static class Sounds
{
    public const int Rate = 22050;

    public static IEnumerable<(string name, byte[] wav)> All()
    {
        yield return ("engine", Wav(Loop(Engine(), 0.05f)));
        yield return ("turbine", Wav(Loop(Turbine(), 0.05f)));
        yield return ("skid", Wav(Loop(Skid(), 0.08f)));
        yield return ("servo", Wav(Servo()));
        yield return ("click", Wav(Click()));
        yield return ("boost", Wav(Boost()));
        yield return ("crash", Wav(Crash()));
        yield return ("menu-music", Wav(MenuMusic()));
        yield return ("car2-engine", Wav(Loop(BoxerEngine(), 0.05f)));
        yield return ("car2-crash-a", Wav(Thump(seed: 11, hz: 70, ring: 640)));
        yield return ("car2-crash-b", Wav(Thump(seed: 12, hz: 55, ring: 410)));
        yield return ("hover-hum", Wav(Loop(HoverHum(), 0.05f)));
        yield return ("splash", Wav(Splash()));
        yield return ("warning", Wav(Warning()));
    }

    private static byte[] Wav(float[] s)
    {
        var pcm = new short[s.Length];
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = 0.89f / peak;
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(s[i] * gain, -1, 1) * short.MaxValue);
        return WavFile.Write(pcm, Rate, 1);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Sine(float hz, int i) => MathF.Sin(MathF.Tau * hz * i / Rate);

    /// <summary>Fades the last part of a buffer into its first part, then drops that tail: the end meets the start.</summary>
    private static float[] Loop(float[] s, float fadeSeconds)
    {
        int fade = (int)(fadeSeconds * Rate);
        int length = s.Length - fade;
        var result = new float[length];
        Array.Copy(s, result, length);
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            result[i] = s[i] * t + s[length + i] * (1 - t);
        }
        return result;
    }

    /// <summary>One pole low-pass over a buffer, in place; <paramref name="hz"/> is the corner.</summary>
    private static void LowPass(float[] s, float hz)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * hz / Rate), y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
    }

    /// <summary>Seeded white noise through <see cref="LowPass"/>: rumble, hiss and rubber under the tones.</summary>
    private static float[] FilteredNoise(float seconds, ulong seed, float hz)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        for (int i = 0; i < s.Length; i++) s[i] = n.Signed();
        LowPass(s, hz);
        return s;
    }

    private static float[] Engine()
    {
        // 1.05 s: the loop drops the 0.05 s fade tail, leaving exactly one second of whole cycles.
        var s = Buffer(1.05f);
        var rumble = FilteredNoise(1.05f, seed: 1, hz: 180);
        for (int i = 0; i < s.Length; i++)
        {
            // Firing pulses at 40 Hz, with the crankshaft's lower tone under them.
            float pulse = MathF.Pow(0.5f + 0.5f * Sine(40, i), 6);
            s[i] = 0.5f * pulse + 0.35f * Sine(20, i) + 0.18f * Sine(80, i) + 0.08f * Sine(120, i) + 0.5f * rumble[i];
        }
        return s;
    }

    private static float[] Turbine()
    {
        var s = Buffer(1.05f);
        var hiss = FilteredNoise(1.05f, seed: 2, hz: 3500);
        for (int i = 0; i < s.Length; i++)
        {
            float wobble = 1 + 0.15f * Sine(3, i);
            s[i] = 0.4f * Sine(1760, i) * wobble + 0.25f * Sine(2640, i) + 0.2f * Sine(440, i) + 0.25f * hiss[i];
        }
        return s;
    }

    private static float[] Skid()
    {
        var s = Buffer(1.08f);
        float phase = 0;
        var rough = FilteredNoise(1.08f, seed: 3, hz: 2500);
        for (int i = 0; i < s.Length; i++)
        {
            // A squeal whose pitch wanders, over rubber noise.
            float hz = 1150 + 90 * MathF.Sin(MathF.Tau * 2.3f * i / Rate) + 40 * rough[i];
            phase += MathF.Tau * hz / Rate;
            s[i] = 0.45f * MathF.Sin(phase) + 0.6f * rough[i];
        }
        return s;
    }

    private static float[] Servo()
    {
        var s = Buffer(0.6f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float hz = 260 + 340 * t;
            phase += MathF.Tau * hz / Rate;
            float buzz = MathF.Sign(MathF.Sin(phase)) * 0.3f + MathF.Sin(phase * 2) * 0.4f;
            float envelope = MathF.Min(1, t * 20) * MathF.Min(1, (1 - t) * 12);
            s[i] = buzz * envelope;
        }
        // The stop at the end of the travel.
        int clickAt = s.Length - 600;
        for (int i = 0; i < 300; i++) s[clickAt + i] += MathF.Exp(-i / 40f) * Sine(1800, i);
        return s;
    }

    private static float[] Click()
    {
        var s = Buffer(0.04f);
        var n = new Noise(5);
        for (int i = 0; i < s.Length; i++)
        {
            float e = MathF.Exp(-i / 60f);
            s[i] = e * (0.7f * Sine(2400, i) + 0.3f * n.Signed());
        }
        return s;
    }

    private static float[] Boost()
    {
        var s = Buffer(1.2f);
        var n = new Noise(6);
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            // Noise through a filter that opens as the whoosh rises, then fades.
            float corner = 300 + 4200 * t * t;
            float a = 1 - MathF.Exp(-MathF.Tau * corner / Rate);
            y += a * (n.Signed() - y);
            float envelope = MathF.Min(1, t * 6) * MathF.Pow(1 - t, 1.5f);
            s[i] = y * envelope;
        }
        return s;
    }

    private static float[] Crash()
    {
        var s = Buffer(0.8f);
        var debris = FilteredNoise(0.8f, seed: 7, hz: 900);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (95 - 45 * MathF.Min(1, t * 4)) / Rate;
            s[i] = MathF.Exp(-t * 7) * MathF.Sin(phase) + 0.8f * MathF.Exp(-t * 12) * debris[i];
        }
        return s;
    }

    /// <summary>A car hitting water: a low thump, a hiss of spray and a few bubbles rising in pitch.</summary>
    private static float[] Splash()
    {
        var s = Buffer(1.2f);
        var spray = FilteredNoise(1.2f, seed: 11, hz: 2500);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (70 - 30 * MathF.Min(1, t * 3)) / Rate;
            float bubbles = 0;
            for (int b = 0; b < 4; b++)
            {
                float start = 0.25f + 0.17f * b, age = t - start;
                if (age > 0 && age < 0.12f) bubbles += MathF.Exp(-age * 30) * MathF.Sin(MathF.Tau * (420 + 260 * b) * (1 + 3 * age) * age);
            }
            s[i] = 0.9f * MathF.Exp(-t * 9) * MathF.Sin(phase) + 0.7f * MathF.Exp(-t * 3.5f) * MathF.Min(1, t * 40) * spray[i] + 0.35f * bubbles;
        }
        return s;
    }

    /// <summary>A short two-tone warning beep.</summary>
    private static float[] Warning()
    {
        var s = Buffer(0.22f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = t < 0.11f ? 880 : 660;
            float envelope = MathF.Min(1, t * 200) * MathF.Min(1, (0.22f - t) * 200);
            s[i] = envelope * (0.8f * Sine(hz, i) + 0.2f * Sine(hz * 2, i));
        }
        return s;
    }

    /// <summary>One bar at 96 beats a minute (2.5 s): two chords, a bass and a plucked arpeggio.</summary>
    private static float[] MenuMusic()
    {
        var s = Buffer(2.5f);
        float beat = 60f / 96;
        float[][] chords = { new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f } };
        float[] bass = { 110f, 87.31f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            int half = t < 2 * beat ? 0 : 1;
            float inChord = t - half * 2 * beat;
            float pad = 0;
            foreach (var hz in chords[half]) pad += MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 2 * t);
            pad *= 0.12f * MathF.Min(1, inChord * 8) * MathF.Min(1, (2 * beat - inChord) * 8);
            float b = 0.35f * MathF.Sin(MathF.Tau * bass[half] * t) * MathF.Min(1, (2 * beat - inChord) * 8);
            // Eighth notes up the chord and back.
            float eighth = beat / 2;
            int step = (int)(t / eighth);
            float inNote = t - step * eighth;
            int[] pattern = { 0, 1, 2, 1 };
            float note = chords[half][pattern[step % 4]] * 2;
            float pluck = 0.3f * MathF.Sin(MathF.Tau * note * t) * MathF.Exp(-inNote * 9) * MathF.Min(1, inNote * 400);
            s[i] = pad + b + pluck;
        }
        return s;
    }

    /// <summary>The second car: an uneven four-cylinder burble (firing at 30 Hz with every other pulse weaker) over exhaust rumble.</summary>
    private static float[] BoxerEngine()
    {
        var s = Buffer(1.05f);
        var rumble = FilteredNoise(1.05f, seed: 21, hz: 260);
        for (int i = 0; i < s.Length; i++)
        {
            float firing = 0.5f + 0.5f * Sine(30, i);
            float uneven = 0.75f + 0.25f * Sine(15, i);
            s[i] = 0.6f * MathF.Pow(firing, 8) * uneven + 0.3f * Sine(15, i) + 0.15f * Sine(60, i) + 0.1f * Sine(90, i) + 0.45f * rumble[i];
        }
        return s;
    }

    /// <summary>A body panel hit: a low thump that drops in pitch, a metallic ring and scattered debris.</summary>
    private static float[] Thump(ulong seed, float hz, float ring)
    {
        var s = Buffer(0.6f);
        var debris = FilteredNoise(0.6f, seed, hz: 1400);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * hz * (1 - 0.4f * MathF.Min(1, t * 5)) / Rate;
            s[i] = MathF.Exp(-t * 9) * MathF.Sin(phase) + 0.25f * MathF.Exp(-t * 14) * Sine(ring, i) + 0.7f * MathF.Exp(-t * 18) * debris[i];
        }
        return s;
    }

    /// <summary>The hover vehicle: a fan's blade tone with a slow beat between two rotors, over air noise.</summary>
    private static float[] HoverHum()
    {
        var s = Buffer(1.05f);
        var air = FilteredNoise(1.05f, seed: 31, hz: 1200);
        for (int i = 0; i < s.Length; i++)
        {
            float beat = 0.8f + 0.2f * Sine(4, i);
            s[i] = 0.35f * Sine(180, i) * beat + 0.3f * Sine(184, i) + 0.15f * Sine(360, i) + 0.08f * Sine(720, i) + 0.4f * air[i];
        }
        return s;
    }
}
