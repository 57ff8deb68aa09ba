using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The caption of a "watch" button: what it offers while a video is ready, "No video right now" while the
/// second network's rewarded placement is not loaded. The button stays pressable either way.
/// </summary>
public sealed class VideoOfferLabel : Component
{
    public const string NoVideo = "No video right now";

    /// <summary>The first button's caption (the one scripts read).</summary>
    public UiText? Label => Labels.Length > 0 ? Labels[0] : null;

    /// <summary>The captions of the page's watch buttons.</summary>
    public UiText[] Labels { get; set; } = [];

    /// <summary>The caption while a video is ready.</summary>
    public string Ready { get; set; } = "WATCH VIDEO";

    private int _state = -1;

    protected override void OnEnabled() => Draw();

    protected override void OnFrame() => Draw();

    private void Draw()
    {
        var state = Zarvell.Instance is { RewardedReady: true } ? 1 : 0;
        if (state == _state) return;
        _state = state;
        foreach (var label in Labels) label.Text = state == 1 ? Ready : NoVideo;
    }
}
