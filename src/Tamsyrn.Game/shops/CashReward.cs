using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// The cash line of the reward screen: finishing mission N pays <see cref="BaseCash"/> + N × <see cref="CashPerMission"/>
/// into "Money", the weapon pack shop's currency, once, on the screen's first frame. A doubled reward may pay it
/// once more through <see cref="PayAgain"/>. With the welcome gift, the first pack weapon is within reach after
/// four missions and the whole pack by the last one.
/// </summary>
public sealed class CashReward : Component
{
    /// <summary>Label that shows the cash paid ("+2,200").</summary>
    public UiText? Cash_Text { get; set; }

    public int BaseCash { get; set; } = 1000;
    public int CashPerMission { get; set; } = 100;

    private int _amount;
    private int _times;

    protected override void OnFirstFrame() => Pay();

    /// <summary>Pays the mission's cash; only the first call pays. Returns the amount.</summary>
    public int Pay()
    {
        if (_times > 0) return _amount;
        var mission = Math.Clamp(Prefs.GetInt(Keys.CLevel), 1, MissionTable.Count);
        _amount = Math.Max(0, BaseCash + CashPerMission * mission);
        Credit(1);
        return _amount;
    }

    /// <summary>Pays the same cash a second time (the doubled reward); only the first call after <see cref="Pay"/> pays.</summary>
    public void PayAgain()
    {
        if (_times != 1) return;
        Credit(2);
    }

    /// <summary>Cash the reward screen of mission <paramref name="mission"/> pays with the default figures.</summary>
    public static int ForMission(int mission) => 1000 + 100 * Math.Clamp(mission, 1, MissionTable.Count);

    private void Credit(int times)
    {
        Prefs.SetInt(Keys.Money, Prefs.GetInt(Keys.Money) + _amount);
        _times = times;
        if (Cash_Text is not null) Cash_Text.Text = "+" + (_amount * times).ToString("N0", CultureInfo.InvariantCulture);
    }
}
