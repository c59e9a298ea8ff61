using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;

namespace Skarnvale.Runtime.Rendering;

/// <summary>
/// Makes textures (content/textures/NAME.png) and sounds (content/sounds/NAME.wav) nameable in
/// content fields, and lets taps on the 3D world find objects through the cameras. Call before any
/// scene loads; calling again changes nothing.
/// </summary>
public static class RenderingSetup
{
    public static void Install(Engine engine)
    {
        var content = engine.Content;
        content.RegisterAssetLoader(name => Read(content, "textures", name, ".png", Texture.Decode));
        content.RegisterAssetLoader(name => Read(content, "sounds", name, ".wav", AudioClip.Decode));
        engine.GetSystem<EventSystem>().PickSource ??= engine.GetSystem<RenderSystem>();
    }

    private static T? Read<T>(ContentLibrary content, string folder, string name, string extension, Func<string, byte[], T> decode) where T : class
    {
        if (!IsSafeName(name)) throw new ArgumentException($"'{name}' is not a content name (letters, digits, '-', '_' and '/' between folders)");
        var path = content.PathOf(Path.Combine(folder, name + extension));
        if (path == null || !File.Exists(path)) return null;
        return decode(name, File.ReadAllBytes(path));
    }

    /// <summary>Names stay inside their content folder: no parent steps, no absolute paths.</summary>
    internal static bool IsSafeName(string name)
    {
        if (name.Length == 0 || name.Length > 200 || name[0] == '/' || name[^1] == '/') return false;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0) return false;
            foreach (char ch in part)
                if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        }
        return true;
    }
}
