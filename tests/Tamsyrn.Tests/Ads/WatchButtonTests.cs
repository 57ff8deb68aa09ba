/*
 * Follows one rewarded-video button through offline, no video, ready and offline again. The setup
 * builds a button whose caption and state are driven by VideoOfferLabel, and the local function
 * Now runs a frame, tries a click and reports what the player would see. The network flag and the
 * second network's ready list are the only inputs changed between steps.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Tests.Ads;

public sealed class WatchButtonTests
{
    [Fact]
    public void watch_buttons_say_offline_or_no_video_take_no_press_and_draw_their_labels_dimmed_until_a_video_is_ready()
    {
        Button? watch = null;
        UiText? label = null;
        var presses = 0;
        using var game = new AdGame(setup: z =>
        {
            var canvas = z.Owner.Scene.Create("Offers");
            canvas.Add(new Canvas());
            var obj = new SceneObject(canvas.Scene, "Watch", canvas);
            watch = obj.Add(new Button { Size = new(200, 50) });
            label = new SceneObject(canvas.Scene, "Label", obj).Add(new UiText());
            canvas.Add(new VideoOfferLabel { Labels = [label], Buttons = [watch], Ready = "DOUBLE  ·  watch an ad", Offer = "DOUBLE  ·  " });
        });
        watch!.OnClick.Call(() => presses++);
        var ui = game.Runtime.Ui;

        (string Caption, bool Acts) Now()
        {
            // The frame comes first so that the label takes in the changed state before the click.
            // The click is tried in each state, and presses tells whether it got through.
            game.Frames(1);
            ui.Click(watch.Rect.Center);
            return (label!.Text, watch.Interactable);
        }

        game.Network.IsReachable = false;
        Assert.Equal(("DOUBLE  ·  Offline", false), Now());
        Assert.True(UiSystem.InDisabledButton(label!));
        game.Network.IsReachable = true;
        Assert.Equal(("DOUBLE  ·  " + VideoOfferLabel.NoVideo, false), Now());
        Assert.Equal(0, presses);

        game.Second.Ready.Add(game.Ads.unityRewardedId);
        Assert.Equal(("DOUBLE  ·  watch an ad", true), Now());
        Assert.False(UiSystem.InDisabledButton(label!));
        Assert.Equal(1, presses);
        // the internet check fails with a video still loaded: nothing can play
        game.Network.IsReachable = false;
        Assert.Equal(("DOUBLE  ·  Offline", false), Now());
        // Four clicks were tried and only the third, with a video ready and the network up, was
        // counted.
        Assert.Equal(1, presses);
    }
}
