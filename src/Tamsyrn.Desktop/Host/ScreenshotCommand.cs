using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Desktop.Host;

/// <summary>The scenario word <c>screenshot</c>, described by <see cref="Word"/>.</summary>
public sealed class ScreenshotCommand(RaylibHost host) : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "screenshot PATH",
        "Saves what the window shows now as a PNG at exactly PATH.",
        "screenshot docs/screenshots/ads_main_small_banner.png");

    public IReadOnlyList<string> Name { get; } = ["screenshot"];

    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && args[0].Length > 0 ? null : "usage: screenshot PATH";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) =>
        host.SaveScreenshot(context.Runtime, args[0]) ? null : $"the screenshot could not be saved to {args[0]}";
}
