using System.Globalization;
using Skarnvale.Runtime.Content;
using Skarnvale.Runtime.Mathematics;

namespace Skarnvale.Runtime.Interface;

public enum TextAlignment { UpperLeft, UpperCentre, UpperRight, MiddleLeft, MiddleCentre, MiddleRight, LowerLeft, LowerCentre, LowerRight }

/// <summary>Text drawn inside its <see cref="UiRect"/>. Unlike images it lets touches through unless told otherwise.</summary>
public sealed class UiText : Objects.Behaviour, IContentValidated
{
    private string plain = "";
    private char[]? buffer;
    private int bufferLength;
    private bool buffered;

    public string text
    {
        get
        {
            if (buffered)
            {
                plain = new string(buffer!, 0, bufferLength);
                buffered = false;
            }
            return plain;
        }
        set
        {
            plain = value;
            buffered = false;
        }
    }

    /// <summary>The text shown now, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => buffered ? buffer.AsSpan(0, bufferLength) : plain.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/> from a buffer of the text's own, making no string: for a value
    /// rewritten every few frames, such as a running timer. <see cref="text"/> makes its string when read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        // The buffer is made at the first call (at load, when the label is first filled), even when
        // the text is unchanged, and with room to spare, so a later change in play allocates nothing.
        if (buffer == null) buffer = new char[Math.Max(32, chars.Length)];
        if (chars.SequenceEqual(Chars)) return;
        if (buffer.Length < chars.Length) buffer = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(buffer);
        bufferLength = chars.Length;
        buffered = true;
    }

    /// <summary>Height of a line in reference pixels.</summary>
    public int fontSize = 24;

    public Colour colour = Colour.White;
    public TextAlignment alignment = TextAlignment.MiddleCentre;
    public bool raycastTarget;

    /// <summary>Shows <paramref name="before"/>, a whole number and <paramref name="after"/> ("ALT 120 m") through <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public void SetText(ReadOnlySpan<char> before, int number, ReadOnlySpan<char> after)
    {
        if (before.Length + after.Length > 64) throw new ArgumentException("A number's label is at most 64 characters.");
        Span<char> chars = stackalloc char[before.Length + 11 + after.Length];
        before.CopyTo(chars);
        number.TryFormat(chars[before.Length..], out int digits, default, CultureInfo.InvariantCulture);
        int length = before.Length + digits;
        after.CopyTo(chars[length..]);
        SetText(chars[..(length + after.Length)]);
    }

    string? IContentValidated.Validate() => fontSize > 0 ? null : $"fontSize must be positive, not {fontSize}";
}
