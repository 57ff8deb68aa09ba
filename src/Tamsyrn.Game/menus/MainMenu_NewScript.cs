using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// The main menu: the counts of credit, gold and health packs, the store, settings, about and exit dialogs,
/// the level map, the tutorial, the rifle chosen in the store taken into the next mission, links and sharing.
/// </summary>
public sealed class MainMenu_NewScript : Component
{
    public string RateUs { get; set; } = "";
    public string MoreByUs { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";

    /// <summary>The level map panel.</summary>
    public SceneObject? LevelSelection { get; set; }

    /// <summary>The main menu's own panel of buttons.</summary>
    public SceneObject? MainMenu { get; set; }

    /// <summary>Dialogs: 0 store, 1 about, 2 settings, 3 exit confirmation.</summary>
    public List<SceneObject> Game_Panel { get; set; } = new();

    /// <summary>Store pages in tab order: 0 snipers, 1 free cash.</summary>
    public List<SceneObject> Store_Panel { get; set; } = new();

    /// <summary>Store tab markers, in the order of <see cref="Store_Panel"/>.</summary>
    public List<SceneObject> Select { get; set; } = new();

    public UiText? SP { get; set; }
    public UiText? Gold { get; set; }
    public UiText? Health { get; set; }
    public SceneObject? Character { get; set; }
    public SceneObject? Weapons { get; set; }
    public SceneObject? Loading { get; set; }
    public SceneObject? Tutorial_Game { get; set; }

    protected override void OnEnabled()
    {
        if (Prefs.GetInt(Keys.Tutorial) == 1) Tutorial_Game?.SetActive(false);
        // auto-fire comes on with the menu, unless the player chose to keep what they set in play
        if (!GameSettings.Of(Runtime).KeepAutoFireChoice) Prefs.SetInt(Keys.AutoFire, 1);
        Runtime.Services.ScreenSleep.KeepAwake(true);
        Runtime.Clock.TimeScale = 1f;
    }

    protected override void OnFirstFrame()
    {
        Runtime.Analytics.Send("main_start");
        Runtime.Clock.TimeScale = 1f;
        SetText(SP, Prefs.GetInt(Keys.SP));
        SetText(Gold, Prefs.GetInt(Keys.GOLD));
        SetText(Health, Prefs.GetInt(Keys.Health));
    }

    protected override void OnFrame()
    {
        if (TouchControls.KeyWentDown(Runtime, "Backspace")) Runtime.Log.Game("space key was pressed");
    }

    public void RateUs_() => LinkOpening.Open(Runtime, RateUs);
    public void PrivacyPolicy_() => LinkOpening.Open(Runtime, PrivacyPolicy);
    public void MoreByUs_() => LinkOpening.Open(Runtime, MoreByUs);

    public void PlayGame_Tutorial()
    {
        Loading?.SetActive(true);
        Prefs.SetInt(Keys.CLevel, 1);
        Invoke(Delay, 0.5f);
    }

    public void Main_Active() => Character?.SetActive(true);
    public void Main_DeActive() => MainMenu?.SetActive(false);

    public void Store()
    {
        Panel(0, true);
        Page(0, true);
    }

    public void Store_Back()
    {
        Panel(0, false);
        ShowOnlyPage(0, markers: false);
    }

    public void Sniper()
    {
        Panel(0, true);
        ShowOnlyPage(0, markers: false);
    }

    public void Shop_Snipers()
    {
        Character?.SetActive(false);
        ShowOnlyPage(0, markers: true);
    }

    public void Shop_FreeCash()
    {
        Character?.SetActive(false);
        Panel(0, true);
        ShowOnlyPage(1, markers: true);
    }

    public void Select_()
    {
        MainMenu?.SetActive(false);
        LevelSelection?.SetActive(true);
        Panel(0, false);
        var select = Prefs.GetInt(Keys.Select);
        if (select is >= 0 and <= 9) Prefs.SetInt(Keys.SelectGun, select + 1);
        // the rifle was chosen last, so it starts the next mission in hand
        Prefs.SetInt(Keys.SelectHand, 0);
    }

    public void Back()
    {
        Character?.SetActive(true);
        LevelSelection?.SetActive(false);
        Panel(0, true);
    }

    /// <summary>The about button: the panel is opened by the button's own binding.</summary>
    public void AboutUs() { }

    public void AboutUs_Close() => Panel(1, false);

    public void Setting()
    {
        Weapons?.SetActive(false);
        Character?.SetActive(false);
        Panel(2, true);
    }

    public void Setting_Close()
    {
        Weapons?.SetActive(true);
        Character?.SetActive(true);
        Panel(2, false);
    }

    public void Exit()
    {
        Character?.SetActive(false);
        Panel(3, true);
    }

    public void Exit_Yes() => Runtime.Services.App.Quit();

    public void Exit_No()
    {
        Character?.SetActive(true);
        Panel(3, false);
    }

    /// <summary>Shares the game's store link; on the desktop the host copies it to the clipboard with a notice.</summary>
    public void shareText() => Runtime.Services.Share.Share(RateUs);

    private void Delay() => Runtime.Scenes.LoadInBackground(SceneNames.Plane);

    private void Panel(int index, bool on)
    {
        if (index < Game_Panel.Count) Game_Panel[index].SetActive(on);
    }

    private void Page(int index, bool on)
    {
        if (index < Store_Panel.Count) Store_Panel[index].SetActive(on);
    }

    private void ShowOnlyPage(int index, bool markers)
    {
        for (var i = 0; i < Store_Panel.Count; i++) Store_Panel[i].SetActive(i == index);
        if (!markers) return;
        for (var i = 0; i < Select.Count; i++) Select[i].SetActive(i == index);
    }

    private static void SetText(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
