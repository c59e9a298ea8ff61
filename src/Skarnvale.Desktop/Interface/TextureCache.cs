using Raylib_cs;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Logging;

namespace Skarnvale.Desktop.Interface;

/// <summary>
/// Interface textures by name, loaded once from the content's textures folder ("NAME.png").
/// A name that is not a plain file name, or a file that is missing or unreadable, is reported once
/// and drawn as its colour alone.
/// </summary>
internal static class TextureCache
{
    private static readonly Dictionary<string, Texture2D?> Loaded = new(StringComparer.Ordinal);

    public static Texture2D? Get(Engine engine, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Loaded.TryGetValue(name, out var cached)) return cached;
        var texture = Load(engine, name);
        Loaded[name] = texture;
        return texture;
    }

    /// <summary>Frees every texture; call before the window closes.</summary>
    public static void Clear()
    {
        foreach (var t in Loaded.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        Loaded.Clear();
    }

    private static Texture2D? Load(Engine engine, string name)
    {
        // Names come from content and game code; only plain names may reach the file system.
        if (!IsPlainName(name))
        {
            Log.Warning($"Interface texture name '{name}' is not a plain file name; drawing without it.");
            return null;
        }
        string? path = engine.Content.PathOf(Path.Combine("textures", name + ".png"));
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"Interface texture '{name}' not found at {path ?? "(no content folder)"}; drawing without it.");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"Interface texture '{name}' could not be read from {path}; drawing without it.");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    internal static bool IsPlainName(string name)
    {
        if (name.Length > 100 || name.StartsWith('.')) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }
}
