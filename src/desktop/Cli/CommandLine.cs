namespace Hyogen.Desktop.Cli;

internal static class CommandLine
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("usage: hyogen [--help]");
        return args.Length == 0 ? 0 : 2;
    }
}
