using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>One action's row on the controls page: its keyboard and mouse controls, its gamepad controls, and a mark when it shares one.</summary>
public sealed class BindingRow : Component
{
    public required GameAction Action { get; init; }
    public required UiText Name { get; init; }
    public required UiText Keys { get; init; }
    public required UiText Pad { get; init; }
    public required Button KeysButton { get; init; }
    public required Button PadButton { get; init; }

    /// <summary>Shows the controls; a column whose control another action shares is marked, and so is the action's name.</summary>
    internal void Show(IReadOnlyList<InputBinding> bindings, bool keysShared, bool padShared)
    {
        Keys.Text = ControlNames.List(bindings, keyboardAndMouse: true);
        Pad.Text = ControlNames.List(bindings, keyboardAndMouse: false);
        Name.Color = keysShared || padShared ? MenusPalette.Bad : MenusPalette.Ink;
        Tint(KeysButton, keysShared);
        Tint(PadButton, padShared);
    }

    private static void Tint(Button button, bool shared)
    {
        button.Color = shared ? MenusPalette.Clash : MenusPalette.Field;
        button.HoverColor = shared ? MenusPalette.ClashHover : MenusPalette.FieldHover;
    }
}
