/*
 * Checks that the menus' texts can be drawn and that controls can be told apart by name. One test
 * loads each registered scene and reads the texts of its objects, another gathers the captions and
 * control names the settings pages build from the catalog and the enums. Both pass their texts to
 * Undrawable, which returns the failing ones, so a failed assertion shows the texts themselves.
 * The last test compares names only and uses no font data.
 */
using Raylib_cs;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

/// <summary>Every text a screen can show is drawn with the window's fonts, which carry only the characters they were built with.</summary>
public sealed class ScreenTextTests
{
    /// <summary>
    /// Newline is added so that a text of several lines is not reported for its line breaks.
    /// </summary>
    private static readonly HashSet<int> Drawable = [.. FontSet.Codepoints, '\n'];

    public static TheoryData<string> Scenes => new(GameApp.CreateRegistry().Names.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void every_text_of_the_scene_can_be_drawn(string scene)
    {
        using var game = GameFixture.Menus();
        game.Load(scene);
        // AllObjects is not filtered by active state here, so a text need not be on show to be
        // checked.
        var texts = game.Runtime.Scene!.AllObjects().SelectMany(o => o.Components).OfType<UiText>().Select(t => t.Text);
        Assert.Empty(Undrawable(texts));
    }

    [Fact]
    public void every_name_the_settings_pages_can_show_can_be_drawn()
    {
        var texts = new List<string>();
        texts.AddRange(SettingsCatalog.Choices.SelectMany(c => c.Options.Append(c.Caption)));
        // Only the two ends of each slider are formatted; the values between them are not tried.
        texts.AddRange(SettingsCatalog.Sliders.SelectMany(s => new[] { s.Caption, s.Show(s.Min), s.Show(s.Max) }));
        texts.AddRange(Enum.GetValues<GameAction>().Select(ControlNames.Of));
        texts.AddRange(Enum.GetValues<KeyboardKey>().Select(k => ControlNames.Of(InputBinding.Key(k.ToString()))));
        texts.AddRange(Enum.GetValues<MouseButton>().Select(b => ControlNames.Of(InputBinding.Mouse(b.ToString()))));
        texts.AddRange(Enum.GetValues<GamepadButton>().Select(b => ControlNames.Of(InputBinding.Pad(b.ToString()))));
        texts.AddRange(Enum.GetValues<GameAction>().Select(a => ControlNames.List(GameBindings.Defaults(a), keyboardAndMouse: true)));
        Assert.Empty(Undrawable(texts));
    }

    [Fact]
    public void no_two_controls_read_the_same_on_the_controls_page()
    {
        // Null and Unknown are left out as they are no real controls. Enum.GetValues repeats a
        // value that has two names, and Distinct drops the equal bindings this gives, which would
        // otherwise clash with themselves.
        var controls = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Select(k => InputBinding.Key(k.ToString()))
            .Concat(Enum.GetValues<MouseButton>().Select(b => InputBinding.Mouse(b.ToString())))
            .Concat(Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).Select(b => InputBinding.Pad(b.ToString())))
            .Concat(new[] { "LeftX", "LeftY", "RightX", "RightY" }.SelectMany(a => new[] { InputBinding.Axis(a + "+"), InputBinding.Axis(a + "-") }))
            .Concat([InputBinding.Wheel("Up"), InputBinding.Wheel("Down")])
            .Distinct();
        var clashes = controls.GroupBy(ControlNames.Of).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g)}").ToList();
        Assert.Empty(clashes);
    }

    /// <summary>
    /// Runes are compared rather than chars, so a character stored as a surrogate pair counts as
    /// one code point. An empty text passes.
    /// </summary>
    private static List<string> Undrawable(IEnumerable<string> texts) =>
        texts.Where(t => t.EnumerateRunes().Any(r => !Drawable.Contains(r.Value))).Distinct().ToList();
}
