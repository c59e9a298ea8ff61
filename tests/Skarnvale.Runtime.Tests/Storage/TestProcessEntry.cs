using Skarnvale.Runtime.Storage;

namespace Skarnvale.Runtime.Tests.Storage;

/// <summary>
/// The test assembly's entry point, so a test can run parts of itself in a child process that it then
/// kills (dotnet exec Skarnvale.Runtime.Tests.dll ROLE ...). The test runner never calls it.
/// </summary>
public static class TestProcessEntry
{
    public const string SettingsWriter = "settings-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SettingsWriter) return WriteForever(args[1]);
        Console.Error.WriteLine($"usage: {SettingsWriter} FOLDER");
        return 2;
    }

    /// <summary>A large value, so each write spans many pages and a torn write would show.</summary>
    public static string Payload(int n) => $"{n}|" + new string((char)('a' + n % 26), 60_000);

    /// <summary>
    /// Writes numbered payloads until killed, printing each number once its write has returned. Ends by
    /// itself when the test's end of standard input closes, so a test run that dies leaves no writer behind.
    /// </summary>
    private static int WriteForever(string folder)
    {
        new Thread(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(3);
        }) { IsBackground = true }.Start();
        using var settings = new SqliteSettings(folder);
        int start = settings.GetInt("counter");
        for (int n = start + 1; ; n++)
        {
            settings.SetString("payload", Payload(n));
            settings.SetInt("counter", n);
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
