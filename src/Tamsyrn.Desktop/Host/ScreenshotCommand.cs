/*
 * Lets a scenario save the window's picture through the host; checking and running both return
 * null for success or a message on failure.
 */
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Desktop.Host;

/// <summary>The scenario word <c>screenshot</c>, described by <see cref="Word"/>.</summary>
public sealed class ScreenshotCommand(RaylibHost host) : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "screenshot PATH [world]",
        "Saves what the window shows now as a PNG at exactly PATH; with world, only what the cameras drew, before the interface is drawn over it.",
        "screenshot docs/screenshots/ads_main_small_banner.png");

    public IReadOnlyList<string> Name { get; } = ["screenshot"];

    public bool IsExpectation => false;

    /// <summary>
    /// The path must be non-empty in both forms, and the second word matches by exact case: "World"
    /// gets the usage text.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        (args.Count == 1 || args.Count == 2 && args[1] == "world") && args[0].Length > 0 ? null : "usage: screenshot PATH [world]";

    /// <summary>
    /// Only the count is tested here, so world-only capture relies on Validate having checked the
    /// second word.
    /// </summary>
    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) =>
        host.SaveScreenshot(context.Runtime, args[0], worldOnly: args.Count == 2) ? null : $"the screenshot could not be saved to {args[0]}";
}
