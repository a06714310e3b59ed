/*
 * Turns the command line into a process exit code, launching the game only when parsing gives
 * neither an error nor a help request.
 */
namespace Huedasher.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("error: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        // Checked after the error, so bad arguments combined with a help request still return 2.
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        return GameLauncher.Run(parsed.Options!);
    }
}
