using System.Security.Cryptography;
using System.Text;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// The image cache's file names. The name comes from the feed ("slotid" and extension), so it is made
/// a plain file name that can only ever be a file directly inside the cache folder: letters, digits,
/// "-", "_" and "." only, no leading dot, limited length. A name that had to change gets a short hash
/// of the original, so two slot ids never share a file and one slot id always gets the same one.
/// The "IAS_" prefix also keeps device names ("CON", "NUL") from ever being a whole file name.
/// </summary>
public static class CacheFileName
{
    public const string Prefix = "IAS_";
    private const int MaxLength = 80;

    public static string For(string fileName)
    {
        fileName ??= "";
        var safe = new StringBuilder(Math.Min(fileName.Length, MaxLength));
        foreach (char c in fileName)
        {
            if (safe.Length == MaxLength) break;
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' || (c == '.' && safe.Length > 0) ? c : '_');
        }
        string name = safe.ToString().TrimEnd('.');
        if (name == fileName && name.Length > 0) return Prefix + name;
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(fileName)), 0, 4).ToLowerInvariant();
        return Prefix + name + "~" + hash;
    }

    /// <summary>The cache file of an advert, directly inside <paramref name="folder"/>.</summary>
    public static string PathIn(string folder, string fileName) => Path.Combine(folder, For(fileName));
}
