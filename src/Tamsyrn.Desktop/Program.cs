/*
 * Hands the arguments to CommandLine.Run and returns its result as the exit code.
 */
using Tamsyrn.Desktop.Cli;

return CommandLine.Run(args);
