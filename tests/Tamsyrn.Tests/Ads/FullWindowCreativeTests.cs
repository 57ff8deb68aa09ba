using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

/// <summary>A creative from an ad server on the full-window stack: its close time, its end, its skip and its pause.</summary>
public sealed class FullWindowCreativeTests
{
    private static (AdGame Game, FullWindowAds Ads, List<string> Heard) Up(bool rewarded = false)
    {
        var game = new AdGame();
        game.Frames(1);
        var ads = AdsEnvironment.For(game.Runtime).FullWindow;
        var heard = new List<string>();
        var last = -1.0;
        ads.Request(new FullWindowAd
        {
            Kind = rewarded ? "second-rewarded" : "second-interstitial",
            Rewarded = rewarded,
            Label = "Ad",
            Seconds = 8,
            CloseAfter = 5,
            Progress = s =>
            {
                // each whole second reached, once
                if (Math.Floor(s) > Math.Floor(last)) heard.Add("at " + Math.Floor(s));
                last = s;
            },
            Paused = p => heard.Add(p ? "pause" : "resume"),
            Closed = state => { lock (heard) heard.Add("closed " + state); },
        });
        return (game, ads, heard);
    }

    [Fact]
    public void its_close_control_comes_at_its_skip_time_and_a_close_before_the_end_is_a_skip()
    {
        var (game, ads, heard) = Up();
        using var _ = game;
        game.Seconds(4.9);
        Assert.False(ads.CanClose);
        game.Seconds(0.2);
        Assert.True(ads.CanClose);
        ads.CloseByPlayer();
        game.Frames(2);
        Assert.Equal("closed Skipped", heard[^1]);
    }

    [Fact]
    public void it_stands_still_while_the_window_has_lost_focus()
    {
        var (game, ads, heard) = Up(rewarded: true);
        using var _ = game;
        game.Seconds(1.5);
        game.Runtime.HasFocus = false;
        game.Seconds(10);
        Assert.InRange(ads.Elapsed, 1.4, 1.6);
        game.Runtime.HasFocus = true;
        game.Seconds(1);
        Assert.InRange(ads.Elapsed, 2.4, 2.6);
        Assert.Equal(["at 0", "at 1", "pause", "resume", "at 2"], heard);
        Assert.False(ads.Watched);
    }

    [Theory]
    [InlineData("complete", "closed Completed", 8)]
    [InlineData("skip", "closed Skipped", 5)]
    public void a_script_plays_it_to_its_end_or_to_its_close_control(string word, string closed, int reached)
    {
        var (game, ads, heard) = Up();
        using var _ = game;
        game.Frames(2);
        if (word == "complete") ads.Complete();
        else ads.Skip();
        game.Frames(2);
        Assert.Equal($"at {reached}", heard[^2]);
        Assert.Equal(closed, heard[^1]);
    }
}
