/*
 * Keeps docs/SCENARIOS.md equal to the page generated from the command objects. Both tests read
 * the same Groups table: one lists the commands that lack a description, the other builds the
 * Markdown from Intro and Groups and compares it with the file under the repository root. With
 * TAMSYRN_WRITE_SCENARIOS set to 1 the page is written just before it is read back, so that run
 * updates it.
 */
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Game;

namespace Tamsyrn.Tests.Scenarios;

/// <summary>docs/SCENARIOS.md is made from each command's own description, so that it lists every word as it is.</summary>
public sealed class ScenarioReferenceTests
{
    private const string Intro = """
        Every word a scenario script (`tests/scenarios/*.scn`, run with `--script FILE`) may use: one line a command,
        `#` starts a comment. `Type.field` names a member of the component of that type the game has now (`[INDEX]`
        picks from a list); an `expect` line is a check that counts towards the passed total. This page is made from
        each command's own description (its `Word`); `ScenarioReferenceTests` says when it is stale.
        """;

    /// <summary>
    /// The order here is handed on to the page. The screenshot command gets null for its dependency
    /// because these tests read descriptions and execute nothing.
    /// </summary>
    private static readonly (string Title, IEnumerable<IScenarioCommand> Commands)[] Groups =
    [
        ("The runner's own words", ScenarioRunner.BuiltIn),
        ("The game's words", GameScenarios.Commands),
        ("In the window only", [new ScreenshotCommand(null!)]),
    ];

    [Fact]
    public void every_command_describes_its_syntax_meaning_and_an_example()
    {
        var missing = ScenarioReference.Undescribed(Groups.SelectMany(g => g.Commands)).ToList();
        Assert.True(missing.Count == 0, "give these commands a Word (syntax, meaning, example): " + string.Join(", ", missing));
    }

    [Fact]
    public void the_reference_page_is_what_the_commands_say()
    {
        var path = Path.Combine(RepoRoot(), "docs", "SCENARIOS.md");
        // A raw string takes its line breaks from the source file, so a CRLF checkout would
        // otherwise put carriage returns into the page.
        var made = ScenarioReference.Markdown(Intro.Replace("\r", ""), Groups);
        if (Environment.GetEnvironmentVariable("TAMSYRN_WRITE_SCENARIOS") == "1") File.WriteAllText(path, made);
        // A missing page counts as empty text, so it fails with the message below and not with a
        // file exception.
        var kept = File.Exists(path) ? File.ReadAllText(path) : "";
        Assert.True(kept == made,
            "docs/SCENARIOS.md is stale: make it again with `TAMSYRN_WRITE_SCENARIOS=1 dotnet test --filter ScenarioReferenceTests` and commit it");
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder; Parent is null above the root, which ends the loop
        // and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tamsyrn.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository's folder was not found above the tests");
    }
}
