/*
 * Holds a scenario until a named object's active state matches the wanted one, stepping the game
 * one frame between looks. Validate checks the arguments first, as Execute indexes and parses them
 * without checking again; both return null for success and a message otherwise.
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Menus;

/// <summary>The scenario word <c>wait until</c>, described by <see cref="Word"/>.</summary>
public sealed class WaitUntilCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "wait until active|inactive Type.field SECONDS",
        "Runs frames until the object is (or is no longer) shown, failing after SECONDS of game time; for window runs where the player's own input decides when that happens.",
        "wait until inactive SettingsMenu.Capture 5");

    public IReadOnlyList<string> Name { get; } = ["wait", "until"];
    public bool IsExpectation => false;

    /// <summary>
    /// The "or" joins the two words inside the pattern, so the count of 3 applies to both.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 3 && args[0] is "active" or "inactive" && double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            ? null
            : "usage: wait until active|inactive Type.field SECONDS";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var wanted = args[0] == "active";
        // Counted at 60 frames a second: 5 gives 300, and 0 still allows one look.
        var frames = (int)Math.Round(double.Parse(args[2], CultureInfo.InvariantCulture) * 60);
        for (var i = 0; ; i++)
        {
            // Read afresh each pass; an error or a non-object value ends the wait at once.
            var (value, error) = context.Value(args[1]);
            if (error is not null) return error;
            var obj = value switch { SceneObject o => o, Component c => c.Owner, _ => null };
            if (obj is null) return $"expected {args[1]} to be an object, saw {value ?? "null"}";
            if (obj.ActiveInHierarchy == wanted) return null;
            // Tested after the state, so the last frame run still gets its look.
            if (i >= frames) return $"expected {args[1]} {args[0]} within {args[2]} s, saw it {(wanted ? "inactive" : "active")}";
            context.RunFrames(1);
        }
    }
}
