return Hyogen.Desktop.Cli.CommandLine.Run(args);
