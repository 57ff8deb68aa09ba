using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Desktop.Host;

/// <summary>
/// The scenario command <c>screenshot PATH [world]</c>: saves what the window shows now as a PNG at exactly PATH;
/// with <c>world</c>, only what the cameras drew, before the interface is drawn over it.
/// </summary>
public sealed class ScreenshotCommand(RaylibHost host) : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = ["screenshot"];

    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        (args.Count == 1 || args.Count == 2 && args[1] == "world") && args[0].Length > 0 ? null : "usage: screenshot PATH [world]";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) =>
        host.SaveScreenshot(context.Runtime, args[0], worldOnly: args.Count == 2) ? null : $"the screenshot could not be saved to {args[0]}";
}
