using System.Globalization;
using System.Reflection;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// <c>control DEVICE:NAME</c> (<c>control Key:F</c>, <c>control Pad:RightFaceDown</c>, <c>control Axis:LeftY-</c>):
/// the player presses that control while a rebinding waits for one, as the window would hand it over.
/// </summary>
public sealed class ControlCommand : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = ["control"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 1 && InputBinding.TryParse(args[0], out _) ? null : "usage: control DEVICE:NAME (Key:F, Mouse:Left, Wheel:Up, Pad:RightFaceDown, Axis:LeftY-)";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        InputBinding.TryParse(args[0], out var control);
        if (!context.Runtime.Input.OfferControl(control!.Value)) return $"expected a rebinding waiting for a control, saw none to take {args[0]}";
        context.Flush();
        return null;
    }
}

/// <summary>
/// <c>expect setting NAME VALUE</c>: a desktop setting has the value (<c>FieldOfView 75</c>, <c>InvertY true</c>,
/// <c>WindowMode Borderless</c>), or an action has exactly these controls in any order (<c>Bindings.Fire Key:F,Pad:RightTrigger2</c>,
/// <c>Bindings.Jump none</c>).
/// </summary>
public sealed class ExpectSettingCommand : IScenarioCommand
{
    private const string BindingsPrefix = "Bindings.";

    public IReadOnlyList<string> Name { get; } = ["expect", "setting"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: expect setting NAME VALUE";
        var name = args[0];
        if (name.StartsWith(BindingsPrefix, StringComparison.Ordinal))
            return Enum.TryParse<GameAction>(name[BindingsPrefix.Length..], out _) ? null : $"no action called \"{name[BindingsPrefix.Length..]}\"";
        return Property(name) is null ? $"no setting called \"{name}\"" : null;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var settings = GameSettings.Of(context.Runtime);
        var (name, want) = (args[0], args[1]);
        if (name.StartsWith(BindingsPrefix, StringComparison.Ordinal))
        {
            var action = Enum.Parse<GameAction>(name[BindingsPrefix.Length..]);
            var list = settings.Bindings.Of(action);
            var seen = list.Count == 0 ? "none" : string.Join(",", list);
            // the order of an action's controls is not part of what it does
            var same = want == "none" ? list.Count == 0
                : want.Split(',').Order(StringComparer.Ordinal).SequenceEqual(list.Select(b => b.ToString()).Order(StringComparer.Ordinal));
            return same ? null : $"expected {name} {want}, saw {seen}";
        }
        var value = Property(name)!.GetValue(settings);
        var matches = value switch
        {
            float f => double.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && Math.Abs(f - d) <= 1e-4,
            IFormattable other => string.Equals(other.ToString(null, CultureInfo.InvariantCulture), want, StringComparison.OrdinalIgnoreCase),
            _ => string.Equals(value?.ToString(), want, StringComparison.OrdinalIgnoreCase),
        };
        return matches ? null : $"expected setting {name} {want}, saw {Shown(value)}";
    }

    private static string Shown(object? value) => value switch
    {
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable other => other.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "nothing",
    };

    internal static PropertyInfo? Property(string name)
    {
        var p = typeof(GameSettings).GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        return p is null || p.PropertyType == typeof(ActionBindings<GameAction>) ? null : p;
    }
}

/// <summary>
/// <c>setting NAME VALUE</c> (<c>setting Ballistics marksman</c>, <c>setting FieldOfView 80</c>, <c>setting InvertY on</c>):
/// a desktop setting takes the value for the rest of the run, relaunches included, as the settings page would set
/// it (kept in range, applied at once); the settings file is not written. Controls are rebound with <c>control</c>.
/// </summary>
public sealed class SettingCommand : IScenarioCommand
{
    public IReadOnlyList<string> Name { get; } = ["setting"];
    public bool IsExpectation => false;

    // a setting may come before the first start and does not start the game
    public bool StartsGameItself => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: setting NAME VALUE";
        var property = ExpectSettingCommand.Property(args[0]);
        if (property is null || !property.CanWrite) return $"no setting called \"{args[0]}\"";
        return TryParse(property.PropertyType, args[1], out _);
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var property = ExpectSettingCommand.Property(args[0])!;
        TryParse(property.PropertyType, args[1], out var value);
        context.PlayerSettings.Change(s => property.SetValue(s, value), save: false);
        context.Flush();
        return null;
    }

    /// <summary>The value a word gives a setting of <paramref name="type"/>, or why it gives none.</summary>
    private static string? TryParse(Type type, string text, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying == typeof(float))
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return $"\"{text}\" is not a number";
            value = f;
        }
        else if (underlying == typeof(int))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return $"\"{text}\" is not a whole number";
            value = i;
        }
        else if (underlying == typeof(bool))
        {
            value = text.ToLowerInvariant() switch
            {
                "true" or "on" => true,
                "false" or "off" => false,
                _ => null,
            };
            if (value is null) return $"\"{text}\" is not on or off";
        }
        else if (underlying.IsEnum)
        {
            if (int.TryParse(text, out _) || !Enum.TryParse(underlying, text, ignoreCase: true, out var e) || !Enum.IsDefined(underlying, e!))
                return $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames(underlying).Select(n => n.ToLowerInvariant()))}";
            value = e;
        }
        else if (underlying == typeof(string)) value = text == "none" ? null : text;
        else return $"a setting of type {type.Name} cannot be set by a script";
        return null;
    }
}
