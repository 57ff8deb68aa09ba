/*
 * Runs the hub screen through public button handlers that share the saved counts in Prefs. The
 * first frame credits the visit's grenades, writes the money label and decides whether the gift
 * panel shows; Claim then pays the gift and records it under the WB key. Play leaves the screen
 * through a short routine that loads the weapon scene, while the other handlers toggle a dialog,
 * open a link or quit.
 */
using System.Collections;
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// The hub screen: the way on to the weapon shop, five grenades on every visit, a one-time gift of cash,
/// grenades and health packs, the free-cash, settings and exit dialogs and the outside links.
/// </summary>
public sealed class GameMain : Component
{
    /// <summary>
    /// The visit's grenades and the gift's are separate credits, so a visit on which the gift is
    /// claimed adds 5 + 5 = 10.
    /// </summary>
    public const int GiftMoney = 500, GiftGrenades = 5, GiftHealth = 5, GrenadesPerVisit = 5;

    /// <summary>Click sound clip, played at the start of every button handler.</summary>
    public string? Click { get; set; }

    public string PrivacyPolicy_Link { get; set; } = "";
    public string Rate_us_Link { get; set; } = "";
    public string More_Games_Link { get; set; } = "";

    public SceneObject? ExitPannel { get; set; }
    public SceneObject? SettingPannel { get; set; }
    public SceneObject? LoadingPannel { get; set; }
    public SceneObject? Free_Cash { get; set; }
    public SceneObject? Claim_Pannel { get; set; }

    public UiText? Score { get; set; }
    public UiText? Grenade { get; set; }
    public UiText? Health { get; set; }

    protected override void OnFirstFrame()
    {
        // Adds to the saved count, so building this screen anew pays again: 12 grenades become 17.
        Prefs.SetInt(Keys.Grenade, Prefs.GetInt(Keys.Grenade) + GrenadesPerVisit);
        SetText(Score, Prefs.GetInt(Keys.Money));
        // Puts the clock back to normal speed, whatever scale it was left at.
        Runtime.Clock.TimeScale = 1f;
        // Any stored value other than 1 counts as unclaimed and shows the gift panel.
        Claim_Pannel?.SetActive(Prefs.GetInt(Keys.WB) != 1);
    }

    public void Play()
    {
        PlayClick();
        LoadingPannel?.SetActive(true);
        // LoadScene is an iterator, so calling it alone runs none of its body; StartRoutine is
        // what drives it.
        StartRoutine(LoadScene());
    }

    public void FreeCash()
    {
        PlayClick();
        Free_Cash?.SetActive(true);
    }

    public void FreeCash_Back()
    {
        PlayClick();
        Free_Cash?.SetActive(false);
    }

    public void Claim()
    {
        // The batch stays open until the method returns, so it spans all the writes below,
        // including the WB flag at the end.
        using var batch = Prefs.Batch();
        PlayClick();
        Prefs.SetInt(Keys.Money, Prefs.GetInt(Keys.Money) + GiftMoney);
        Prefs.SetInt(Keys.Grenade, Prefs.GetInt(Keys.Grenade) + GiftGrenades);
        Prefs.SetInt(Keys.Health, Prefs.GetInt(Keys.Health) + GiftHealth);
        // The gift stays one-time through the panel: it is hidden here for this visit, and the
        // flag written below keeps it hidden on later ones.
        Claim_Pannel?.SetActive(false);
        // Labels are read back from the store after the credits, so they show the new totals: 200
        // cash reads 700.
        SetText(Score, Prefs.GetInt(Keys.Money));
        SetText(Grenade, Prefs.GetInt(Keys.Grenade));
        SetText(Health, Prefs.GetInt(Keys.Health));
        Prefs.SetInt(Keys.WB, 1);
    }

    public void Setting()
    {
        PlayClick();
        SettingPannel?.SetActive(true);
    }

    public void Setting_Exit()
    {
        PlayClick();
        SettingPannel?.SetActive(false);
    }

    /// <summary>
    /// Only asks; quitting happens in Exit_Yes, and Exit_No closes the dialog again.
    /// </summary>
    public void Exit()
    {
        PlayClick();
        ExitPannel?.SetActive(true);
    }

    public void Exit_Yes()
    {
        PlayClick();
        Runtime.Services.App.Quit();
    }

    public void Exit_No()
    {
        PlayClick();
        ExitPannel?.SetActive(false);
    }

    public void PrivacyPolicy()
    {
        PlayClick();
        LinkOpening.Open(Runtime, PrivacyPolicy_Link);
    }

    public void Rate_us()
    {
        PlayClick();
        LinkOpening.Open(Runtime, Rate_us_Link);
    }

    public void More_Games()
    {
        PlayClick();
        LinkOpening.Open(Runtime, More_Games_Link);
    }

    private IEnumerator LoadScene()
    {
        // Leaves the loading panel up for a second before the scene changes.
        yield return Wait.Seconds(1f);
        Runtime.Scenes.Load(SceneNames.Weapon);
    }

    private static void SetText(UiText? label, int value)
    {
        // Invariant culture without a format gives plain digits, so 1500 shows as "1500" with no
        // separator.
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void PlayClick()
    {
        if (Click is not null) Runtime.Audio.PlayOneShot(Click, Owner.Position);
    }
}
