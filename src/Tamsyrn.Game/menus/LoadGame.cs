using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The boot screen. A first launch goes straight on to <see cref="SceneName"/>; a returning player waits 6 s,
/// sees the loading screen for the recession time, then the ad-announcing one, and the next scene 1.5 s later.
/// </summary>
public sealed class LoadGame : Component
{
    /// <summary>The plain loading screen.</summary>
    public SceneObject? Loading { get; set; }

    /// <summary>The loading screen that announces an ad.</summary>
    public SceneObject? LoadingAD { get; set; }

    /// <summary>The scene that follows the boot screen.</summary>
    public string SceneName { get; set; } = SceneNames.MainMenu;

    protected override void OnFirstFrame()
    {
        Runtime.Services.ScreenSleep.KeepAwake(true);
        if (Prefs.GetInt(Keys.FirstTime) == 1)
        {
            Invoke(Delay, 6f);
            return;
        }
        Runtime.Scenes.Load(SceneName);
        Loading?.SetActive(true);
        LoadingAD?.SetActive(false);
    }

    private void Delay()
    {
        Loading?.SetActive(true);
        LoadingAD?.SetActive(false);
        Invoke(DelayRecession, AdManager()?.RecessionTime ?? 0f);
    }

    private void DelayRecession()
    {
        Loading?.SetActive(false);
        LoadingAD?.SetActive(true);
        Invoke(DelayRecession2, 1f);
    }

    private void DelayRecession2()
    {
        AdManager()?.ShowRecessionInterstitial();
        Invoke(DelayRecession3, 0.5f);
    }

    private void DelayRecession3() => Runtime.Scenes.Load(SceneName);

    private static Zarvell? AdManager() => Zarvell.Instance;
}
