/*
 * Routes the command line to the balance command, the help text or the game, and returns the
 * process exit code; usage errors go to standard error and help to standard output.
 */
using Velvetine.Desktop.Balance;
using Velvetine.Desktop.Cli;
using Velvetine.Desktop.Shell;

namespace Velvetine.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitNoWindow = 3;

    private static int Main(string[] args)
    {
        // Tested before LaunchOptionsParser sees the arguments; only the first position counts,
        // and args[1..] drops the command word.
        if (args.Length > 0 && args[0] == BalanceOptionsParser.Command)
            return BalanceCommand.Run(args[1..]);

        LaunchOptions options;
        try
        {
            options = LaunchOptionsParser.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"velvetine: {e.Message}");
            Console.Error.WriteLine("Try 'velvetine --help'.");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(LaunchOptionsParser.HelpText);
            return ExitOk;
        }

        return Launcher.Run(options, Environment.GetEnvironmentVariable);
    }
}
