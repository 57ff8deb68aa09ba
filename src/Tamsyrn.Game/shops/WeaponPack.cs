using System.Collections;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.Timing;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// The weapon pack shop of the scene "Weapon": five weapons bought with cash through a purchase dialog, one of
/// six selected for the next mission, and the ways on to the mission picker and back to the main menu.
/// </summary>
public sealed class WeaponPack : Component
{
    /// <summary>"Gun" numbers of the weapons for sale, in buy-button order.</summary>
    public const int FirstGun = 2, LastGun = 6;

    /// <summary>Click sound clip.</summary>
    public string? Click { get; set; }

    public SceneObject? Loading2 { get; set; }
    public SceneObject? Weapon_Pack { get; set; }
    public SceneObject? Grenade_Pack { get; set; }
    public SceneObject? Health_Pack { get; set; }

    /// <summary>Tab markers: 0 weapon, 1 grenade, 2 health.</summary>
    public List<SceneObject> YellowClick { get; set; } = new();

    public SceneObject? FreeCash_Pannel { get; set; }
    public SceneObject? PurchaseGunPannel { get; set; }
    public SceneObject? CongratsPannel { get; set; }
    public SceneObject? Next { get; set; }

    /// <summary>Buy buttons of weapons 2 to 6 (entry g − 2).</summary>
    public List<SceneObject> BuyButtons { get; set; } = new();

    public UiText? Money { get; set; }

    /// <summary>Selection markers 0 to 5, in "Select_Gun" order.</summary>
    public List<SceneObject> Select { get; set; } = new();

    /// <summary>Cash price of weapon <paramref name="gun"/> (2 to 6), from the weapon table.</summary>
    public static int PriceOf(int gun) => ShopWeapons.Table.Pack[gun - 1].Price;

    protected override void OnFirstFrame()
    {
        Prefs.SetInt(Keys.SelectGun, 0);
        Runtime.Clock.TimeScale = 1f;
        for (var g = FirstGun; g <= LastGun; g++)
            if (Prefs.GetInt(Keys.UnlockCar(g)) == 1) BuyButton(g)?.SetActive(false);
        // the weapon a mission would hand over from this shop is marked from the start
        var chosen = WeaponChoice.Read(Prefs).Pack.Select;
        for (var i = 0; i < Select.Count; i++) Select[i].SetActive(i == chosen);
        ShowMoney();
    }

    public void Buy_ShortGun() => Buy(2);
    public void Buy_MP5() => Buy(3);
    public void Buy_AK47() => Buy(4);
    public void Buy_M4() => Buy(5);
    public void Buy_Snipper() => Buy(6);

    public void ConfirmCash_Accepted()
    {
        using var batch = Prefs.Batch();
        PlayClick();
        var gun = Prefs.GetInt(Keys.Gun);
        if (gun is < FirstGun or > LastGun) return;
        Prefs.SetInt(Keys.Money, Prefs.GetInt(Keys.Money) - PriceOf(gun));
        Prefs.SetInt(Keys.UnlockCar(gun), 1);
        BuyButton(gun)?.SetActive(false);
        PurchaseGunPannel?.SetActive(false);
        CongratsPannel?.SetActive(true);
        ShowMoney();
        Invoke(Close, 4f);
    }

    public void Select_M1911() => SelectWeapon(0);
    public void Select_ShortGun() => SelectWeapon(1);
    public void Select_MP5() => SelectWeapon(2);
    public void Select_AK47() => SelectWeapon(3);
    public void Select_M4() => SelectWeapon(4);
    public void Select_Snipper() => SelectWeapon(5);

    public void WeaponClick() => Tab(0);
    public void GrnadeClick() => Tab(1);
    public void HealthClick() => Tab(2);

    public void FreeCash()
    {
        PlayClick();
        FreeCash_Pannel?.SetActive(true);
    }

    public void FreeCashClose()
    {
        PlayClick();
        FreeCash_Pannel?.SetActive(false);
    }

    public void PurchaseGunPannel_Back()
    {
        PlayClick();
        PurchaseGunPannel?.SetActive(false);
    }

    public void Play()
    {
        PlayClick();
        Runtime.Scenes.Load(SceneNames.LevelSelection);
    }

    public void Back()
    {
        PlayClick();
        Loading2?.SetActive(true);
        // Loading2 is shown first and the scene change waits half a second in a routine, which
        // leaves time for it to be seen. Play, by contrast, loads its scene at once.
        StartRoutine(LoadScene1());
    }

    private IEnumerator LoadScene1()
    {
        yield return Wait.Seconds(0.5f);
        Runtime.Scenes.Load(SceneNames.MainMenu);
    }

    private void Close()
    {
        PlayClick();
        CongratsPannel?.SetActive(false);
    }

    /// <summary>
    /// Expects gun from 2 to 6. Too little cash opens the free cash panel and leaves Gun as it was;
    /// nothing is charged here in either case.
    /// </summary>
    private void Buy(int gun)
    {
        PlayClick();
        if (Prefs.GetInt(Keys.Money) < PriceOf(gun))
        {
            FreeCash_Pannel?.SetActive(true);
            return;
        }
        // Gun must be stored before the panel is shown, because PurchaseQuestion reads it at the
        // moment it is enabled.
        Prefs.SetInt(Keys.Gun, gun);
        PurchaseGunPannel?.SetActive(true);
    }

    private void SelectWeapon(int selection)
    {
        using var batch = Prefs.Batch();
        PlayClick();
        Prefs.SetInt(Keys.SelectGun, selection);
        // only an owned weapon can be handed over; it was chosen last, so it starts the next mission in hand
        if (WeaponChoice.PackWeapon(Prefs, selection).Select == selection)
        {
            Prefs.SetInt(Keys.SelectPack, selection);
            Prefs.SetInt(Keys.SelectHand, WeaponChoice.PackInHandFlag);
        }
        Next?.SetActive(true);
        for (var i = 0; i < Select.Count; i++) Select[i].SetActive(i == selection);
    }

    /// <summary>
    /// The tab number matches the order of YellowClick, so one value drives both the markers and
    /// the three packs, leaving just one pack active.
    /// </summary>
    private void Tab(int tab)
    {
        PlayClick();
        for (var i = 0; i < YellowClick.Count; i++) YellowClick[i].SetActive(i == tab);
        Weapon_Pack?.SetActive(tab == 0);
        Grenade_Pack?.SetActive(tab == 1);
        Health_Pack?.SetActive(tab == 2);
    }

    /// <summary>
    /// Weapon 2 maps to entry 0 and weapon 6 to entry 4. A list that is too short gives null, which
    /// callers skip; a number below FirstGun would give a negative index, so callers keep to the
    /// range.
    /// </summary>
    private SceneObject? BuyButton(int gun) => gun - FirstGun < BuyButtons.Count ? BuyButtons[gun - FirstGun] : null;

    /// <summary>
    /// The label does not follow the store by itself, so this must be called after each change to
    /// the cash made here.
    /// </summary>
    private void ShowMoney()
    {
        if (Money is not null) Money.Text = Prefs.GetInt(Keys.Money).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void PlayClick()
    {
        if (Click is not null) Runtime.Audio.PlayOneShot(Click, Owner.Position);
    }
}
