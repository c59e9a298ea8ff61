namespace Skarnvale.Runtime.Content;

/// <summary>Faulty content: the message names the file and line (or the path inside the file).</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }

    public ContentException(IReadOnlyList<string> errors)
        : base(errors.Count == 1 ? errors[0] : $"{errors.Count} content errors:\n  " + string.Join("\n  ", errors)) =>
        Errors = errors;

    public IReadOnlyList<string> Errors { get; } = Array.Empty<string>();
}
