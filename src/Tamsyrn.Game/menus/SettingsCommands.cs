/*
 * Three scenario words let a script press a control for a waiting rebinding, check a setting or an
 * action's controls, and change a setting. Each command works in two steps: Validate checks the
 * arguments and returns null or an error text, then Execute does the work and returns null or what
 * it saw instead. Execute relies on Validate having accepted the same arguments, as it parses and
 * looks names up again without handling a miss. The two setting words share one name lookup, which
 * leaves out the bindings setting.
 */
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>The scenario word <c>control</c>, described by <see cref="Word"/>.</summary>
public sealed class ControlCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "control DEVICE:NAME",
        "The player presses that control (`Key:F`, `Pad:RightFaceDown`, `Axis:LeftY-`) while a rebinding waits for one, as the window would hand it over.",
        "control Key:T");

    public IReadOnlyList<string> Name { get; } = ["control"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && InputBinding.TryParse(args[0], out _) ? null : "usage: control DEVICE:NAME (Key:F, Mouse:Left, Wheel:Up, Pad:RightFaceDown, Axis:LeftY-)";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // The parse result is ignored because Validate has already accepted this text; without
        // that, reading the value below would throw.
        InputBinding.TryParse(args[0], out var control);
        // A false return means nothing was waiting for a control, so the step fails with a message
        // instead of passing unnoticed.
        if (!context.Runtime.Input.OfferControl(control!.Value)) return $"expected a rebinding waiting for a control, saw none to take {args[0]}";
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>expect setting</c>, described by <see cref="Word"/>.</summary>
public sealed class ExpectSettingCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect setting NAME VALUE",
        "A setting has the value (`FieldOfView 75`, `InvertY true`, `WindowMode Borderless`), or an action has exactly these controls in any order (`Bindings.Fire Key:F,Pad:RightTrigger2`, `Bindings.Jump none`). The names are the settings' own (Described).",
        "expect setting InvertY true");

    private const string BindingsPrefix = "Bindings.";

    public IReadOnlyList<string> Name { get; } = ["expect", "setting"];
    public bool IsExpectation => true;

    /// <summary>
    /// Checks the name only; the wanted value is first read in Execute, by Matches.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: expect setting NAME VALUE";
        var name = args[0];
        // The prefix splits off the action, so `Bindings.Fire` is looked up as the action `Fire`;
        // the comparison is case-sensitive.
        if (name.StartsWith(BindingsPrefix, StringComparison.Ordinal))
            return Enum.TryParse<GameAction>(name[BindingsPrefix.Length..], out _) ? null : $"no action called \"{name[BindingsPrefix.Length..]}\"";
        return Described(name) is null ? $"no setting called \"{name}\"" : null;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // The values come from the running game, so the check fails with the not-running text
        // before the runtime is read.
        if (!context.Started) return ScenarioContext.NotRunning;
        var settings = GameSettings.Of(context.Runtime);
        var (name, want) = (args[0], args[1]);
        if (name.StartsWith(BindingsPrefix, StringComparison.Ordinal))
        {
            var action = Enum.Parse<GameAction>(name[BindingsPrefix.Length..]);
            var bindings = GameSettings.BindingsSetting;
            // On a mismatch the message lists the controls the action has now, so a script's log
            // shows both sides.
            return bindings.Matches(settings, action, want) ? null : $"expected {name} {want}, saw {bindings.Controls(settings, action)}";
        }
        var setting = Described(name)!;
        return setting.Matches(settings, want) ? null : $"expected setting {name} {want}, saw {setting.Show(settings)}";
    }

    /// <summary>The setting a script names; the controls are not one (they are read and set one action at a time).</summary>
    internal static Setting? Described(string name) =>
        GameSettings.Described.FirstOrDefault(s => s.Name == name && s != GameSettings.BindingsSetting);
}

/// <summary>The scenario word <c>setting</c>, described by <see cref="Word"/>.</summary>
public sealed class SettingCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "setting NAME VALUE",
        "A setting (`Ballistics marksman`, `FieldOfView 80`, `InvertY on`) takes the value for the rest of the run, relaunches included, as the settings page would set it (kept in range, applied at once); the settings file is not written. Controls are rebound with `control`.",
        "setting Ballistics marksman");

    public IReadOnlyList<string> Name { get; } = ["setting"];
    public bool IsExpectation => false;

    // a setting may come before the first start and does not start the game
    public bool StartsGameItself => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: setting NAME VALUE";
        var setting = ExpectSettingCommand.Described(args[0]);
        // Tries the value on a throwaway GameSettings, so a bad value is reported through TrySet's
        // own message while the player's settings stay untouched.
        return setting is null ? $"no setting called \"{args[0]}\"" : setting.TrySet(new GameSettings(), args[1]);
    }

    /// <summary>
    /// Has no started check, unlike `expect setting`, because this word may run before the first
    /// start.
    /// </summary>
    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var setting = ExpectSettingCommand.Described(args[0])!;
        // TrySet's result is dropped here, since Validate has already tried the same value; `save:
        // false` keeps this change from writing the file.
        context.PlayerSettings.Change(s => setting.TrySet(s, args[1]), save: false);
        context.Flush();
        return null;
    }
}
