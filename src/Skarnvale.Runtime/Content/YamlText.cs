using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Skarnvale.Runtime.Content;

/// <summary>
/// Parses YAML text into a node tree, turning every way the reader can fail into one line that names the
/// file and line. The reader throws <see cref="YamlException"/> for most faults, but an unclosed '[' or '{'
/// followed by block content ends in an <see cref="InvalidOperationException"/> with no position: the
/// scanner's position tells where it gave up.
/// </summary>
public static class YamlText
{
    /// <summary>The stream of <paramref name="text"/>, or null with the reason in <paramref name="error"/> as "file:line: message".</summary>
    public static YamlStream? TryLoad(string text, string file, out string? error)
    {
        var scanner = new Scanner(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(new Parser(scanner));
            error = null;
            return stream;
        }
        catch (YamlException e)
        {
            error = $"{file}:{e.Start.Line}: {OneLine(e.InnerException?.Message ?? e.Message)}";
        }
        catch (InvalidOperationException)
        {
            error = $"{file}:{scanner.CurrentPosition.Line}: malformed YAML (is a '[' or '{{' left open above this line?)";
        }
        return null;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
