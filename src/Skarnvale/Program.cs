/*
 * Parses the arguments, then runs the game or returns the parser's exit code.
 */
namespace Skarnvale;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out int exitCode);
        return options == null ? exitCode : GameRun.Run(options);
    }
}
