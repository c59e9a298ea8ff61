namespace Skarnvale.Runtime.Interface;

/// <summary>Breaks a text into lines of whole words, for drawing calls that do not wrap.</summary>
public static class TextWrap
{
    /// <summary>The words of <paramref name="text"/> in lines of at most <paramref name="charactersPerLine"/> (a longer word keeps a line of its own).</summary>
    public static string[] Lines(string text, int charactersPerLine)
    {
        var lines = new List<string>();
        var line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > charactersPerLine)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines.ToArray();
    }
}
