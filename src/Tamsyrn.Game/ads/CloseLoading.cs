using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>The ad curtain inside a loading cover: up for 1 s on its first appearance ever, gone at once after.</summary>
public sealed class CloseLoading : Component
{
    /// <summary>The ad curtain, a child of the loading cover (never the cover itself).</summary>
    public SceneObject? BG;

    protected override void OnEnabled()
    {
        if (Prefs.GetInt(Keys.FirstTimeAD1) != 0) LoadAd();
        else Invoke(LoadAd, 1f);
    }

    private void LoadAd()
    {
        Prefs.SetInt(Keys.FirstTimeAD1, 1);
        BG?.SetActive(false);
    }
}
