using System.Globalization;

namespace Skarnvale.Game.Platform.Analytics;

/// <summary>One parameter of an analytics event: a name and a text, 64-bit integer or double value.</summary>
public sealed class EventParameter
{
    public EventParameter(string name, string value) { Name = name; Value = value; }
    public EventParameter(string name, long value) { Name = name; Value = value; }
    public EventParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }

    /// <summary>A <see cref="string"/>, a <see cref="long"/> or a <see cref="double"/>.</summary>
    public object Value { get; }

    public string ValueText => Value switch
    {
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => (string)Value,
    };

    public override string ToString() => $"{Name}={ValueText}";
}
