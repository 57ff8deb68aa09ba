using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The reward screen: draws the mission's credit and gold on its first frame, shows them as three bonus lines and
/// totals, pays them at once, and pays them once more after a watched rewarded ad.
/// </summary>
public sealed class LevelComplete : Component
{
    private static readonly InstanceSlot<LevelComplete> Slot = new(InstancePolicy.LastWins);

    /// <summary>The reward screen created last, while it is alive.</summary>
    public static LevelComplete? Instance => Slot.Value;

    /// <summary>Credit is drawn from [ScoreStart, ScoreEnd).</summary>
    public int ScoreStart = 80;
    public int ScoreEnd = 120;

    /// <summary>Gold is drawn from [1, gold).</summary>
    public int gold = 3;

#pragma warning disable IDE1006 // the design's own names for these fields
    private int TotalRandomScore;
    private int TotalRandomGold;
    private int KilledBonus;
    private int ShotBonus;
    private int TimeBonus;
#pragma warning restore IDE1006

    public UiText? KilledBonus_Text;
    public UiText? ShotBonus_Text;
    public UiText? TimeBonus_Text;
    public UiText? Total_Credit;
    public UiText? Total_Gold;

    /// <summary>The button that offers the doubled reward.</summary>
    public SceneObject? LevelCompleteButton;

    /// <summary>Raised when the doubled reward has been paid, for the other lines of the screen to pay theirs again.</summary>
    public event Action? PaidAgain;

    protected override void OnCreated() => Slot.Set(this);

    protected override void OnFirstFrame()
    {
        using var batch = Prefs.Batch();
        TotalRandomScore = Runtime.Random.Range(ScoreStart, ScoreEnd);
        TotalRandomGold = Runtime.Random.Range(1, gold);
        var s = TotalRandomScore;
        KilledBonus = s / 2;
        ShotBonus = KilledBonus - 40;
        TimeBonus = s - KilledBonus - ShotBonus;
        Show(KilledBonus_Text, KilledBonus);
        Show(ShotBonus_Text, ShotBonus);
        Show(TimeBonus_Text, TimeBonus);
        Show(Total_Credit, s);
        Show(Total_Gold, TotalRandomGold);
        Prefs.SetInt(Keys.GOLD, Prefs.GetInt(Keys.GOLD) + TotalRandomGold);
        Prefs.SetInt(Keys.SP, Prefs.GetInt(Keys.SP) + s);
    }

    /// <summary>Asks the ad manager for the rewarded ad that doubles the reward.</summary>
    public void ShowRewardAd()
    {
        Prefs.SetInt(Keys.CheckAD, 2);
        Zarvell.Instance?.ShowUnityRewarded();
    }

    /// <summary>Pays the drawn amounts once more and shows the doubled figures.</summary>
    public void Reward()
    {
        using var batch = Prefs.Batch();
        Prefs.SetInt(Keys.SP, Prefs.GetInt(Keys.SP) + TotalRandomScore);
        Prefs.SetInt(Keys.GOLD, Prefs.GetInt(Keys.GOLD) + TotalRandomGold);
        Show(KilledBonus_Text, 2 * KilledBonus);
        Show(ShotBonus_Text, 2 * ShotBonus);
        Show(TimeBonus_Text, 2 * TimeBonus);
        Show(Total_Credit, 2 * TotalRandomScore);
        LevelCompleteButton?.SetActive(false);
        Show(Total_Gold, 2 * TotalRandomGold);
        // our cash line doubles with the rest
        PaidAgain?.Invoke();
    }

    private static void Show(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
