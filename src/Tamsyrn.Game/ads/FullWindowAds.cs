using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Ads;

/// <summary>One full-window ad asked for by a network: what it is, what it shows and whom to tell when it ends.</summary>
public sealed class FullWindowAd
{
    public const string SampleLabel = "Sample ad";

    /// <summary>The script's word for it: interstitial, recession, rewarded, second-interstitial, second-rewarded.</summary>
    public required string Kind { get; init; }

    public required bool Rewarded { get; init; }

    /// <summary>Runs (on a pool thread) when the ad appears.</summary>
    public Action? Appeared { get; init; }

    /// <summary>Runs (on a pool thread) on a click.</summary>
    public Action? Clicked { get; init; }

    /// <summary>Runs (on a pool thread) when it closes: completed when watched to the end, skipped when closed early.</summary>
    public Action<ShowCompletionState>? Closed { get; init; }

    /// <summary>The label in its corner: "Sample ad" for the game's own, "Ad" for one from an ad server.</summary>
    public string Label { get; init; } = SampleLabel;

    /// <summary>A creative's own picture, shown full-window instead of the sample art.</summary>
    public TextureData? Picture { get; init; }

    /// <summary>The creative's length in seconds; none for a sample ad (the knobs' times apply).</summary>
    public double? Seconds { get; init; }

    /// <summary>Seconds after which the close control appears; none for a sample ad.</summary>
    public double? CloseAfter { get; init; }

    /// <summary>Runs on the main thread each frame the ad is up, and once more on its end, with the seconds it has played.</summary>
    public Action<double>? Progress { get; init; }

    /// <summary>
    /// A creative's pause (true) and resume (false): it stands still while the window has lost the player's focus.
    /// A sample ad's time runs on.
    /// </summary>
    public Action<bool>? Paused { get; init; }

    /// <summary>
    /// A creative with sound: its mute (true) and unmute (false), each change once, from its sound control or the
    /// M key. None shows no control.
    /// </summary>
    public Action<bool>? Muted { get; init; }

    internal bool IsMuted;
    internal double ShownAt;
    internal double PausedAt = -1;
    internal double PausedFor;
}

/// <summary>
/// The full-window ads of one game, whichever network fills them: the one on screen, and those asked for while
/// it is up, which show after it in request order. The game runs on beneath; the ad takes all input and turns the
/// game's own sounds down (its own sound, a video's, plays on beside them). For its first <see cref="PressGuardSeconds"/> on screen an ad takes no press at all, so a
/// click meant for the screen below never lands on an ad that has just arrived.
/// </summary>
public sealed class FullWindowAds
{
    /// <summary>Seconds after an ad appears during which clicks, Enter and Esc on it do nothing.</summary>
    public const double PressGuardSeconds = 0.5;

    private readonly AdsEnvironment _env;
    private readonly Queue<FullWindowAd> _waiting = new();
    private AdCreatives? _creatives;
    private float _volumeBefore;

    internal FullWindowAds(AdsEnvironment env) => _env = env;

    public FullWindowAd? Top { get; private set; }

    public int Waiting => _waiting.Count;

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public double CloseSeconds => _env.Knobs.InterstitialCloseSeconds;

    /// <summary>Seconds a rewarded ad runs before it counts as watched.</summary>
    public double RewardedSeconds => _env.Knobs.RewardedSeconds;

    private double Now => _env.Runtime.Clock.RealSeconds;

    /// <summary>Seconds the ad on top has been up.</summary>
    public double Elapsed => Top is null ? 0 : (Top.PausedAt >= 0 ? Top.PausedAt : Now) - Top.ShownAt - Top.PausedFor;

    /// <summary>
    /// True once the ad on top may be closed: a creative at its close time; a sample rewarded ad always (it is
    /// skipped when closed early); a sample interstitial after the knobs' close time.
    /// </summary>
    public bool CanClose => Top switch
    {
        null => false,
        { CloseAfter: { } after } => Elapsed >= after,
        _ => Top.Rewarded || Elapsed >= CloseSeconds,
    };

    /// <summary>Seconds the ad on top runs before it counts as watched.</summary>
    public double Length => Top?.Seconds ?? RewardedSeconds;

    /// <summary>True once the ad on top has been up long enough to take the player's presses.</summary>
    public bool TakesPresses => Top is not null && Elapsed >= PressGuardSeconds;

    /// <summary>True once the rewarded ad on top has run its full time.</summary>
    public bool Watched => Top is { Rewarded: true } && Elapsed >= Length;

    public void Request(FullWindowAd ad)
    {
        if (Top is null && !_env.IsLivePlay) Appear(ad);
        else _waiting.Enqueue(ad);
        Creatives.Touch();
    }

    /// <summary>Shows the next waiting ad once nothing is up and play has stopped (checked each frame).</summary>
    internal void ShowWaiting()
    {
        if (Top is null && _waiting.Count > 0 && !_env.IsLivePlay) Appear(_waiting.Dequeue());
    }

    /// <summary>Ends the ad on top as if watched to the end and closed.</summary>
    public void Complete()
    {
        if (Top is { Seconds: { } length } ad) ad.Progress?.Invoke(length);
        Close(ShowCompletionState.Completed);
    }

    /// <summary>Closes the ad on top early; a creative as a player who waited for its close control.</summary>
    public void Skip()
    {
        if (Top is { CloseAfter: { } after, Seconds: { } length } ad)
        {
            ad.Progress?.Invoke(after);
            Close(after >= length ? ShowCompletionState.Completed : ShowCompletionState.Skipped);
            return;
        }
        Close(ShowCompletionState.Skipped);
    }

    /// <summary>The close button or Esc: a rewarded or creative ad closes completed once played, skipped before.</summary>
    public void CloseByPlayer()
    {
        if (!TakesPresses || !CanClose) return;
        var early = Top!.Seconds is { } length ? Elapsed < length : Top.Rewarded && !Watched;
        Close(early ? ShowCompletionState.Skipped : ShowCompletionState.Completed);
    }

    /// <summary>Tells the creative on top how far it has played (each frame), and stops or starts its time with the window's focus.</summary>
    internal void Advance()
    {
        if (Top is { Paused: { } paused } ad)
        {
            var focused = _env.Runtime.HasFocus;
            if (!focused && ad.PausedAt < 0)
            {
                ad.PausedAt = Now;
                paused(true);
            }
            else if (focused && ad.PausedAt >= 0)
            {
                ad.PausedFor += Now - ad.PausedAt;
                ad.PausedAt = -1;
                paused(false);
            }
        }
        if (Top is { Progress: { } progress, Seconds: { } length }) progress(Math.Min(Elapsed, length));
    }

    /// <summary>The player's sound control (or the M key) on a creative with sound; none counts before <see cref="TakesPresses"/>.</summary>
    public void ToggleMuteByPlayer()
    {
        if (!TakesPresses || Top is not { Muted: { } muted } ad) return;
        ad.IsMuted = !ad.IsMuted;
        muted(ad.IsMuted);
        Creatives.ShowMuted(ad.IsMuted);
    }

    /// <summary>True while the ad on top is a creative with sound that the player muted.</summary>
    public bool IsMuted => Top is { IsMuted: true };

    /// <summary>The player's click (or Enter) on the ad; none counts before <see cref="TakesPresses"/>.</summary>
    public void ClickByPlayer()
    {
        if (TakesPresses) Click();
    }

    /// <summary>A click on the ad on top, as a player who waited makes it (scripts).</summary>
    public void Click()
    {
        if (Top?.Clicked is { } clicked) Deliver(clicked);
    }

    private void Appear(FullWindowAd ad)
    {
        Top = ad;
        ad.ShownAt = Now;
        _env.Counted(ad.Kind);
        var audio = _env.Runtime.Audio;
        _volumeBefore = audio.GameSoundVolume;
        audio.GameSoundVolume = 0f;
        Creatives.ShowFullWindow(ad);
        if (ad.Appeared is { } appeared) Deliver(appeared);
    }

    private void Close(ShowCompletionState state)
    {
        var ad = Top;
        if (ad is null) return;
        Top = null;
        Creatives.HideFullWindow();
        _env.Runtime.Audio.GameSoundVolume = _volumeBefore;
        if (ad.Closed is { } closed) Deliver(() => closed(state));
        ShowWaiting();
    }

    /// <summary>A network's event goes out on a pool thread at the start of the next frame, as a real network's would.</summary>
    private void Deliver(Action action) => _env.Runtime.MainThread.RunOnPoolAt(_env.Runtime.MainThread.NowSeconds, action);

    internal AdCreatives Creatives => _creatives ??= AdCreatives.Build(_env);
}

/// <summary>
/// The sample creatives, made once from the game's own art on a canvas kept across loads and drawn above
/// everything: the banners at their places and the full-window cover with its label, countdown and close button.
/// </summary>
internal sealed class AdCreatives
{
    public const int SortOrder = 100_000;

    /// <summary>The standard banner, 320x50 at the top centre.</summary>
    public static readonly UiRect StandardBanner = new(480, 0, 320, 50);

    private SceneObject _fullWindow = null!;
    private UiText _headline = null!;
    private UiText _countdown = null!;
    private UiText _label = null!;
    private UiImage _picture = null!;
    private SceneObject _creative = null!;
    private SceneObject _countdownStrip = null!;

    private SceneObject _close = null!;
    private SceneObject _mute = null!;
    private UiText _muteLabel = null!;
    private Button _cover = null!, _closeButton = null!, _muteButton = null!;
    private UiDialog _dialog = null!;
    private AdsEnvironment _env = null!;
    private int _shownSeconds = -1;
    private bool _closeShown;
    private bool _takesPresses;

    public SceneObject Root { get; private set; } = null!;

    /// <summary>The banner creatives by slot: small, gameplay and large.</summary>
    public SceneObject SmallBanner { get; private set; } = null!;
    public SceneObject GameplayBanner { get; private set; } = null!;
    public SceneObject LargeBanner { get; private set; } = null!;

    public static AdCreatives Build(AdsEnvironment env)
    {
        var c = new AdCreatives { _env = env };
        var scene = env.Runtime.PersistentScene;
        var root = Canvas(scene, "SampleAds", SortOrder);
        c.Root = root;
        c.SmallBanner = Banner(c, root, "SmallBanner", StandardBanner, "TAMSYRN", "Forty missions. Play now.");
        c.GameplayBanner = Banner(c, root, "GameplayBanner", StandardBanner, "SNIPER SHOP", "New rifles every few missions.");
        c.LargeBanner = Banner(c, root, "LargeBanner", BottomLeftBanner, "TAMSYRN", "Hold your breath. Take the shot.");

        // one opaque full-window button is the cover: it takes every click (a click on the ad) and all input
        var coverObj = new SceneObject(root.Scene, "FullWindow", root);
        var back = new Color(10, 12, 16, 255);
        var click = coverObj.Add(new Button { Color = back, HoverColor = back, PressedColor = back, DisabledColor = back, CornerRadius = 0, FocusOrder = int.MaxValue });
        click.Stretch();
        click.OnClick.Call(c.ClickCover);
        var cover = click;
        c._cover = click;
        c._fullWindow = coverObj;
        var dialog = coverObj.Add(new UiDialog { Priority = int.MaxValue });
        dialog.OnCancel.Call(c.Cancel);
        c._dialog = dialog;
        Panel(cover.Owner, "Card", 240, 110, 800, 500, new Color(22, 28, 36, 255), takesHits: false, radius: 18, border: Amber);
        Image(cover.Owner, "Art", 565, 150, 150, 150, Amber, "crosshair");
        c._headline = Text(cover.Owner, "Headline", "TAMSYRN", 240, 320, 800, 90, 80, TextAlign.Center, Ink, bold: true);
        Text(cover.Owner, "Line", "Forty missions. One rifle at a time.", 240, 420, 800, 40, 28, TextAlign.Center, Muted);
        // a creative's own picture covers the sample art; its label and countdown sit on dark strips above it
        var creative = new SceneObject(root.Scene, "Creative", cover.Owner);
        Panel(creative, "Backdrop", 0, 0, 1280, 720, back, takesHits: false, radius: 0);
        c._picture = Image(creative, "Picture", 0, 0, 1280, 720, Color.White);
        Panel(creative, "LabelStrip", 250, 120, 90, 38, new Color(10, 12, 16, 200), takesHits: false, radius: 8);
        c._countdownStrip = Panel(creative, "CountdownStrip", 240, 516, 800, 48, new Color(10, 12, 16, 200), takesHits: false, radius: 10).Owner;
        creative.SetActive(false);
        c._creative = creative;
        c._label = Text(cover.Owner, "Label", FullWindowAd.SampleLabel, 260, 124, 200, 30, 20, TextAlign.Left, Amber, bold: true);
        c._countdown = Text(cover.Owner, "Countdown", "", 240, 520, 800, 40, 26, TextAlign.Center, Ink);
        var close = Button(cover.Owner, "Close", "Close ×", 1120, 24, 136, 48, 0, Style.Quiet, 22);
        close.OnClick.Call(c.CloseButton);
        c._close = close.Owner;
        c._closeButton = close;
        // a creative with sound has its sound control in the corner below the close control's
        var mute = Button(cover.Owner, "Mute", SoundOnText, 1100, 648, 156, 48, 0, Style.Quiet, 20);
        mute.OnClick.Call(c.MuteButton);
        c._mute = mute.Owner;
        c._muteButton = mute;
        c._muteLabel = mute.Owner.Find("Label")!.Get<UiText>()!;
        cover.Owner.Add(new FullWindowTicker { Creatives = c });
        cover.Owner.SetActive(false);
        root.Add(new WaitingAds { Ads = env.FullWindow });
        env.Runtime.KeepAcrossLoads(root);
        return c;
    }

    private static SceneObject Banner(AdCreatives c, SceneObject root, string name, UiRect rect, string title, string line)
    {
        var button = Button(root, name, "", rect.X, rect.Y, rect.Width, rect.Height, 0, Style.Quiet, 18);
        button.OnClick.Call(name switch { "LargeBanner" => c.LargeBannerClicked, "GameplayBanner" => c.GameplayBannerClicked, _ => c.SmallBannerClicked });
        button.Color = new Color(24, 30, 40, 245);
        button.HoverColor = new Color(34, 42, 54, 250);
        button.FocusOrder = int.MaxValue;
        var big = rect.Height > 100;
        Image(button.Owner, "Art", big ? rect.Width / 2f - 50 : 8, big ? 30 : 7, big ? 100 : 36, big ? 100 : 36, Amber, "crosshair");
        Text(button.Owner, "Title", title, big ? 0 : 52, big ? 140 : 4, big ? rect.Width : rect.Width - 60, big ? 40 : 24, big ? 30 : 18, big ? TextAlign.Center : TextAlign.Left, Ink, bold: true);
        Text(button.Owner, "Line", line, big ? 10 : 52, big ? 185 : 26, big ? rect.Width - 20 : rect.Width - 60, big ? 30 : 20, big ? 18 : 13, big ? TextAlign.Center : TextAlign.Left, Muted);
        Text(button.Owner, "Label", FullWindowAd.SampleLabel, rect.Width - 86, 2, 82, 16, 12, TextAlign.Right, Amber);
        button.Owner.SetActive(false);
        return button.Owner;
    }

    /// <summary>Set by the banner view that owns the creative, to report its clicks (a click opens nothing).</summary>
    public Action? SmallClick, GameplayClick, LargeClick;

    private void SmallBannerClicked() => SmallClick?.Invoke();
    private void GameplayBannerClicked() => GameplayClick?.Invoke();
    private void LargeBannerClicked() => LargeClick?.Invoke();

    public void ShowFullWindow(FullWindowAd ad)
    {
        _headline.Text = ad.Rewarded ? "WATCH TO EARN" : "TAMSYRN";
        _label.Text = ad.Label;
        _creative.SetActive(ad.Picture is not null);
        if (ad.Picture is { } picture)
        {
            _picture.Texture = picture;
            Place(_picture, Fit(picture.Width, picture.Height));
        }

        _shownSeconds = -1;
        _closeShown = _env.FullWindow.CanClose;
        _close.SetActive(_closeShown);
        _mute.SetActive(ad.Muted is not null);
        ShowMuted(ad.IsMuted);
        _takesPresses = true;
        Tick();
        _fullWindow.SetActive(true);
    }

    public void HideFullWindow()
    {
        _fullWindow.SetActive(false);
        _picture.Texture = null;
    }

    /// <summary>The largest rectangle of the picture's shape that fits the window, centred.</summary>
    private static UiRect Fit(int width, int height)
    {
        var scale = Math.Min(1280f / width, 720f / height);
        var w = width * scale;
        var h = height * scale;
        return new UiRect((1280 - w) / 2, (720 - h) / 2, w, h);
    }


    /// <summary>Updates the countdown and the close button; touches nothing unless a shown number changes.</summary>
    public void Tick()
    {
        var ads = _env.FullWindow;
        var top = ads.Top;
        if (top is null) return;
        ads.Advance();
        var total = top.Rewarded ? ads.Length : top.CloseAfter ?? ads.CloseSeconds;
        var left = (int)Math.Ceiling(Math.Max(0, total - ads.Elapsed));
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown.Text = top.Rewarded
                ? left > 0 ? $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s" : "Reward earned: close the ad"
                : left > 0 ? $"You can close this ad in {left.ToString(CultureInfo.InvariantCulture)} s" : "";
            _countdownStrip.SetActive(_countdown.Text.Length > 0);
        }
        var canClose = ads.CanClose;
        if (canClose != _closeShown)
        {
            _closeShown = canClose;
            _close.SetActive(canClose);
        }
        // a press begun while the ad cannot take one is dropped, not finished on release
        var takes = ads.TakesPresses;
        if (takes != _takesPresses)
        {
            _takesPresses = takes;
            _cover.Interactable = takes;
            _closeButton.Interactable = takes;
            _muteButton.Interactable = takes;
            // opened afresh, the dialog hands focus to its first button that can act now
            if (takes && _dialog.Enabled)
            {
                _dialog.Enabled = false;
                _dialog.Enabled = true;
            }
        }
    }

    public const string SoundOnText = "Mute  [M]";
    public const string MutedText = "Unmute  [M]";

    /// <summary>The sound control's words: what a press does.</summary>
    public void ShowMuted(bool muted) => _muteLabel.Text = muted ? MutedText : SoundOnText;

    private void Cancel() => _env.FullWindow.CloseByPlayer();

    private void MuteButton() => _env.FullWindow.ToggleMuteByPlayer();

    private void CloseButton() => _env.FullWindow.CloseByPlayer();

    private void ClickCover() => _env.FullWindow.ClickByPlayer();

    /// <summary>Nothing to do: building the creatives is what a first request needs.</summary>
    public void Touch() { }

    /// <summary>Shows a waiting full-window ad when play stops.</summary>
    private sealed class WaitingAds : Component
    {
        public FullWindowAds? Ads { get; init; }

        protected override void OnFrame()
        {
            if (Ads is { Top: null, Waiting: > 0 }) Ads.ShowWaiting();
        }
    }

    /// <summary>Keeps the countdown running while a full-window ad is up.</summary>
    private sealed class FullWindowTicker : Component
    {
        public AdCreatives? Creatives { get; init; }

        protected override void OnFrame()
        {
            // the M key works the sound control of a creative that has one
            if (Creatives is { } creatives && Runtime.Input.KeyWentDown("M")) creatives._env.FullWindow.ToggleMuteByPlayer();
            Creatives?.Tick();
        }
    }
}
