/*
 * Turns the command line into one run (simulation, headless game or window) and returns its exit
 * code, stopping early on bad arguments, a help request or a path problem.
 */
using Piper.Desktop.Host;
using Piper.Desktop.Rendering;

namespace Piper.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            return CommandLine.BadUsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }
        if (PathChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return CommandLine.BadUsageExitCode;
        }
        // Simulate is tested first, so it wins when Headless is set as well.
        if (options.Simulate is not null) return GameHost.Simulate(options);
        return options.Headless ? GameHost.RunHeadless(options) : GameHost.RunWindow(options);
    }
}
