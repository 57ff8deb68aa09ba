using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The two volume sliders: music sets the music channel, effects the effects channel (the listener volume stays
/// the master). Both are remembered with the desktop settings.
/// </summary>
public sealed class MusicController : Component
{
    public Slider? musicVolume { get; set; }
    public Slider? effectsVolume { get; set; }

    protected override void OnEnabled()
    {
        musicVolume?.SetValueWithoutNotify(Runtime.Audio.MusicVolume);
        effectsVolume?.SetValueWithoutNotify(Runtime.Audio.EffectsVolume);
    }

    public void ApplyMusicSettings()
    {
        if (musicVolume is null) return;
        Runtime.Audio.MusicVolume = musicVolume.Value;
        AudioSettings.Remember(Runtime, music: musicVolume.Value, effects: null);
    }

    public void ApplyEffectsSettings()
    {
        if (effectsVolume is null) return;
        Runtime.Audio.EffectsVolume = effectsVolume.Value;
        AudioSettings.Remember(Runtime, music: null, effects: effectsVolume.Value);
    }
}
