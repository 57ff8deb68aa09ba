/*
 * Calls methods and reads or writes members of live game objects named as Type.member in a
 * scenario line. The two acting commands find their target by reflection or through the context,
 * change the game and then call Flush. The expectations fetch the member's value through the
 * context, narrow it to an image, label, scene object or component, and compare. Validate vets the
 * names beforehand, and the null-forgiving lookups in Execute and Check depend on that. A null
 * result means success, anything else is the failure message.
 */
using System.Reflection;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Engine.Scenarios.Commands;

/// <summary>The scenario word <c>call</c>, described by <see cref="Word"/>.</summary>
internal sealed class CallCommand() : BuiltInCommand("call")
{
    public override ScenarioWord? Word { get; } = new(
        "call Type.Method [ARG]",
        "Calls a handler directly, on the instance a script means by the type.",
        "call Zarvell.ShowUnityInterstetial");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count is < 1 or > 2 ? "usage: call Type.Method [ARG]" : context.ValidateMethod(args[0], args.Count == 2 ? args[1] : null);

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var reference = args[0];
        var arg = args.Count == 2 ? args[1] : null;
        var dot = reference.IndexOf('.');
        var type = context.FindType(reference[..dot])!;
        var name = reference[(dot + 1)..];
        // Looks through public and non-public, static and instance methods, so a private handler
        // can be called too. Overloads are told apart by parameter count alone: one without ARG,
        // one parameter with it. First throws when nothing matches, so the name and count must
        // have been validated.
        var method = type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .First(m => m.Name == name && m.GetParameters().Length == (arg is null ? 0 : 1));
        object? target = null;
        // A static method needs no target; for an instance method the context picks the object,
        // and its error becomes the result when there is none.
        if (!method.IsStatic)
        {
            var (instance, error) = context.Resolve(type);
            if (instance is null) return error;
            target = instance;
        }
        // ARG arrives as text and is converted to the type the method's parameter declares before
        // the call.
        object?[] values = arg is null ? [] : [TypeIndex.Convert(arg, method.GetParameters()[0].ParameterType)];
        try
        {
            method.Invoke(target, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            return $"expected {reference} to run, saw {e.InnerException.GetType().Name}: {e.InnerException.Message}";
        }
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>set</c>, described by <see cref="Word"/>.</summary>
internal sealed class SetCommand() : BuiltInCommand("set")
{
    public override ScenarioWord? Word { get; } = new(
        "set Type.field VALUE",
        "Writes a field or property (text, numbers, true/false, enum names).",
        "set FpsPlayer.HitPoints 40");

    /// <summary>
    /// An index such as Tabs[0] is refused here, as only a whole field or property can be written.
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count != 2 ? "usage: set Type.field VALUE" : context.ValidateMember(args[0], allowIndex: false);

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var (reference, value) = (args[0], args[1]);
        var (owner, member, error) = context.ResolveMember(reference);
        if (error is not null) return error;
        try
        {
            // The text is converted before SetValue runs, so a value that does not parse leaves
            // the member as it was and ends as the message below. Only FormatException is handled
            // that way; others pass through.
            TypeIndex.SetValue(member!, owner!, TypeIndex.Convert(value, TypeIndex.MemberType(member!)));
        }
        catch (FormatException e)
        {
            return $"expected a value for {reference}, saw \"{value}\": {e.Message}";
        }
        context.Flush();
        return null;
    }
}

/// <summary>The scenario word <c>expect fill</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectFillCommand() : GameExpectation("fill")
{
    public override ScenarioWord? Word { get; } = new(
        "expect fill Type.field X",
        "An image's fill (or a number).",
        "expect fill FpsPlayer.HitPoints 100");

    /// <summary>
    /// ValidateMember returns null when the member is fine, so the number is checked only then and
    /// the first problem found is the one reported.
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 2 ? context.ValidateMember(args[0], allowIndex: false) ?? ScenarioArgs.Number(args[1]) : "usage: expect fill Type.field X";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var (value, error) = context.Value(args[0]);
        if (error is not null) return error;
        // A scene object is searched for its UiImage, while a bare float or double counts as the
        // fill itself. Anything else, an int included, gives null and fails as not being an image.
        float? fill = value switch { UiImage i => i.Fill, Core.SceneObject o => o.Get<UiImage>()?.Fill, float f => f, double d => (float)d, _ => null };
        if (fill is null) return $"expected {args[0]} to be an image, saw {BuiltInCommands.Describe(value)}";
        var want = ScenarioArgs.ParseDouble(args[1]);
        // The tolerance absorbs float rounding: 0.1 stored as a float is about 0.0000000015 off
        // the parsed 0.1 and holds, while 0.5002 against 0.5 is 0.0002 off and fails.
        return Math.Abs(fill.Value - want) <= Tolerance ? null : $"expected fill {args[1]} on {args[0]}, saw {ScenarioArgs.Shown(fill.Value)}";
    }
}

/// <summary>The scenario word <c>expect text</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectTextCommand() : GameExpectation("text")
{
    public override ScenarioWord? Word { get; } = new(
        "expect text Type.field \"TEXT\"",
        "A label's text (or a string).",
        "expect text VideoOfferLabel.Label \"No video right now\"");

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 2 ? context.ValidateMember(args[0], allowIndex: false) : "usage: expect text Type.field \"TEXT\"";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var (value, error) = context.Value(args[0]);
        if (error is not null) return error;
        // Accepts a label, a scene object that carries one, or a plain string. The comparison
        // below is exact, case and spaces included.
        var text = value switch { UiText t => t.Text, Core.SceneObject o => o.Get<UiText>()?.Text, string s => s, _ => null };
        if (text is null) return $"expected {args[0]} to be a text label, saw {BuiltInCommands.Describe(value)}";
        return text == args[1] ? null : $"expected text \"{args[1]}\" in {args[0]}, saw \"{text}\"";
    }
}

/// <summary>The scenario word <c>expect active|inactive|visible</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectObjectStateCommand(string state) : GameExpectation(state)
{
    public override ScenarioWord? Word => new($"expect {State} Type.field[INDEX]", State switch
    {
        "active" => "The object is switched on (and not destroyed).",
        "inactive" => "The object is switched off or gone.",
        _ => "The object is drawn: under a canvas, drawn by the UI; in the world, active with a camera to see it.",
    }, $"expect {State} KillDataBase.LevelComplete");

    /// <summary>
    /// The base constructors set Name to "expect" followed by the state, so index 1 is the state
    /// this instance was registered with.
    /// </summary>
    private string State => Name[1];

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 ? context.ValidateMember(args[0], allowIndex: true) : $"usage: expect {State} Type.field[INDEX]";

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var (value, error) = context.Value(args[0]);
        if (error is not null) return error;
        var obj = BuiltInCommands.AsObject(value);
        if (obj is null) return $"expected {args[0]} to be a scene object, saw {BuiltInCommands.Describe(value)}";
        // "active" and "inactive" look at the object's own switch, so a switched-on object under a
        // switched-off parent still counts as active. A destroyed object counts as inactive
        // whatever its switch says.
        var seen = State == "visible" ? IsVisible(obj, rt) : obj.ActiveSelf && !obj.IsDestroyed;
        // Only "inactive" wants a false reading. For a switched-off object seen is false and want
        // is false, so the line holds; with "active" want is true and it fails with "saw
        // inactive".
        var want = State != "inactive";
        var word = State == "visible" ? (seen ? "visible" : "not visible") : (seen ? "active" : "inactive");
        return seen == want ? null : $"expected {args[0]} ({obj.Path}) {State}, saw {word}";
    }

    /// <summary>
    /// Decides by where the object lives. Unlike the "active" test, parents count here, since a
    /// switched-off ancestor hides the object. The walk up starts at the object itself, and any
    /// canvas on the way hands the answer to the UI; without one, it is enough that the game has a
    /// camera, and where that camera looks is not considered.
    /// </summary>
    private static bool IsVisible(Core.SceneObject obj, Runtime rt)
    {
        if (!obj.ActiveInHierarchy) return false;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is not null) return UiSystem.IsDrawn(obj);
        return rt.Cameras.Count > 0;
    }
}

/// <summary>The scenario word <c>expect enabled|disabled</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectComponentStateCommand(string state) : GameExpectation(state)
{
    public override ScenarioWord? Word => new($"expect {State} Type.field Kind", $"A component of that kind on the object is {State}.", $"expect {State} SettingsMenu.Tabs[0] Button");

    private string State => Name[1];

    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return $"usage: expect {State} Type.field Kind";
        // Both names are checked up front: the member first, then the component kind, which Check
        // later looks up without a null test.
        return context.ValidateMember(args[0], allowIndex: true) ?? (context.FindType(args[1]) is null ? $"unknown component kind \"{args[1]}\"" : null);
    }

    protected override string? Check(IReadOnlyList<string> args, ScenarioContext context, Runtime rt)
    {
        var (value, error) = context.Value(args[0]);
        if (error is not null) return error;
        var obj = BuiltInCommands.AsObject(value);
        if (obj is null) return $"expected {args[0]} to be a scene object, saw {BuiltInCommands.Describe(value)}";
        var kind = context.FindType(args[1])!;
        // Takes the first living component of that kind or of a type derived from it. If there is
        // none the line fails for "disabled" as well as for "enabled", as a missing component has
        // no state.
        var component = obj.Components.FirstOrDefault(c => kind.IsInstanceOfType(c) && c.IsAlive);
        if (component is null) return $"expected a {args[1]} on {obj.Path}, saw none";
        var want = State == "enabled";
        // Compares the component's own Enabled flag; whether its object is active plays no part.
        return component.Enabled == want ? null : $"expected {args[1]} on {obj.Path} {State}, saw {(component.Enabled ? "enabled" : "disabled")}";
    }
}
