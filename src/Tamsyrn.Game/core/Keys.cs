namespace Tamsyrn.Game.Core;

/// <summary>
/// Every key of the saved state, as stored. Values are 32-bit integers; a key never written reads 0.
/// </summary>
public static class Keys
{
    // mission progress
    public const string CLevel = "CLevel";
    public const string Progress = "Progress";
    public const string Kill = "Kill";
    public const string TotalKill = "TotalKill";
    public const string Tutorial = "tutorial";
    public const string Levels = "Levels";
    public const string Restart1 = "Restart1";
    public const string LevelsNumber = "Levels_Number";

    // currencies and consumables
    public const string SP = "SP";
    public const string GOLD = "GOLD";
    public const string Money = "Money";
    public const string Health = "Health";
    public const string Grenade = "Grenade";

    // weapons
    public const string SelectGun = "Select_Gun";
    public const string Gun = "Gun";
    public const string BuySniper = "BuySniper";
    public const string Select = "Select";

    /// <summary>The weapon chosen in the pack shop by its selection number, 0 (the pistol) to 5; read only when owned.</summary>
    public const string SelectPack = "Select_Pack";

    /// <summary>1 when the pack shop's weapon was chosen after the rifle, so it starts a mission in hand; else the rifle does.</summary>
    public const string SelectHand = "Select_Hand";

    // settings and one-time flags
    public const string AutoFire = "AutoFire";
    public const string Sound = "Sound";
    public const string GameType = "Game Type";
    public const string WB = "WB";

    // advertising and cross-promotion
    public const string CheckAD = "CheckAD";
    public const string Currency = "Currency";
    public const string FirstTime = "FirstTime";
    public const string FirstTimeAD = "FirstTimeAD";
    public const string FirstTimeAD1 = "FirstTimeAD1";
    public const string Delay_1_Admob_ = "Delay_1_Admob_";
    public const string Delay_1_Unity_ = "Delay_1_Unity_";
    public const string Delay_1_Admob_Unity_ = "Delay_1_Admob_Unity_";
    public const string Delay_1_Unity_Admob_ = "Delay_1_Unity_Admob_";
    public const string Delay_2_Admob_Unity_ = "Delay_2_Admob_Unity_";
    public const string Delay_2_Unity_Admob_ = "Delay_2_Unity_Admob_";
    public const string UTM = "UTM";

    // the service record, counted from the first launch that kept one
    public const string StatRounds = "Stat_Rounds";
    public const string StatHits = "Stat_Hits";
    public const string StatHeadShots = "Stat_HeadShots";
    /// <summary>Metres, rounded.</summary>
    public const string StatLongestKill = "Stat_LongestKill";
    public const string StatMissionsWon = "Stat_MissionsWon";

    /// <summary>"Stars" followed by the mission number: the most stars (0 to 3) a win of the mission has earned.</summary>
    public static string Stars(int mission) => "Stars" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Stat_Kills_" followed by a weapon's id: kills made with that weapon.</summary>
    public static string StatKills(string weaponId) => "Stat_Kills_" + weaponId;

    /// <summary>"Lock" followed by the mission number: 1 means mission <paramref name="mission"/> is open.</summary>
    public static string Lock(int mission) => "Lock" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Sniper" followed by the rifle number: 1 means owned.</summary>
    public static string Sniper(int rifle) => "Sniper" + rifle.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"UnlockCar" followed by the pack weapon number (2 to 6): 1 means owned.</summary>
    public static string UnlockCar(int weapon) => "UnlockCar" + weapon.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True for "Lock2" … "Lock50".</summary>
    public static bool IsLockKey(string key) =>
        key.StartsWith("Lock", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && n is >= 2 and <= 50
        && key[4] != '0';
}
