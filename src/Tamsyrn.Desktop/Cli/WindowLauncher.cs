namespace Tamsyrn.Desktop.Cli;

/// <summary>Opens the game in a window.</summary>
public static class WindowLauncher
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("The window is not available in this build yet; run with --headless.");
        return CommandLine.UsageError;
    }
}
