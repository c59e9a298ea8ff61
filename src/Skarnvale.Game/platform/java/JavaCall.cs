namespace Skarnvale.Game.Platform.Java;

/// <summary>One static call that reached the desktop's Java stand-in, with its arguments in order.</summary>
public sealed record JavaCall(string ClassName, string Method, IReadOnlyList<object?> Args);
