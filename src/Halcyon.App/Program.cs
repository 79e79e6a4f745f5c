/*
 * Parses the command line and returns the process's exit code, from the first that applies: a
 * parse error, help, version, chart making, import, else the game.
 */
namespace Halcyon.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"halcyon: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"halcyon {LumenConfig.VersionName}");
            return 0;
        }
        // Both tools return before GameRunner locks the data folder; OutDir must already be
        // non-null here.
        if (options.MakeCharts != null) return MakeChartsCommand.Run(options.MakeCharts, options.OutDir!);
        if (options.Import != null) return ImportCommand.Run(options.Import, options.OutDir!);
        return GameRunner.Run(options);
    }
}
