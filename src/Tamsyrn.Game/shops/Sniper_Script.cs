using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// The sniper page of the main menu's store: one of ten rifles on display with its stats and two prices.
/// Viewing an owned rifle selects it; a purchase takes both prices at once. Each time the page opens it shows the
/// rifle "Select" names (rifle 1 when that one is not owned), so a visit on the way to a mission keeps the choice.
/// </summary>
public sealed class Sniper_Script : Component
{
    public const int RifleCount = 10;

    public UiText? SP2 { get; set; }
    public UiText? Gold2 { get; set; }
    public UiText? SniperName { get; set; }
    public List<string> Sniper_Name { get; set; } = new();
    public List<SceneObject> Snipers { get; set; } = new();
    public List<SceneObject> Glow { get; set; } = new();

    /// <summary>
    /// The seven stat lists run in parallel, entry i belonging to rifle i + 1. A list may be
    /// shorter than RifleCount, since Fill skips a missing entry.
    /// </summary>
    public List<float> Damage_Value { get; set; } = new();
    public List<float> ReloadTime_Value { get; set; } = new();
    public List<float> MagSize_Value { get; set; } = new();
    public List<float> FireRate_Value { get; set; } = new();
    public List<float> Zoom_Value { get; set; } = new();
    public List<float> Accuracy_Value { get; set; } = new();
    public List<float> Range_Value { get; set; } = new();

    public UiImage? Damage { get; set; }
    public UiImage? ReloadTime { get; set; }
    public UiImage? MagSize { get; set; }
    public UiImage? FireRate { get; set; }
    public UiImage? Zoom { get; set; }
    public UiImage? Accuracy { get; set; }
    public UiImage? Range { get; set; }

    public List<int> SP_Value { get; set; } = new();
    public List<int> Gold_Value { get; set; } = new();
    public UiText? SP { get; set; }
    public UiText? Gold { get; set; }

    /// <summary>
    /// View and Buy switch this and UnlockAllSniper_Button as opposites. It is a scene object,
    /// separate from the Select key, which stores a number.
    /// </summary>
    public SceneObject? Select { get; set; }
    public SceneObject? UnlockAllSniper_Button { get; set; }
    public SceneObject? SuccessfullyPurchase { get; set; }
    public SceneObject? NotEnoughCash { get; set; }

    protected override void OnEnabled()
    {
        // The key counts from 0, so a stored 3 means rifle 4. The range is tested before
        // ownership, so a stray value falls back to rifle 1 without a key being built from it.
        var selected = Prefs.GetInt(Keys.Select) + 1;
        View(selected is >= 1 and <= RifleCount && IsOwned(Prefs, selected) ? selected : 1);
    }

    public void AK_Classic() => View(1);
    public void Dragon_2() => View(2);
    public void BL_Thunder() => View(3);
    public void QA2_Dragon() => View(4);
    public void AZ_Shocker() => View(5);
    public void WAR_Blood() => View(6);
    public void JUN_WAR3() => View(7);
    public void Zoom_M2() => View(8);
    public void AMW_Classic() => View(9);
    public void Upgraded_AWM2() => View(10);

    /// <summary>The ten view handlers in rifle order, for scene builders that bind them in a loop.</summary>
    public IReadOnlyList<Action> ViewHandlers() =>
        [AK_Classic, Dragon_2, BL_Thunder, QA2_Dragon, AZ_Shocker, WAR_Blood, JUN_WAR3, Zoom_M2, AMW_Classic, Upgraded_AWM2];

    public void Buy()
    {
        using var batch = Prefs.Batch();
        var k = Prefs.GetInt(Keys.BuySniper);
        if (k is < 1 or > RifleCount) return;
        var i = k - 1;
        var credit = At(SP_Value, i);
        var gold = At(Gold_Value, i);
        if (Prefs.GetInt(Keys.SP) < credit || Prefs.GetInt(Keys.GOLD) < gold)
        {
            NotEnoughCash?.SetActive(true);
            return;
        }
        Prefs.SetInt(Keys.SP, Prefs.GetInt(Keys.SP) - credit);
        Prefs.SetInt(Keys.GOLD, Prefs.GetInt(Keys.GOLD) - gold);
        Prefs.SetInt(Keys.Sniper(k), 1);
        SuccessfullyPurchase?.SetActive(true);
        UnlockAllSniper_Button?.SetActive(false);
        Prefs.SetInt(Keys.Select, i);
        // the rifle just bought is chosen for the next mission, in hand
        Prefs.SetInt(Keys.SelectHand, 0);
        SetText(SP2, Prefs.GetInt(Keys.SP));
        SetText(Gold2, Prefs.GetInt(Keys.GOLD));
        Select?.SetActive(true);
    }

    /// <summary>Rifle 1 is always owned; the others once their key reads 1.</summary>
    public static bool IsOwned(Engine.Storage.IPreferenceStore prefs, int rifle) => rifle == 1 || prefs.GetInt(Keys.Sniper(rifle)) == 1;

    /// <summary>
    /// Expects k from 1 to 10. Models and glows are switched by comparing indexes, so the previous
    /// rifle is hidden in the same pass that shows the new one.
    /// </summary>
    private void View(int k)
    {
        var i = k - 1;
        for (var j = 0; j < RifleCount && j < Snipers.Count; j++) Snipers[j].SetActive(j == i);
        for (var j = 0; j < RifleCount && j < Glow.Count; j++) Glow[j].SetActive(j == i);
        if (SniperName is not null && i < Sniper_Name.Count) SniperName.Text = Sniper_Name[i];
        Fill(Damage, Damage_Value, i);
        Fill(ReloadTime, ReloadTime_Value, i);
        Fill(MagSize, MagSize_Value, i);
        Fill(FireRate, FireRate_Value, i);
        Fill(Zoom, Zoom_Value, i);
        Fill(Accuracy, Accuracy_Value, i);
        Fill(Range, Range_Value, i);
        SetText(SP, At(SP_Value, i));
        SetText(Gold, At(Gold_Value, i));
        if (IsOwned(Prefs, k))
        {
            Select?.SetActive(true);
            UnlockAllSniper_Button?.SetActive(false);
            Prefs.SetInt(Keys.Select, i);
        }
        else
        {
            Select?.SetActive(false);
            UnlockAllSniper_Button?.SetActive(true);
        }
        // Recorded whether or not the rifle is owned, because Buy takes its target from this key
        // and Select does not follow a locked rifle.
        Prefs.SetInt(Keys.BuySniper, k);
    }

    private static void Fill(UiImage? bar, List<float> values, int i)
    {
        if (bar is not null && i < values.Count) bar.Fill = values[i];
    }

    /// <summary>
    /// A missing entry reads as 0, where Fill instead leaves its bar unchanged.
    /// </summary>
    private static int At(List<int> values, int i) => i < values.Count ? values[i] : 0;

    private static void SetText(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
