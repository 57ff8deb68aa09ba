using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The "watch" buttons of a screen (the free offers, the doubled reward) and their captions: what they offer
/// while a video is ready; "No video right now" while the rewarded placement is not loaded, and "Offline" while
/// the internet check fails, the buttons then looking disabled and taking no press.
/// </summary>
public sealed class VideoOfferLabel : Component
{
    public const string NoVideo = "No video right now";
    public const string Offline = "Offline";

    /// <summary>The first button's caption (the one scripts read).</summary>
    public UiText? Label => Labels.Length > 0 ? Labels[0] : null;

    /// <summary>The captions of the page's watch buttons.</summary>
    public UiText[] Labels { get; set; } = [];

    /// <summary>The watch buttons themselves.</summary>
    public Button[] Buttons { get; set; } = [];

    /// <summary>The line saying how long the video runs and whether closing it early pays, if the screen has one.</summary>
    public UiText? Terms { get; set; }

    /// <summary>The caption while a video is ready.</summary>
    public string Ready { get; set; } = "WATCH VIDEO";

    /// <summary>Put before the words saying why no video can play ("DOUBLE REWARD  ·  "), so the button still says what it offers.</summary>
    public string Offer { get; set; } = "";

    private enum State { None, Offline, NoVideo, Ready }

    private State _state;

    protected override void OnEnabled() => Draw();

    protected override void OnFrame() => Draw();

    private void Draw()
    {
        var ads = Zarvell.Instance;
        var state = ads is null ? (Runtime.Services.Network.IsReachable ? State.NoVideo : State.Offline)
            : !ads.IsInternetConnection() ? State.Offline
            : ads.RewardedReady ? State.Ready
            : State.NoVideo;
        if (state == _state) return;
        _state = state;
        var caption = state switch { State.Ready => Ready, State.Offline => Offer + Offline, _ => Offer + NoVideo };
        foreach (var label in Labels) label.Text = caption;
        foreach (var button in Buttons) button.Interactable = state == State.Ready;
        // the words follow the video a press would play, whichever network fills it
        if (Terms is not null) Terms.Text = ads?.RewardedTerms ?? Zarvell.SampleRewardedTerms(AdsEnvironment.For(Runtime).Knobs.RewardedSeconds);
    }
}
