/*
 * Parses the arguments, then prints the usage or starts the desktop run, whose result becomes the
 * exit code.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        // Only parsing is guarded, so an ArgumentException from the run itself is not reported as
        // bad usage.
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Qorvanguard: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return new DesktopRunner(options).Run();
    }
}
