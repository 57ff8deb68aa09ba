using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>A slider row of the settings panel: shows its setting and, unless another handler drives it, writes it.</summary>
public sealed class SettingSlider : Component
{
    public required string Setting { get; init; }
    public required Slider Slider { get; init; }
    public required UiText Value { get; init; }

    /// <summary>Bound to the slider: the new value applies at once and is written once the slider rests.</summary>
    public void Apply()
    {
        var setting = SettingsCatalog.Slider(Setting);
        var value = Slider.Value;
        Runtime.Services.Settings.Change(s => setting.Set((GameSettings)s, value), save: false);
    }

    internal void Show(GameSettings s)
    {
        var setting = SettingsCatalog.Slider(Setting);
        var value = setting.Get(s);
        Slider.SetValueWithoutNotify(value);
        Value.Text = setting.Show(value);
    }
}
