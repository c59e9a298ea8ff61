namespace Skarnvale.Runtime.Audio;

/// <summary>The player's volume choices (0 to 1), applied to every source; music sources also follow <see cref="MusicVolume"/>.</summary>
public static class AudioSettings
{
    private static float master = 1f, music = 1f;

    public static float MasterVolume
    {
        get => master;
        set => master = Clamp(value);
    }

    public static float MusicVolume
    {
        get => music;
        set => music = Clamp(value);
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
