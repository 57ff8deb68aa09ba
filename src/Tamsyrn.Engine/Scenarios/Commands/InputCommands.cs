/*
 * Drives and inspects the game's buttons and menu keys from a scenario line. Validate checks the
 * arguments without touching the game; Execute or Check then does the work and returns null on
 * success or a message on failure. Both button commands split the reference at its first dot,
 * resolve the type through the context and ask the UI for the buttons bound to that handler.
 * Commands that act call Flush after the input, while the expectation only looks and clicks
 * nothing.
 */
namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>press</c>, described by <see cref="Word"/>.</summary>
internal sealed class PressCommand() : BuiltInCommand("press")
{
    public override ScenarioWord? Word { get; } = new(
        "press Type.Method [ARG]",
        "Clicks the first pressable button bound to that handler, as the player would.",
        "press MainMenu_NewScript.Store");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count is < 1 or > 2 ? "usage: press Type.Method [ARG]" : context.ValidateMethod(args[0], args.Count == 2 ? args[1] : null);

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var rt = context.Runtime;
        var reference = args[0];
        var arg = args.Count == 2 ? args[1] : null;
        var dot = reference.IndexOf('.');
        // The text before the first dot names the type and the rest the method:
        // "MainMenu_NewScript.Store" has its dot at index 18. The reference must contain a dot and
        // a known type, which is why Validate has to pass first. The search then uses the resolved
        // type's own Name, not the text as typed.
        var typeName = context.FindType(reference[..dot])!.Name;
        var buttons = rt.Ui.ButtonsBoundTo(typeName, reference[(dot + 1)..], arg);
        if (buttons.Count == 0) return $"expected a button bound to {reference}{(arg is null ? "" : " " + arg)}, saw none";
        string? firstReason = null;
        foreach (var button in buttons)
        {
            var why = rt.Ui.WhyNotPressable(button);
            if (why is null)
            {
                // The click goes to a point on screen, not to the button, so it takes the UI's hit
                // path as a player's would. Flush runs before the result is judged, even when
                // nothing was hit, and later buttons in the list are not tried.
                var hit = rt.Ui.Click(button.Rect.Center);
                context.Flush();
                return hit is null ? $"expected the click to hit {button.Owner.Path}, saw nothing" : null;
            }
            // Keeps the reason of the first button only; later ones are still tried, since any
            // pressable one will do.
            firstReason ??= why;
        }
        return $"expected a pressable button bound to {reference}{(arg is null ? "" : " " + arg)}, saw {firstReason}";
    }
}

/// <summary>The scenario word <c>key</c>, described by <see cref="Word"/>.</summary>
internal sealed class KeyCommand() : BuiltInCommand("key")
{
    public override ScenarioWord? Word { get; } = new(
        "key NAME",
        "The player presses a menu key (Escape, Enter, Tab, arrows).",
        "key Escape");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? null : "usage: key NAME";

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        context.Runtime.Ui.HandleKey(args[0]);
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>expect button</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectButtonCommand() : GameExpectation("button")
{
    public override ScenarioWord? Word { get; } = new(
        "expect button Type.Handler [ARG] enabled|disabled|missing",
        "Whether the player could press it now.",
        "expect button FailureActions.Restart enabled");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count is < 2 or > 3) return "usage: expect button Type.Handler [ARG] enabled|disabled|missing";
        // The state is the last word in both the short and the long form, so it is read from the
        // end; the count check above guarantees that it exists.
        if (args[^1] is not ("enabled" or "disabled" or "missing")) return "expect button ends with enabled, disabled or missing";
        return context.ValidateMethod(args[0], args.Count == 3 ? args[1] : null);
    }

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var reference = args[0];
        var arg = args.Count == 3 ? args[1] : null;
        var want = args[^1];
        var dot = reference.IndexOf('.');
        var typeName = context.FindType(reference[..dot])!.Name;
        var buttons = rt.Ui.ButtonsBoundTo(typeName, reference[(dot + 1)..], arg);
        string saw;
        string? reason = null;
        if (buttons.Count == 0) saw = "missing";
        else
        {
            // One pressable button is enough for "enabled"; "disabled" means that buttons exist
            // but none can be pressed. With two blocked buttons and "enabled" wanted, the message
            // says "saw disabled" and gives the reason of the first.
            var pressable = buttons.FirstOrDefault(b => rt.Ui.WhyNotPressable(b) is null);
            saw = pressable is null ? "disabled" : "enabled";
            if (pressable is null) reason = rt.Ui.WhyNotPressable(buttons[0]);
        }
        return saw == want ? null : $"expected button {reference}{(arg is null ? "" : " " + arg)} {want}, saw {saw}{(reason is null ? "" : $" ({reason})")}";
    }
}
