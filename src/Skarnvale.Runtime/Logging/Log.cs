using System.Collections.Concurrent;

namespace Skarnvale.Runtime.Logging;

/// <summary>Debug lines go to the log file and listeners only, never to the console: detail a player can ignore.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Plain log lines to the console and, once <see cref="OpenFile"/> has been called, to a log file.
/// Safe from any thread: outside callbacks log from worker threads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static int errorCount;
    private static int warningCount;

    /// <summary>Extra listeners (tests, the debug overlay). Called on the logging thread.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Whether lines also go to standard output/error. Tests and benchmarks turn this off.</summary>
    public static bool ToConsole { get; set; } = true;

    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>The log file lines are appended to, or null while they go to the console only.</summary>
    public static string? FilePath { get; private set; }
    public static int WarningCount => Volatile.Read(ref warningCount);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errorCount);
        if (level == LogLevel.Warning) Interlocked.Increment(ref warningCount);
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
        lock (Gate)
        {
            if (ToConsole && level != LogLevel.Debug)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + message);
                else Console.WriteLine(prefix + message);
            }
            if (file != null)
            {
                file.Write(DateTime.UtcNow.ToString("HH:mm:ss.fff "));
                file.WriteLine(prefix + message);
            }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>
    /// Starts appending to a log file (the data directory's log); replaces any earlier file. Null when it
    /// worked, otherwise why the file cannot be written: the lines then go to the console only.
    /// </summary>
    public static string? OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = Path.GetFullPath(path);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
        }
    }

    /// <summary>Resets the error and warning counters (a new run of the host).</summary>
    public static void ResetCounters()
    {
        Interlocked.Exchange(ref errorCount, 0);
        Interlocked.Exchange(ref warningCount, 0);
    }
}
