using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The two volume sliders: music sets the music channel, effects the effects channel, while the listener volume
/// stays the master. Both are the player's desktop settings, so they are kept between launches.
/// </summary>
public sealed class MusicController : Component
{
    public Slider? musicVolume { get; set; }
    public Slider? effectsVolume { get; set; }

    protected override void OnEnabled()
    {
        var settings = Runtime.Services.Settings.Current;
        musicVolume?.SetValueWithoutNotify(settings.MusicVolume);
        effectsVolume?.SetValueWithoutNotify(settings.EffectsVolume);
    }

    public void ApplyMusicSettings()
    {
        if (musicVolume is null) return;
        var value = musicVolume.Value;
        Runtime.Services.Settings.Change(s => s.MusicVolume = value, save: false);
    }

    public void ApplyEffectsSettings()
    {
        if (effectsVolume is null) return;
        var value = effectsVolume.Value;
        Runtime.Services.Settings.Change(s => s.EffectsVolume = value, save: false);
    }
}
