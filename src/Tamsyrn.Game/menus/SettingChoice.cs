using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A choice row of the settings panel: shows the option its setting has.</summary>
public sealed class SettingChoice : Component
{
    public string Setting { get; set; } = "";
    public UiText? Value { get; set; }

    internal void Show(GameSettings s)
    {
        var choice = SettingsCatalog.Choice(Setting);
        if (Value is not null) Value.Text = choice.Options[Math.Clamp(choice.Get(s), 0, choice.Options.Count - 1)];
    }
}
