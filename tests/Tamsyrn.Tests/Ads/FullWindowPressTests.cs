using System.Numerics;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

/// <summary>
/// A full-window ad, whichever network asked for it, takes no press in its first half second: a quick click
/// meant for the screen below never lands on an ad that has just arrived.
/// </summary>
public sealed class FullWindowPressTests
{
    /// <summary>A rewarded full-window ad (its close button shows at once) put up the way any network puts one up.</summary>
    private sealed class AdUp : IDisposable
    {
        public readonly GameFixture Game = GameFixture.WithScenes(("Screen", _ => { }));
        public readonly FullWindowAds Ads;
        public int Clicks;
        public ShowCompletionState? ClosedAs;

        public AdUp()
        {
            Game.Load("Screen");
            Ads = AdsEnvironment.For(Game.Runtime).FullWindow;
            Ads.Request(new FullWindowAd
            {
                Kind = "second-rewarded",
                Rewarded = true,
                Clicked = () => Interlocked.Increment(ref Clicks),
                Closed = state => ClosedAs = state,
            });
            Game.Frames(1);
        }

        public Vector2 Close => Game.Runtime.FindAll<Button>().Single(b => b.Owner.Name == "Close").Rect.Center;

        public Vector2 Cover => new(640, 400);

        public void Act(string press)
        {
            Game.Runtime.MakeCurrent();
            switch (press)
            {
                case "close": Game.Runtime.Ui.Click(Close); break;
                case "cover": Game.Runtime.Ui.Click(Cover); break;
                default: Game.Runtime.Ui.HandleKey(press); break;
            }
            Game.Frames(2);
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("close")]
    [InlineData("cover")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void presses_in_the_first_half_second_do_nothing_and_the_same_press_acts_after_it(string press)
    {
        using var up = new AdUp();
        up.Game.Seconds(0.3);
        up.Act(press);
        Assert.NotNull(up.Ads.Top);
        Assert.Equal(0, up.Clicks);
        Assert.Null(up.ClosedAs);

        up.Game.Seconds(0.3);
        up.Act(press);
        if (press == "cover")
        {
            Assert.NotNull(up.Ads.Top);
            Assert.Equal(1, up.Clicks);
        }
        else
        {
            // closed early, before the reward was earned
            Assert.Null(up.Ads.Top);
            Assert.Equal(ShowCompletionState.Skipped, up.ClosedAs);
        }
    }

    [Fact]
    public void a_press_begun_while_the_ad_took_none_is_dropped_when_released_after()
    {
        using var up = new AdUp();
        var ui = up.Game.Runtime.Ui;
        up.Game.Seconds(0.4);
        ui.HandlePointer(up.Close, down: true, pressedThisFrame: true, releasedThisFrame: false);
        up.Game.Seconds(0.2);
        ui.HandlePointer(up.Close, down: false, pressedThisFrame: false, releasedThisFrame: true);
        up.Game.Frames(2);
        Assert.NotNull(up.Ads.Top);

        ui.HandlePointer(up.Close, down: true, pressedThisFrame: true, releasedThisFrame: false);
        up.Game.Frames(1);
        ui.HandlePointer(up.Close, down: false, pressedThisFrame: false, releasedThisFrame: true);
        up.Game.Frames(2);
        Assert.Null(up.Ads.Top);
    }

    [Fact]
    public void each_ad_that_follows_another_starts_its_own_half_second()
    {
        using var up = new AdUp();
        up.Ads.Request(new FullWindowAd { Kind = "interstitial", Rewarded = false, Clicked = () => Interlocked.Increment(ref up.Clicks) });
        up.Game.Seconds(1);
        up.Act("close");
        Assert.Equal("interstitial", up.Ads.Top?.Kind);
        up.Act("cover");
        Assert.Equal(0, up.Clicks);
        up.Game.Seconds(0.5);
        up.Act("cover");
        Assert.Equal(1, up.Clicks);
    }
}
