/*
 * Passes the arguments and console streams to CliApp.Run, whose result becomes the exit code.
 */
using TramTangle.Cli;

return CliApp.Run(args, Console.Out, Console.Error);
