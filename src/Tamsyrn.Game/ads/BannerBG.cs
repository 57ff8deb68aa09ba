using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>The banner backdrop: shown only while the plan allows the gameplay banner.</summary>
public sealed class BannerBG : Component
{
    public SceneObject? BG;

    protected override void OnEnabled() => BG?.SetActive(Zarvell.Instance?.GamePlayBanner ?? false);
}
