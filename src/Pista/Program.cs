// Passes the exit code of Launcher.Run on to the operating system.
return Pista.Launcher.Run(args, Console.Out, Console.Error);
