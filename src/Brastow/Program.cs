// Hands the command line to the launcher and returns its result as the exit code.
return Brastow.Launcher.Run(args);
