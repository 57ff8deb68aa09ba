using System.Globalization;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Ads;

/// <summary>The remote ad plan of the ad manager: its fields, the fetch at creation, and the generic interstitial.</summary>
public sealed partial class Zarvell
{
    public const string LoadedLine = "New settings loaded this session; update values accordingly.";
    public const string CachedLine = "No settings loaded this session; using cached values from a previous session.";
    public const string DefaultLine = "No settings loaded this session; using default values.";

    /// <summary>Longest recession wait a plan may ask for, in seconds.</summary>
    public const float MaxRecessionTime = 30f;

    // the plan fields: scene data until a fresh plan arrives; without one no banner or interstitial shows
    public bool Just_Admob;
    public bool Just_Unity;
    public bool Delay_1_Admob;
    public bool Delay_1_Unity;
    public bool Admob_Unity;
    public bool Unity_Admob;
    public bool Delay_1_Admob_Unity;
    public bool Delay_1_Unity_Admob;
    public bool Delay_2_Admob_Unity;
    public bool Delay_2_Unity_Admob;
    public bool Small_Banner;
    public bool Large_Banner;
    public bool Quit_Game;
    public bool First_Loading;
    public bool GamePlayBanner;
    public bool Recession;
    public float RecessionTime;
    public bool UTM_Status;

    /// <summary>The user attributes sent with the fetch.</summary>
    public static readonly IReadOnlyDictionary<string, bool> userAttributes = new Dictionary<string, bool> { ["expansionFlag"] = false };

    /// <summary>The app attributes sent with the fetch: none.</summary>
    public static readonly IReadOnlyDictionary<string, bool> appAttributes = new Dictionary<string, bool>();

    private void StartFetch()
    {
        _remote = Runtime.RemoteConfig;
        _remote.FetchCompleted += ApplyRemoteSettings;
        _remote.CustomUserId = "some-user-id";
        _remote.EnvironmentId = "an-env-id";
        _remote.Fetch(userAttributes);
    }

    private void ApplyRemoteSettings(ConfigResponse response)
    {
        // a copy that is about to destroy itself takes no plan
        if (!IsAlive || _duplicate) return;
        switch (response.Origin)
        {
            case ConfigOrigin.Remote:
                Runtime.Log.Game(LoadedLine);
                Apply(response.Values);
                break;
            case ConfigOrigin.Cached:
                Runtime.Log.Game(CachedLine);
                break;
            case ConfigOrigin.Default:
                Runtime.Log.Game(DefaultLine);
                break;
        }
    }

    private void Apply(ConfigValues c)
    {
        Just_Admob = c.GetBool("1_Just_Admob");
        Just_Unity = c.GetBool("2_Just_Unity");
        Delay_1_Admob = c.GetBool("3_Delay_1_Admob");
        Delay_1_Unity = c.GetBool("4_Delay_1_Unity");
        Admob_Unity = c.GetBool("5_Admob_Unity");
        Unity_Admob = c.GetBool("6_Unity_Admob");
        Delay_1_Admob_Unity = c.GetBool("7_Delay_1_Admob_Unity");
        Delay_1_Unity_Admob = c.GetBool("8_Delay_1_Unity_Admob");
        Delay_2_Admob_Unity = c.GetBool("9_Delay_2_Admob_Unity");
        Delay_2_Unity_Admob = c.GetBool("10_Delay_2_Unity_Admob");
        Small_Banner = c.GetBool("11_Small_Banner");
        Large_Banner = c.GetBool("12_Large_Banner");
        Quit_Game = c.GetBool("13_Quit_Game");
        First_Loading = c.GetBool("14_First_Loading");
        GamePlayBanner = c.GetBool("15_GamePlayBanner");
        Recession = c.GetBool("16_Recession");
        RecessionTime = ClampRecession(c.GetNumber("17_RecessionTime"));
        UTM_Status = c.GetBool("UTM-Status");
    }

    /// <summary>
    /// A remote wait is untrusted: kept within 0–30 s, with one log line when it had to be moved (also when it is a
    /// number too large for the game's clock, such as 1e39). Anything but a number reads as 0.
    /// </summary>
    private float ClampRecession(double? seconds)
    {
        if (seconds is not { } value) return 0f;
        var clamped = (float)Math.Clamp(value, 0, MaxRecessionTime);
        if (clamped != value)
            Runtime.Log.GameWarning($"17_RecessionTime {value.ToString(CultureInfo.InvariantCulture)} is outside 0–30 s; using {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }

    /// <summary>
    /// The generic interstitial: every mode the plan switches on acts, in order, with its pacing counter in the
    /// store. A failure (the regular interstitial never requested) ends the whole call where it happens.
    /// </summary>
    public void Generic_INT_ADS()
    {
        try
        {
            if (Just_Admob && AdmobLoaded()) GenericFirst();
            if (Just_Unity) GenericSecond();
            if (Delay_1_Admob && Raise(Keys.Delay_1_Admob_, 2))
            {
                if (AdmobLoaded()) GenericFirst();
                Prefs.DeleteKey(Keys.Delay_1_Admob_);
            }
            if (Delay_1_Unity && Raise(Keys.Delay_1_Unity_, 2))
            {
                GenericSecond();
                Prefs.DeleteKey(Keys.Delay_1_Unity_);
            }
            if (Admob_Unity)
            {
                if (AdmobLoaded()) GenericFirst();
                else GenericSecond();
            }
            if (Unity_Admob) GenericSecond();
            if (Delay_1_Admob_Unity && Raise(Keys.Delay_1_Admob_Unity_, 2))
            {
                if (AdmobLoaded()) GenericFirst();
                else GenericSecond();
                Prefs.DeleteKey(Keys.Delay_1_Admob_Unity_);
            }
            if (Delay_1_Unity_Admob && Raise(Keys.Delay_1_Unity_Admob_, 2))
            {
                GenericSecond();
                Prefs.DeleteKey(Keys.Delay_1_Unity_Admob_);
            }
            if (Delay_2_Admob_Unity && Raise(Keys.Delay_2_Admob_Unity_, 3))
            {
                if (AdmobLoaded()) GenericFirst();
                else GenericSecond();
                Prefs.DeleteKey(Keys.Delay_2_Admob_Unity_);
            }
            if (Delay_2_Unity_Admob && Raise(Keys.Delay_2_Unity_Admob_, 3))
            {
                GenericSecond();
                Prefs.DeleteKey(Keys.Delay_2_Unity_Admob_);
            }
        }
        catch (AdNotRequestedException)
        {
            // the procedure ends here, as its failure rule says
        }
    }

    // a show that fails (its network threw) ends the procedure like any other failure
    private void GenericFirst()
    {
        if (Gate() && !ShowRegular()) throw new AdNotRequestedException();
    }

    private void GenericSecond()
    {
        if (!ShowSecond("1", unityInterstetialId, nameof(ShowUnityInterstetial))) throw new AdNotRequestedException();
    }

    private bool Raise(string key, int dueAt)
    {
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
        return Prefs.GetInt(key) >= dueAt;
    }

    /// <summary>Whether the regular interstitial is loaded; throws when it has never been requested.</summary>
    private bool AdmobLoaded()
    {
        if (interstitial is null) throw new AdNotRequestedException();
        try
        {
            return interstitial.IsLoaded();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Failed(nameof(IInterstitialAd.IsLoaded), e);
            throw new AdNotRequestedException();
        }
    }
}

/// <summary>An ad request the network refused to take or a show that failed; it ends the generic interstitial.</summary>
internal sealed class AdNotRequestedException : Exception;
