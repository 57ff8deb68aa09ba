using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A choice row of the settings panel: shows the option its setting has.</summary>
public sealed class SettingChoice : Component
{
    public required string Setting { get; init; }
    public required UiText Value { get; init; }

    internal void Show(GameSettings s)
    {
        var choice = SettingsCatalog.Choice(Setting);
        Value.Text = choice.Options[Math.Clamp(choice.Get(s), 0, choice.Options.Count - 1)];
    }
}
