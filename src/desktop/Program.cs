// The window's libraries load on a worker while the command line is read, when the arguments say a window opens.
Hyogen.Desktop.Host.WindowLibraries.PreloadFor(args);
if (Hyogen.Desktop.Host.WindowLibraries.WindowCommand(args) is "" or "screenshot")
{
    // The home reads the settings as it starts, and the first reading builds the serializer's picture of them by
    // reflection, some 80 ms that the first scene would wait for: built here on a spare core, it is ready by then.
    Hyogen.Desktop.Cli.CommandLine.WarmSettingsReader();
}
try
{
    return Hyogen.Desktop.Cli.CommandLine.Run(args);
}
catch (IOException)
{
    // The error stream itself is closed or full: the exit status is all that can still say it.
    return Hyogen.Desktop.Cli.CommandLine.Failure;
}
