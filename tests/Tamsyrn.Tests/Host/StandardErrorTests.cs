/*
 * Opens a real game session on a temporary folder, logs through each of its channels, and compares
 * what reached the error writer with what reached tamsyrn.log. It runs with and without verbose,
 * and a last test checks that the help text offers the switch.
 */
using Tamsyrn.Desktop.Cli;
using Tamsyrn.Tests.Storage;

namespace Tamsyrn.Tests.Host;

/// <summary>Standard error carries what went wrong; the ordinary lines go to tamsyrn.log alone unless --verbose.</summary>
public sealed class StandardErrorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void warnings_and_errors_reach_standard_error_and_every_line_reaches_the_log_file(bool verbose)
    {
        var stderr = new StringWriter();
        // The session is disposed at the end of this block, before the log file is read below.
        using (var session = GameSession.Open(_folder.Path, stderr, verbose: verbose)!)
        {
            session.Log.Game("New settings loaded this session; update values accordingly.");
            session.Log.Game("1");
            session.Log.EngineInfo("first frame drawn 540 ms after start");
            session.Log.GameWarning("picture download failed: 404");
            session.Log.Engine("no sound device found; the game plays silently");
            session.Log.Contained("frame", new InvalidOperationException("boom"));
        }
        var err = stderr.ToString();
        var file = File.ReadAllText(_folder.File("tamsyrn.log"));
        // The line break after "1" stops a longer line that starts with 1 from matching; Trim
        // drops it for the file check.
        string[] ordinary = ["[game] New settings loaded", "[game] 1" + Environment.NewLine, "[engine] first frame drawn"];
        string[] wrong = ["[game] picture download failed", "[engine] no sound device", "[engine] frame: InvalidOperationException: boom"];
        foreach (var line in ordinary.Concat(wrong)) Assert.Contains(line.Trim(), file);
        foreach (var line in wrong) Assert.Contains(line, err);
        // Checks both directions: present when verbose, absent otherwise.
        foreach (var line in ordinary)
            Assert.Equal(verbose, err.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void the_command_line_takes_verbose()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(["--help"], output, new StringWriter()));
        Assert.Contains("--verbose", output.ToString());
    }
}
