// The window's libraries load on a worker while the command line is read, when the arguments say a window opens.
Hyogen.Desktop.Host.WindowLibraries.PreloadFor(args);
try
{
    return Hyogen.Desktop.Cli.CommandLine.Run(args);
}
catch (IOException)
{
    // The error stream itself is closed or full: the exit status is all that can still say it.
    return Hyogen.Desktop.Cli.CommandLine.Failure;
}
