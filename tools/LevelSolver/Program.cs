// Passes the arguments on and makes Cli.Run's result the exit code.
return Cli.Run(args);
