/*
 * Drives the ad component Zarvell and the reward component Admob through a test game, and checks
 * what they do by the preference keys they write and the calls the two ad networks record. The
 * cases flip plan fields, call an entry method, then read counters, payments and recorded calls. A
 * frame is run before the entry methods are used, so that the components have had their first
 * turn. The last class swaps the test game for a full runtime over a store that watches threads,
 * because there the networks' answers arrive from pool threads.
 */
using Tamsyrn.Engine;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

public sealed class GenericInterstitialTests
{
    /// <summary>
    /// Switches on one plan field by name and clears none of the others. GetField finds public
    /// fields here, so a mode name that matches no public field gives null and the call throws at
    /// once instead of testing nothing.
    /// </summary>
    private static void Only(Zarvell z, string mode) => typeof(Zarvell).GetField(mode)!.SetValue(z, true);

    // mode, the regular interstitial loaded?, calls → which calls show by the first network / by the second
    [Theory]
    [InlineData("Just_Admob", true, 3, "111", "000")]
    [InlineData("Just_Admob", false, 2, "00", "00")]
    [InlineData("Just_Unity", false, 2, "00", "11")]
    [InlineData("Delay_1_Admob", true, 4, "0101", "0000")]
    [InlineData("Delay_1_Unity", false, 4, "0000", "0101")]
    [InlineData("Admob_Unity", false, 2, "00", "11")]
    [InlineData("Admob_Unity", true, 1, "1", "0")]
    [InlineData("Unity_Admob", true, 2, "00", "11")]
    [InlineData("Delay_1_Admob_Unity", false, 4, "0000", "0101")]
    [InlineData("Delay_1_Unity_Admob", true, 2, "00", "01")]
    [InlineData("Delay_2_Admob_Unity", false, 6, "000000", "001001")]
    [InlineData("Delay_2_Unity_Admob", true, 3, "000", "001")]
    public void each_mode_paces_its_ads(string mode, bool loaded, int calls, string admob, string unity)
    {
        using var game = new AdGame();
        game.Frames(1);
        Only(game.Ads, mode);
        var sawAdmob = "";
        var sawUnity = "";
        for (var i = 0; i < calls; i++)
        {
            // Looked up again on each turn, since a shown ad is replaced. In the "0101" row, call
            // 3 can read zero shows only because the ad shown by call 2 is no longer the latest
            // one.
            var ad = game.First.Latest(game.Ads.admob_InterID);
            ad.Loaded = loaded;
            // The call list keeps growing, so a show by the second network is seen as a rise in
            // its count during this one call.
            var unityBefore = game.Second.Calls.Count(c => c == "show Android_Interstitial");
            game.Ads.Generic_INT_ADS();
            sawAdmob += ad.Shows > 0 ? "1" : "0";
            sawUnity += game.Second.Calls.Count(c => c == "show Android_Interstitial") > unityBefore ? "1" : "0";
        }
        // The strings hold one digit per call, so they check the pacing as well as the total. A
        // Delay_2 mode gives "001001" over six calls: two are passed over, the third shows, and
        // the count starts again.
        Assert.Equal(admob, sawAdmob);
        Assert.Equal(unity, sawUnity);
    }

    [Fact]
    public void a_due_counter_is_deleted_even_when_nothing_could_show()
    {
        using var game = new AdGame();
        game.Frames(1);
        game.Ads.Delay_1_Admob = true;
        game.Ads.Generic_INT_ADS();
        // The first call only counts, leaving 1. The second comes due and removes the key rather
        // than storing 0, a difference that HasKey can see and GetInt could not.
        Assert.Equal(1, game.Prefs.GetInt("Delay_1_Admob_"));
        game.Ads.Generic_INT_ADS();
        Assert.False(game.Prefs.HasKey("Delay_1_Admob_"));
    }

    [Fact]
    public void with_every_mode_off_nothing_is_asked_and_no_key_is_touched()
    {
        using var game = new AdGame();
        game.Frames(1);
        var before = game.Prefs.Snapshot().Count;
        game.Ads.Generic_INT_ADS();
        Assert.Equal(before, game.Prefs.Snapshot().Count);
        Assert.DoesNotContain("show Android_Interstitial", game.Second.Calls);
    }

    [Fact]
    public void a_count_left_by_an_earlier_run_goes_on()
    {
        using var game = new AdGame();
        // Written before the first frame, as if saved by an earlier session. With 1 already
        // stored, the single call below is the second in the count and so comes due.
        game.Prefs.SetInt("Delay_1_Unity_", 1);
        game.Frames(1);
        game.Ads.Delay_1_Unity = true;
        game.Ads.Generic_INT_ADS();
        Assert.Contains("show Android_Interstitial", game.Second.Calls);
    }

    [Fact]
    public void before_the_networks_are_set_up_the_first_question_about_the_interstitial_ends_the_call()
    {
        using var game = new AdGame(online: false);
        game.Frames(1);
        game.Ads.Delay_1_Unity = true;
        game.Ads.Delay_1_Admob_Unity = true;
        // Starts at 1 so that this call brings the mode due, while Delay_1_Unity has no stored
        // count and merely rises to 1.
        game.Prefs.SetInt("Delay_1_Admob_Unity_", 1);
        game.Ads.Generic_INT_ADS();
        // mode 4 ran (its counter rose); mode 7 came due, asked about the interstitial and ended the call unused
        Assert.Equal(1, game.Prefs.GetInt("Delay_1_Unity_"));
        // A due counter is otherwise deleted, as the test of Delay_1_Admob shows. A value of 2
        // left behind means the call ended after counting and before that deletion.
        Assert.Equal(2, game.Prefs.GetInt("Delay_1_Admob_Unity_"));
        Assert.DoesNotContain("show Android_Interstitial", game.Second.Calls);
    }
}

public sealed class RemotePlanTests
{
    /// <summary>
    /// The rows cover the range from 0 to 30 and its edges: 45 becomes 30 and -3 becomes 0, both
    /// with a log line. A number in quotes is a JSON string, so it falls back to 0 without a log
    /// line. 1e39 is beyond the largest float, about 3.4e38, and must still end at the bound.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f, false)]
    [InlineData("0", 0f, false)]
    [InlineData("45", 30f, true)]
    [InlineData("-3", 0f, true)]
    [InlineData("\"2.5\"", 0f, false)]
    [InlineData("1e39", 30f, true)]
    [InlineData("-1e39", 0f, true)]
    public void the_recession_time_is_a_number_kept_within_thirty_seconds(string json, float expected, bool logged)
    {
        using var game = new AdGame();
        game.Frames(1);
        // The raw string opens with two dollar signs, so single braces are plain JSON and only the
        // doubled ones insert the value. The value goes in unquoted, which is how a row can choose
        // between a number and a string.
        var values = Tamsyrn.Engine.Platform.RemoteConfig.OfrepClient.Parse(System.Text.Encoding.UTF8.GetBytes(
            $$"""{"flags":[{"key":"17_RecessionTime","value":{{json}}},{"key":"11_Small_Banner","value":true}]}"""));
        game.Ads.Large_Banner = true;
        // The method is not public, so it is found by name with both binding flags. Renaming it
        // still compiles but makes this lookup return null and the test throw.
        var apply = typeof(Zarvell).GetMethod("ApplyRemoteSettings", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        apply.Invoke(game.Ads, [new Tamsyrn.Engine.Platform.RemoteConfig.ConfigResponse(Tamsyrn.Engine.Platform.RemoteConfig.ConfigOrigin.Remote, new(values))]);
        Assert.Equal(expected, game.Ads.RecessionTime);
        Assert.True(game.Ads.Small_Banner);
        // a key the plan lacks takes its default over the scene's value
        Assert.False(game.Ads.Large_Banner);
        Assert.Equal(logged, game.GameLog.Any(l => l.StartsWith("17_RecessionTime", StringComparison.Ordinal)));
        Assert.Contains(Zarvell.LoadedLine, game.GameLog);
    }
}

/// <summary>
/// Follows an offer from its button method to its payment. The pending offer lives in two
/// preference keys, CheckAD and Currency, which the show methods write and the completion of the
/// video reads.
/// </summary>
public sealed class RewardTests
{
    /// <summary>
    /// Builds a game with an Admob and its two labels, and runs the first frame. The setup callback
    /// fills the captured locals, so it must have run before the return, where the null-forgiving
    /// marks rely on it.
    /// </summary>
    private static (AdGame Game, Admob Offers, UiText Sp, UiText Gold) Offers()
    {
        Admob? offers = null;
        UiText? sp = null, gold = null;
        var game = new AdGame(setup: z =>
        {
            var scene = z.Owner.Scene;
            offers = scene.Create("Offers").Add(new Admob());
            offers.SP_ = sp = scene.Create("SP").Add(new UiText());
            offers.Gold_ = gold = scene.Create("Gold").Add(new UiText());
        });
        game.Frames(1);
        return (game, offers!, sp!, gold!);
    }

    /// <summary>
    /// Plays the second network's part by reporting the end of the rewarded video through the
    /// listener interface, then runs one frame before the caller reads the store.
    /// </summary>
    private static void Finish(AdGame game, ShowCompletionState state = ShowCompletionState.Completed)
    {
        ((IShowListener)game.Ads).OnShowComplete("Android_Rewarded", state);
        game.Frames(1);
    }

    [Theory]
    [InlineData("health", "Health", 1, 0)]
    [InlineData("credit", "SP", 50, 3)]
    [InlineData("gold", "GOLD", 2, 4)]
    public void each_offer_pays_once_for_a_finished_video_skipped_or_not(string offer, string key, int paid, int currency)
    {
        var (game, offers, sp, gold) = Offers();
        // A variable made by deconstruction cannot be a using variable itself, so a second name
        // holds the game and disposes it when the test ends.
        using var _ = game;
        Action show = offer switch { "health" => offers.ShowRewardAd_Health, "credit" => offers.ShowRewardAd_SP, _ => offers.ShowRewardAd_GOLD };
        show();
        Assert.Equal(1, game.Prefs.GetInt("CheckAD"));
        // The health row carries 0 for its currency, which stands for an expected stored value of
        // 1. The other rows carry the stored value itself, 3 or 4.
        Assert.Equal(currency == 0 ? 1 : currency, game.Prefs.GetInt("Currency"));
        Assert.Equal("show Android_Rewarded", game.Second.Calls[^1]);
        // A skipped video pays just as a completed one does, and the payment puts Currency back to
        // 0 and asks for the next video.
        Finish(game, ShowCompletionState.Skipped);
        Assert.Equal(paid, game.Prefs.GetInt(key));
        Assert.Equal(0, game.Prefs.GetInt("Currency"));
        Assert.Equal(1, game.Prefs.GetInt("CheckAD"));
        Assert.Equal("load Android_Rewarded", game.Second.Calls[^1]);
        Assert.Equal(key == "SP" ? "50" : "", sp.Text);
        Assert.Equal(key == "GOLD" ? "2" : "", gold.Text);
        // A second completion finds Currency at 0 although CheckAD is still 1, so the amount must
        // not grow: credit stays at 50 instead of reaching 100.
        Finish(game);
        Assert.Equal(paid, game.Prefs.GetInt(key));
    }

    /// <summary>
    /// With CheckAD at 1, Currency 2 is cleared to 0 and 9 is left as it is, and both ask for a new
    /// video. With CheckAD at 0 even the paying value 3 is left alone and nothing is loaded.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 9, true)]
    public void a_routing_that_pays_nothing_reloads_only_when_the_offers_were_asked(int checkAd, int currency, bool reloads)
    {
        var (game, _, _, _) = Offers();
        using var __ = game;
        game.Prefs.SetInt("CheckAD", checkAd);
        game.Prefs.SetInt("Currency", currency);
        var loads = game.Second.Calls.Count;
        Finish(game);
        Assert.Equal(0, game.Prefs.GetInt("SP") + game.Prefs.GetInt("GOLD") + game.Prefs.GetInt("Health"));
        Assert.Equal(currency == 2 ? 0 : currency, game.Prefs.GetInt("Currency"));
        Assert.Equal(reloads, game.Second.Calls.Count > loads);
    }

    /// <summary>
    /// There is room for one pending offer. The second button replaces the 3 in Currency with 4, so
    /// the one finished video pays 2 gold and no SP.
    /// </summary>
    [Fact]
    public void an_offer_whose_video_never_showed_is_overwritten_by_the_next()
    {
        var (game, offers, _, _) = Offers();
        using var _ = game;
        offers.ShowRewardAd_SP();
        offers.ShowRewardAd_GOLD();
        Finish(game);
        Assert.Equal(0, game.Prefs.GetInt("SP"));
        Assert.Equal(2, game.Prefs.GetInt("GOLD"));
    }
}

/// <summary>A store that notes every use from a thread other than the one that made it.</summary>
internal sealed class MainThreadOnlyStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    /// <summary>
    /// Taken when the store is built, so the store must be created on the thread that will run the
    /// frames.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// A field rather than a property, because Interlocked needs a reference to it.
    /// </summary>
    public int OffThread;

    public event Action<string>? Changed
    {
        add => _inner.Changed += value;
        remove => _inner.Changed -= value;
    }

    /// <summary>
    /// Counts the stray use and lets it go through, so the run carries on and the test reads the
    /// total at its end. The increment is atomic because several pool threads may arrive together.
    /// </summary>
    private void Check()
    {
        if (Environment.CurrentManagedThreadId != _thread) Interlocked.Increment(ref OffThread);
    }

    public int GetInt(string key) { Check(); return _inner.GetInt(key); }
    public void SetInt(string key, int value) { Check(); _inner.SetInt(key, value); }
    public void DeleteKey(string key) { Check(); _inner.DeleteKey(key); }
    public bool HasKey(string key) { Check(); return _inner.HasKey(key); }
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() { Check(); return _inner.Snapshot(); }
}

/// <summary>
/// Checks the hand-over from pool threads to the main thread with two witnesses: the store counts
/// its uses from elsewhere, and a component in the scene counts its frames run elsewhere.
/// </summary>
public sealed class AdThreadTests
{
    /// <summary>A component that notes frames run off the main thread.</summary>
    private sealed class ThreadWatch : Tamsyrn.Engine.Core.Component
    {
        public int Main;
        public int OffThread;
        protected override void OnFrame()
        {
            if (Environment.CurrentManagedThreadId != Main) OffThread++;
        }
    }

    [Fact]
    public void the_sample_networks_callbacks_come_from_pool_threads_yet_touch_the_store_and_components_on_the_main_thread_only()
    {
        var store = new MainThreadOnlyStore();
        var registry = new SceneRegistry();
        Admob? offers = null;
        UiText? sp = null;
        registry.Register("Ads", scene =>
        {
            scene.Create("AdManager").Add(new Zarvell { Small_Banner = true });
            offers = scene.Create("Offers").Add(new Admob());
            offers.SP_ = sp = scene.Create("SP").Add(new UiText());
            scene.Create("Watch").Add(new ThreadWatch { Main = Environment.CurrentManagedThreadId });
        });
        using var runtime = new Runtime(store, registry, new PlatformServices(), log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false }) { ContainExceptions = false };
        var env = AdsEnvironment.For(runtime);
        // Set before the scene is loaded, so that what the ad components ask of the networks on
        // starting already runs with this delay.
        env.Knobs.Second.LatencyMs = [50, 50];
        env.Knobs.First.LatencyMs = [50, 50];
        runtime.Scenes.Load("Ads");
        runtime.EndOfFrame(frameEnded: false);
        // Waits up to five seconds for due work before each tick, so callbacks that arrive in real
        // time get their chance without a fixed sleep.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                runtime.WaitForDueWork(TimeSpan.FromSeconds(5));
                runtime.Tick();
            }
        }
        Frames(60);
        Assert.True(Zarvell.Instance!.RewardedReady);
        offers!.ShowRewardAd_SP();
        // Reads null rather than throwing when no window is open, so a video that failed to show
        // is reported as a plain mismatch.
        Assert.Equal("second-rewarded", env.FullWindow.Top?.Kind);
        env.FullWindow.Complete();
        Frames(2);
        Assert.Equal(50, store.GetInt("SP"));
        Assert.Equal("50", sp!.Text);
        Assert.Equal(0, store.OffThread);
        Assert.Equal(0, runtime.Scene!.FindAll<ThreadWatch>()[0].OffThread);
    }
}
