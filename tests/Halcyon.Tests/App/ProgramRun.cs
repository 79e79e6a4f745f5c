using Halcyon.App;

namespace Halcyon.Tests.App;

/// <summary>The halcyon command run in the test: its exit code and what it wrote to each stream.</summary>
internal static class ProgramRun
{
    public static (int exit, string output, string errors) Capture(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            return (Program.Main(args), output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}
