using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The intro loading screen in front of mission 1: makes mission 1 current and loads the mission scene, by
/// itself a second later as a plain loading screen, or when the player skips the intro.
/// </summary>
public sealed class LoadScene : Component
{
    /// <summary>The loading screen shown when the intro is skipped; it may carry a plain <see cref="LoadScene"/>.</summary>
    public SceneObject? Loading { get; set; }

    /// <summary>The object carrying the intro's animation player.</summary>
    public SceneObject? Anim { get; set; }

    /// <summary>A plain loading screen: no intro, the mission loads after 1 s.</summary>
    public bool JustLoading { get; set; }

    protected override void OnFirstFrame()
    {
        Prefs.SetInt(Keys.CLevel, 1);
        if (!JustLoading) return;
        StopAnimation();
        Invoke(Delay, 1f);
    }

    public void Skip()
    {
        StopAnimation();
        Loading?.SetActive(true);
        // the loading screen's own copy must neither write "CLevel" nor schedule a second load
        if (JustLoading && Loading?.Get<LoadScene>() is { } own && own != this) own.Enabled = false;
        Invoke(Delay2, 1f);
    }

    public void Delay2() => Runtime.Scenes.LoadInBackground(SceneNames.Environment);

    private void Delay() => Runtime.Scenes.LoadInBackground(SceneNames.Environment);

    private void StopAnimation()
    {
        if (Anim?.Get<IntroAnimator>() is { } player) player.Enabled = false;
    }
}
