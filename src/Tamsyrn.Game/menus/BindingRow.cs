using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>One action's row on the controls page: its keyboard and mouse controls, its gamepad controls, and a mark when it shares one.</summary>
public sealed class BindingRow : Component
{
    public GameAction Action { get; set; }
    public UiText? Name { get; set; }
    public UiText? Keys { get; set; }
    public UiText? Pad { get; set; }
    public Button? KeysButton { get; set; }
    public Button? PadButton { get; set; }

    /// <summary>Shows the controls; a column whose control another action shares is marked, and so is the action's name.</summary>
    internal void Show(IReadOnlyList<InputBinding> bindings, bool keysShared, bool padShared)
    {
        if (Keys is not null) Keys.Text = ControlNames.List(bindings, keyboardAndMouse: true);
        if (Pad is not null) Pad.Text = ControlNames.List(bindings, keyboardAndMouse: false);
        if (Name is not null) Name.Color = keysShared || padShared ? MenusPalette.Bad : MenusPalette.Ink;
        Tint(KeysButton, keysShared);
        Tint(PadButton, padShared);
    }

    private static void Tint(Button? button, bool shared)
    {
        if (button is null) return;
        button.Color = shared ? MenusPalette.Clash : MenusPalette.Field;
        button.HoverColor = shared ? MenusPalette.ClashHover : MenusPalette.FieldHover;
    }
}
