using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>Hides objects (the HUD's top row) while the gameplay banner shows, so the banner covers nothing.</summary>
public sealed class GameplayBannerRoom : Component
{
    public SceneObject[] Targets { get; set; } = [];

    private int _state = -1;

    protected override void OnFrame()
    {
        var shown = Zarvell.Instance is { } ads && ads.BannerShown(BannerSlot.Gameplay) ? 1 : 0;
        if (shown == _state) return;
        _state = shown;
        foreach (var target in Targets) target.SetActive(shown == 0);
    }
}
