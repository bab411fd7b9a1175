// The result of Run becomes the exit code of the process.
return Squeaky.Desktop.Cli.CommandLine.Run(args);
