/*
 * Pins down where game data lives: the default folder for each operating system, and the handling
 * of a folder chosen by the user. DataDirectory.Default receives the system and a variable lookup
 * as arguments, so the rules for Linux, Windows and macOS can be tested on one machine without
 * touching its real environment.
 */
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

public class DataDirectoryTests
{
    /// <summary>
    /// Expected paths use Path.Combine, so they carry the separator of the machine running the
    /// tests, not of the system in the row.
    /// </summary>
    public static TheoryData<HostOs, string, string> Rules => new()
    {
        { HostOs.Linux, "HOME=/home/ann", Path.Combine("/home/ann", ".local", "share", "Skarnvale") },
        { HostOs.Linux, "HOME=/home/ann;XDG_DATA_HOME=/data/ann", Path.Combine("/data/ann", "Skarnvale") },
        { HostOs.Linux, "HOME=/home/ann;XDG_DATA_HOME=", Path.Combine("/home/ann", ".local", "share", "Skarnvale") },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { HostOs.Linux, "HOME=/home/ann;XDG_DATA_HOME=relative/data", Path.Combine("/home/ann", ".local", "share", "Skarnvale") },
        { HostOs.Windows, @"APPDATA=C:\Users\ann\AppData\Roaming;USERPROFILE=C:\Users\ann", Path.Combine(@"C:\Users\ann\AppData\Roaming", "Tarvex", "Skarnvale") },
        { HostOs.Windows, @"USERPROFILE=C:\Users\ann", Path.Combine(@"C:\Users\ann", "AppData", "Roaming", "Tarvex", "Skarnvale") },
        { HostOs.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/ignored", Path.Combine("/Users/ann", "Library", "Application Support", "Skarnvale") },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheDefaultFolderFollowsEachSystemsRules(HostOs os, string environment, string expected)
    {
        // "XDG_DATA_HOME=" splits into a name and an empty value, while a name left out makes the
        // lookup return null. The rows cover both.
        var variables = environment.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DataDirectory.Default(os, name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void AnOverrideIsUsedAsAFullPathAndCreatedWithItsPersistentFolder()
    {
        using var folder = new SettingsFolder();
        string wanted = Path.Combine(folder.Path, "nested", "data");
        string resolved = DataDirectory.Resolve(wanted);
        Assert.Equal(Path.GetFullPath(wanted), resolved);
        Assert.True(Directory.Exists(resolved));

        // The persistent folder is created by this call, inside the resolved one.
        string persistent = DataDirectory.PersistentData(resolved);
        Assert.Equal(Path.Combine(resolved, "files"), persistent);
        Assert.True(Directory.Exists(persistent));
    }
}
