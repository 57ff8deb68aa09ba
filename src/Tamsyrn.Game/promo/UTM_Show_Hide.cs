using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// Placed on a screen: when the screen is shown it tells the switchboard which banner group to show or hide.
/// Several flags may be set; they apply in the order declared, so a later one wins.
/// </summary>
public sealed class UTM_Show_Hide : Component
{
    public bool MainMenu_Show;
    public bool MainMenu_Hide;
    public bool LevelSelection_Show;
    public bool LevelSelection_Hide;
    public bool SmallBanner_Show;
    public bool SmallBanner_Hide;
    public bool No_Banner;

    protected override void OnEnabled()
    {
        if (MainMenu_Show) UTM_Controller.Instance?.Main_Menu_Show();
        if (MainMenu_Hide) UTM_Controller.Instance?.Main_Menu_Hide();
        if (LevelSelection_Show) UTM_Controller.Instance?.LevelSelection_Show();
        if (LevelSelection_Hide) UTM_Controller.Instance?.LevelSelection_Hide();
        if (SmallBanner_Show) UTM_Controller.Instance?.SmallBanner_Show();
        if (SmallBanner_Hide) UTM_Controller.Instance?.SmallBanner_Hide();
        if (No_Banner) UTM_Controller.Instance?.No_Banner();
    }

    /// <summary>Hides all three groups.</summary>
    public void Clear_Banner() => UTM_Controller.Instance?.No_Banner();
}
