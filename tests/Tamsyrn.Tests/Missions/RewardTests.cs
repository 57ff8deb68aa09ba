/*
 * Exercises LevelComplete, which draws a credit and a gold amount, adds them to the preference
 * store when its object is first shown, and splits the credit over three labels. The nested Screen
 * builds that object inactive in a scene of its own, so nothing is paid until Show activates it
 * and runs a frame. Both draws leave out their upper bound, so a range such as 150 to 151 fixes
 * the credit at 150 and a gold of 2 fixes the gold at 1. SpyStore wraps a store to record the
 * order of writes.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Missions;
using Tamsyrn.Tests.Engine;

namespace Tamsyrn.Tests.Missions;

public sealed class RewardTests
{
    private sealed class Screen : IDisposable
    {
        public Screen(int scoreStart, int scoreEnd, int gold, int seed = 1)
        {
            F = GameFixture.WithScenes(("T", scene =>
            {
                var o = scene.Create("Reward");
                // The object stays inactive while its fields and labels are put in place, so the
                // payment happens in Show and not during the build.
                o.SetActive(false);
                UiText L(string n) => new SceneObject(scene, n, o).Add(new UiText());
                Button = new SceneObject(scene, "Double", o);
                C = o.Add(new LevelComplete
                {
                    ScoreStart = scoreStart,
                    ScoreEnd = scoreEnd,
                    gold = gold,
                    KilledBonus_Text = L("K"),
                    ShotBonus_Text = L("S"),
                    TimeBonus_Text = L("T"),
                    Total_Credit = L("C"),
                    Total_Gold = L("G"),
                    LevelCompleteButton = Button,
                });
            }
            ));
            // Seeding comes before the reward is shown, so a given seed gives the same amounts on
            // each run.
            F.Runtime.Random.Reseed(seed);
            F.Swap("T");
        }

        public GameFixture F { get; }
        public LevelComplete C { get; private set; } = null!;
        public SceneObject Button { get; private set; } = null!;
        public IPreferenceStore Prefs => F.Runtime.Prefs;

        public Screen Show()
        {
            C.Owner.SetActive(true);
            F.Frames(1);
            return this;
        }

        public string[] Labels => [C.KilledBonus_Text!.Text, C.ShotBonus_Text!.Text, C.TimeBonus_Text!.Text, C.Total_Credit!.Text, C.Total_Gold!.Text];

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The rows fit a split of half the credit rounded down, that half less 40, and the remainder.
    /// For 151 this gives 75, 35 and 151 - 75 - 35 = 41, so the odd point lands on the third line.
    /// Below 80 the second line goes negative, as with 50: 25 - 15 + 40 = 50.
    /// </summary>
    [Theory]
    [InlineData(150, new[] { "75", "35", "40", "150", "1" })]
    [InlineData(151, new[] { "75", "35", "41", "151", "1" })]
    [InlineData(50, new[] { "25", "-15", "40", "50", "1" })]
    [InlineData(80, new[] { "40", "0", "40", "80", "1" })]
    [InlineData(0, new[] { "0", "-40", "40", "0", "1" })]
    public void the_credit_splits_into_three_lines_that_add_up(int credit, string[] labels)
    {
        using var s = new Screen(credit, credit + 1, 2).Show();
        Assert.Equal(labels, s.Labels);
        Assert.Equal(credit, s.Prefs.GetInt("SP"));
        Assert.Equal(1, s.Prefs.GetInt("GOLD"));
    }

    [Fact]
    public void the_doubled_reward_pays_the_same_again_and_shows_the_doubled_figures()
    {
        using var s = new Screen(150, 151, 2).Show();
        // The extra 1000 plays the part of credit earned elsewhere. Reward must add to the stored
        // value, 1150 + 150 = 1300, and not overwrite it with a total remembered from the first
        // payment.
        s.Prefs.SetInt("SP", s.Prefs.GetInt("SP") + 1000);
        s.C.Reward();
        Assert.Equal(new[] { "150", "70", "80", "300", "2" }, s.Labels);
        Assert.Equal(1300, s.Prefs.GetInt("SP"));
        Assert.Equal(2, s.Prefs.GetInt("GOLD"));
        Assert.False(s.Button.ActiveSelf);
        // A further call still adds the single amount of 150, not the doubled 300 on the label:
        // 1300 + 150 = 1450.
        s.C.Reward();
        Assert.Equal(1450, s.Prefs.GetInt("SP"));
    }

    [Fact]
    public void the_amounts_stay_inside_their_ranges_and_never_reach_the_upper_bounds()
    {
        var credits = new HashSet<int>();
        var golds = new HashSet<int>();
        // The sets are compared exactly, so the test fails if a bound of 104 or 5 is ever drawn
        // and also if a permitted value never turns up in the 200 seeds.
        for (var seed = 0; seed < 200; seed++)
        {
            using var s = new Screen(100, 104, 5, seed).Show();
            credits.Add(s.Prefs.GetInt("SP"));
            golds.Add(s.Prefs.GetInt("GOLD"));
        }
        Assert.Equal(new[] { 100, 101, 102, 103 }, credits.Order().ToArray());
        Assert.Equal(new[] { 1, 2, 3, 4 }, golds.Order().ToArray());
    }

    [Fact]
    public void showing_the_screen_again_pays_nothing_more()
    {
        using var s = new Screen(120, 121, 2).Show();
        // A second payment on reactivation would take the stored credit from 120 to 240.
        s.C.Owner.SetActive(false);
        s.C.Owner.SetActive(true);
        s.F.Frames(3);
        Assert.Equal(120, s.Prefs.GetInt("SP"));
    }

    [Fact]
    public void gold_is_written_before_credit_and_credit_before_gold_when_doubled()
    {
        // The runtime is built by hand here so that the spy can be its preference store. No label
        // fields are set, so payment and doubling also run with no text to fill in.
        var spy = new SpyStore(new MemoryPreferenceStore());
        var registry = new Tamsyrn.Engine.Scenes.SceneRegistry();
        LevelComplete? screen = null;
        registry.Register("T", scene =>
        {
            var o = scene.Create("Reward");
            o.SetActive(false);
            screen = o.Add(new LevelComplete { ScoreStart = 120, ScoreEnd = 121, gold = 2 });
        });
        using var runtime = new Tamsyrn.Engine.Runtime(spy, registry, log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false }) { ContainExceptions = false };
        runtime.Scenes.Load("T");
        runtime.EndOfFrame(frameEnded: false);
        screen!.Owner.SetActive(true);
        runtime.Tick();
        Assert.Equal(new[] { "GOLD", "SP" }, spy.Writes);
        // Clearing leaves just the writes made by Reward for the second comparison.
        spy.Writes.Clear();
        screen.Reward();
        Assert.Equal(new[] { "SP", "GOLD" }, spy.Writes);
    }

    /// <summary>
    /// Records the key of each SetInt before passing it on, so Writes keeps call order with
    /// repeats. Other members go straight to the inner store, and Changed handlers are attached
    /// there too, so they see the inner store as the sender's source.
    /// </summary>
    private sealed class SpyStore(IPreferenceStore inner) : IPreferenceStore
    {
        public IPreferenceStore Inner { get; } = inner;
        public List<string> Writes { get; } = new();
        public int GetInt(string key) => Inner.GetInt(key);
        public void SetInt(string key, int value) { Writes.Add(key); Inner.SetInt(key, value); }
        public void DeleteKey(string key) => Inner.DeleteKey(key);
        public bool HasKey(string key) => Inner.HasKey(key);
        public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => Inner.Snapshot();
        public event Action<string>? Changed { add => Inner.Changed += value; remove => Inner.Changed -= value; }
    }

    [Fact]
    public void the_double_button_writes_check_ad_and_does_nothing_more_without_an_ad_manager()
    {
        using var s = new Screen(120, 121, 2).Show();
        s.C.ShowRewardAd();
        Assert.Equal(2, s.Prefs.GetInt("CheckAD"));
        Assert.Equal(120, s.Prefs.GetInt("SP"));
        Assert.True(s.Button.ActiveSelf);
    }
}
