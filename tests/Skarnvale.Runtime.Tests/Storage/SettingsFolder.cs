namespace Skarnvale.Runtime.Tests.Storage;

/// <summary>A fresh folder under the temp directory for one test, removed afterwards.</summary>
public sealed class SettingsFolder : IDisposable
{
    public SettingsFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skarnvale-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
