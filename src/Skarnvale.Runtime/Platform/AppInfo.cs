namespace Skarnvale.Runtime.Platform;

/// <summary>Facts about the app itself.</summary>
public sealed class AppInfo
{
    public string Identifier { get; init; } = "com.tarvex.Skarnvale";
    public string ProductName { get; init; } = "Skarnvale";
    public string CompanyName { get; init; } = "Tarvex";
    public string Version { get; init; } = "1.0.0";

    /// <summary>The engine vendor's cloud project id of the app (names the store portal's folder).</summary>
    public string CloudProjectId { get; init; } = "5c1f3a52-8e0b-4d6e-9a7c-2b4f6d8e0a13";

    /// <summary>The platform the game runs on ("Linux", "Windows", "OSX").</summary>
    public string Platform { get; init; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>Always false: the game never runs inside an editor.</summary>
    public bool IsEditor => false;
}
