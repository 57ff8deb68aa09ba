/*
 * Runs the OrvikEvents banner in a real Runtime with remote settings from a loopback server,
 * pictures the test releases by hand, and recorders in place of link opening and analytics. Start
 * builds a scene with the banner and its rotation and loads it; a test then completes downloads
 * through HeldPictures and steps the game with Frames or FramesUntil. Results are read from the
 * banner itself, the game log and the recorders. Nothing reaches the banner from a finished
 * download until a frame has run, so assertions on pictures come after Frames.
 */
using System.Text;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.Pictures;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Promo;

namespace Tamsyrn.Tests.Promo;

public sealed class EventBannerTests : IDisposable
{
    /// <summary>
    /// Pictures that arrive when the test says so, each with its own size. The banner's handling of an arrival runs
    /// inside <see cref="Arrive"/> and <see cref="Fail"/> (no continuation left to a busy thread pool), so once they
    /// return the outcome waits on the main-thread queue for the next frame.
    /// </summary>
    private sealed class HeldPictures : IPictureSource
    {
        /// <summary>
        /// Keyed by address, so a second request for the same address replaces the first one's
        /// entry, while Asked keeps both.
        /// </summary>
        public readonly Dictionary<string, TaskCompletionSource<PictureOutcome>> Pending = new();
        public readonly List<string> Asked = new();

        public readonly List<long> MaxPixels = new();

        public Task<PictureOutcome> Load(string address, CancellationToken cancel, long maxPixels)
        {
            MaxPixels.Add(maxPixels);
            lock (Pending)
            {
                Asked.Add(address);
                // Created without RunContinuationsAsynchronously on purpose: that option would
                // send the banner's continuation to the thread pool, and a frame could then run
                // before the outcome is queued.
                var tcs = new TaskCompletionSource<PictureOutcome>();
                Pending[address] = tcs;
                // Cancelling completes the task with a Cancelled outcome, so the awaiting code
                // sees a result and not an exception. TrySetResult is needed because the picture
                // may have arrived before the token is cancelled.
                cancel.Register(() => tcs.TrySetResult(PictureOutcome.Cancelled));
                return tcs.Task;
            }
        }

        /// <summary>
        /// The address must have been asked for and still be pending, otherwise the lookup or
        /// SetResult throws. The pixels are w * h * 4 zero bytes, since only the size is checked.
        /// </summary>
        public void Arrive(string address, int w, int h) => Pending[address].SetResult(new PictureOutcome(new DecodedPicture(w, h, new byte[w * h * 4]), null));
        public void Fail(string address, string error) => Pending[address].SetResult(PictureOutcome.Failed(error));
    }

    private readonly LoopbackConfigServer _server = new();
    private readonly HeldPictures _pictures = new();
    /// <summary>
    /// Set by Start, along with the banner and the rotation, so no helper below works before it.
    /// </summary>
    private Runtime _runtime = null!;
    private OrvikEvents _banner = null!;
    private Ad_Refresh _rotation = null!;

    public void Dispose()
    {
        // The runtime is stopped before the server it fetches from. It is still null if a test
        // fails before Start creates it.
        _runtime?.Dispose();
        _server.Dispose();
    }

    private static byte[] Plan(params (string Key, object Value)[] flags)
    {
        // Strings are quoted but not escaped, so they must not hold quotes or backslashes, and
        // other values should be numbers: a bool would be written as True, which is not JSON. For
        // example, ("event1_time", 3) becomes {"key": "event1_time", "value": 3, "reason":
        // "STATIC"}.
        var items = flags.Select(f => $"{{\"key\": \"{f.Key}\", \"value\": {(f.Value is string s ? $"\"{s}\"" : Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture))}, \"reason\": \"STATIC\"}}");
        return Encoding.UTF8.GetBytes($"{{\"flags\": [{string.Join(",", items)}]}}");
    }

    /// <summary>
    /// A null plan leaves the server's plan as it is, and withAddress: false gives the runtime no
    /// settings address, so the scene's own values stand. A second call replaces the runtime
    /// without disposing the old one, so the caller must do that first.
    /// </summary>
    private void Start(byte[]? plan, bool check = true, bool icon = false, bool bannerFlag = true, string defaultUrl = "https://tamsyrn.example/e?a=1", bool withAddress = true, string? cache = null)
    {
        if (plan is not null) _server.SetPlan(plan);
        var registry = new SceneRegistry();
        registry.Register("A", scene =>
        {
            var root = scene.Create("Slot");
            var bg = new SceneObject(scene, "BG", root).Add(new UiImage());
            var content = new SceneObject(scene, "Content", root);
            var picture = new SceneObject(scene, "Picture", content).Add(new UiImage());
            var name = new SceneObject(scene, "Name", content).Add(new UiText());
            // Starts disabled, so a test that finds it enabled knows that the banner turned it on.
            _rotation = content.Add(new Ad_Refresh { Time = 8, Enabled = false, Parent_Obj_Current = bg.Owner });
            _banner = root.Add(new OrvikEvents
            {
                Check = check,
                Icon = icon,
                Banner = bannerFlag,
                Analytics_Name = "Event1",
                AD_Key1 = "event1_name",
                AD_Key2 = "event1_image",
                AD_Key3 = "event1_url",
                Change_Time_AD = "event1_time",
                Time_ = 8,
                AD_Game = "Scene name",
                AD = picture,
                AD_Game_ShowName = name,
                TextureURL = "default.png",
                AD_URL = defaultUrl,
                RefreshAD = content,
                BG_Image = bg.Owner,
                AD_Refresh = content,
                Pictures = _pictures,
            });
        });
        registry.Register("B", scene => scene.Create("Other"));
        var services = new PlatformServices
        {
            RemoteConfigAddress = withAddress ? _server.Address : null,
            RemoteConfigCachePath = cache,
            Links = new RecordingLinkOpener(),
            Analytics = new RecordingAnalytics(),
        };
        _runtime = new Runtime(new MemoryPreferenceStore(), registry, services, log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false }) { ContainExceptions = false };
        _runtime.Scenes.Load("A");
        // By this point the scene's factory has run and the banner field is set; several tests use
        // it straight after Start, without a frame in between.
        _runtime.EndOfFrame(frameEnded: false);
    }

    /// <summary>
    /// Waiting comes before the tick so that work finishing during the wait can be handled in that
    /// same frame.
    /// </summary>
    private void Frames(int n = 1, int waitMs = 500)
    {
        for (var i = 0; i < n; i++)
        {
            // held pictures count as work in flight, so the wait is short
            _runtime.WaitForDueWork(TimeSpan.FromMilliseconds(waitMs));
            _runtime.Tick();
        }
    }

    /// <summary>
    /// Frames until <paramref name="done"/> holds (a busy machine may take longer than a frame's wait).
    /// <paramref name="waitMs"/> bounds each frame's wait for work in flight: a short one lets game time reach the
    /// plan's own timeout when a loaded machine leaves a request unanswered.
    /// </summary>
    private void FramesUntil(Func<bool> done, int waitMs = 500)
    {
        // The limit is wall-clock time, not a number of frames, so a condition that never comes
        // true fails the test and does not hang the run.
        var start = DateTime.UtcNow;
        while (!done())
        {
            Assert.True(DateTime.UtcNow - start < TimeSpan.FromSeconds(60), "what the test waits for did not happen");
            Frames(waitMs: waitMs);
        }
    }

    private const string Loaded = "New settings loaded this session; update values accordingly.";

    /// <summary>
    /// Both halves must hold: the background image is enabled, and the content object and its
    /// parents are active.
    /// </summary>
    private bool Shown => _banner.BG_Image!.Get<UiImage>()!.Enabled && _banner.RefreshAD!.ActiveInHierarchy;
    private string? PictureSize => _banner.AD!.Texture is { } t ? $"{t.Width}x{t.Height}" : null;
    /// <summary>
    /// Filters the log afresh at each use and keeps only the game's channel, so lines from other
    /// channels cannot upset the counts.
    /// </summary>
    private List<string> GameLog => _runtime.Log.Lines.Where(l => l.Channel == Tamsyrn.Engine.Diagnostics.LogChannel.Game).Select(l => l.Text).ToList();
    private List<string> Opened => ((RecordingLinkOpener)_runtime.Services.Links).Opened;
    private List<string> Events => ((RecordingAnalytics)_runtime.Services.Analytics).Events.Select(e => e.Name).ToList();

    [Fact]
    public void Set_up_hides_the_banner_until_the_scene_picture_arrives_and_then_hands_the_time_to_the_rotation()
    {
        Start(null, withAddress: false);
        Assert.Equal("Tamsyrn", _banner.GameName);
        Assert.False(Shown);
        Assert.Equal(["default.png"], _pictures.Asked);
        // the banner asks for no more pixels than its picture's slot can show
        Assert.Equal(PictureCheck.SlotPixels(_banner.AD!.Size.X, _banner.AD.Size.Y), Assert.Single(_pictures.MaxPixels));
        _pictures.Arrive("default.png", 480, 180);
        // The outcome is waiting on the main-thread queue, so the picture shows only once a frame
        // has taken it up.
        Frames(2);
        Assert.True(Shown);
        Assert.Equal("480x180", PictureSize);
        Assert.Equal("Scene name", _banner.AD_Game_ShowName!.Text);
        Assert.True(_rotation.Enabled);
        Assert.Equal(8, _rotation.Time);
        Assert.Contains("No settings loaded this session; using default values.", GameLog);
    }

    [Fact]
    public void Fresh_values_download_the_remote_picture_once_and_the_last_download_to_complete_sets_the_picture()
    {
        Start(Plan(("event1_name", "Regatta"), ("event1_image", "remote.png"), ("event1_url", "https://x.example/r?w=1"), ("event1_time", 3)));
        FramesUntil(() => GameLog.Contains(Loaded));
        Assert.Contains("New settings loaded this session; update values accordingly.", GameLog);
        Assert.Equal(["default.png", "remote.png"], _pictures.Asked);
        // Start set this to true. It is now cleared, which fits the later fetch applying its
        // values without asking for the picture again.
        Assert.False(_banner.Check);
        // the remote picture comes first, the scene's after it: the scene's wins, being last
        _pictures.Arrive("remote.png", 320, 120);
        Frames(2);
        Assert.Equal("320x120", PictureSize);
        Assert.Equal("Regatta", _banner.AD_Game_ShowName!.Text);
        // The rotation takes event1_time from the plan in place of the scene's 8.
        Assert.Equal(3, _rotation.Time);
        _pictures.Arrive("default.png", 480, 180);
        Frames(2);
        // Completion order decides, not request order: default.png was asked for first but arrived
        // last, so 480x180 replaces 320x120.
        Assert.Equal("480x180", PictureSize);

        // a second fetch (someone else's) applies values again but downloads nothing more
        _runtime.RemoteConfig.Fetch(OrvikEvents.userAttributes);
        // Counting the lines is necessary, because the first fetch has already logged the same
        // text.
        FramesUntil(() => GameLog.Count(l => l == Loaded) == 2);
        Assert.Equal(2, _pictures.Asked.Count);
    }

    [Fact]
    public void Without_check_only_the_scene_picture_is_downloaded_and_a_tap_uses_the_latest_address()
    {
        Start(Plan(("event1_image", "remote.png"), ("event1_url", "https://x.example/r?w=1")), check: false);
        FramesUntil(() => GameLog.Contains(Loaded));
        Assert.Equal(["default.png"], _pictures.Asked);
        _banner.Ad_Link();
        // The opened link is the latest address with "&refer=utm_source=Tamsyrn" joined to its
        // end. The suffix starts with an ampersand, so configured addresses are expected to carry
        // a query already, as "?w=1" does here.
        Assert.Equal(["https://x.example/r?w=1&refer=utm_source=Tamsyrn"], Opened);
    }

    [Theory]
    [InlineData(true, true, "Event1Icon,Event1Banner")]
    [InlineData(false, true, "Event1Banner")]
    [InlineData(true, false, "Event1Icon")]
    [InlineData(false, false, "")]
    public void A_tap_sends_icon_then_banner_events_with_no_separator(bool icon, bool banner, string expected)
    {
        Start(null, icon: icon, bannerFlag: banner, withAddress: false);
        _banner.Ad_Link();
        // Joining the names checks their order as well as their presence: with both flags set, the
        // icon event must come first.
        Assert.Equal(expected, string.Join(",", Events));
        Assert.Equal(["https://tamsyrn.example/e?a=1&refer=utm_source=Tamsyrn"], Opened);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd?x=")]
    [InlineData("javascript:alert(1)//")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_or_https_opens_nothing_though_the_events_are_sent(string url)
    {
        Start(null, defaultUrl: url, withAddress: false);
        // Events and link are separate outcomes of one tap, so the analytics count taps even where
        // no link opens.
        _banner.Ad_Link();
        Assert.Empty(Opened);
        Assert.Equal(["Event1Banner"], Events);
    }

    [Fact]
    public void A_failed_download_is_one_log_line_and_changes_nothing()
    {
        Start(null, withAddress: false);
        _pictures.Fail("default.png", PictureErrors.NotPngOrJpeg);
        Frames(2);
        Assert.False(Shown);
        Assert.Null(PictureSize);
        // Exactly one line must equal the message; other lines in the game log are allowed.
        Assert.Single(GameLog, PictureErrors.NotPngOrJpeg);
    }

    [Fact]
    public void Cached_values_are_one_log_line_and_are_not_applied()
    {
        // A new name for each run keeps one run's cached values out of another's.
        var cache = Path.Combine(Path.GetTempPath(), "tamsyrn-tests", Guid.NewGuid().ToString("N") + ".json");
        try
        {
            Start(Plan(("event1_name", "Cached name"), ("event1_image", "remote.png")), cache: cache);
            FramesUntil(() => GameLog.Contains(Loaded));
            // Ends the first session so that the next Start acts as a later launch sharing only
            // the cache file and the server.
            _runtime.Dispose();
            // Cleared so that the final check sees only what the second session asks for.
            _pictures.Asked.Clear();
            _server.Failing = true;
            Start(null, cache: cache);
            // the refused fetch ends in the cached values whether its 503 arrives or the game's own timeout comes first
            FramesUntil(() => GameLog.Any(l => l.StartsWith("No settings", StringComparison.Ordinal)), waitMs: 20);
            Assert.Contains("No settings loaded this session; using cached values from a previous session.", GameLog);
            // The cache holds "Cached name" and remote.png, yet the scene's name and picture stay
            // in use: cached values are reported, not applied.
            Assert.Equal("Scene name", _banner.AD_Game);
            Assert.Equal(["default.png"], _pictures.Asked);
        }
        finally
        {
            File.Delete(cache);
        }
    }

    [Fact]
    public async Task A_download_still_running_when_its_scene_goes_away_is_cancelled_and_touches_nothing()
    {
        Start(null, withAddress: false);
        // Taken before the scene changes, so the object can still be examined once its scene is
        // gone.
        var content = _banner.RefreshAD!;
        _runtime.Scenes.Load("B");
        _runtime.EndOfFrame(frameEnded: false);
        Frames(2);
        // Nobody completes this download by hand, so a Cancelled outcome can only come from the
        // token the banner passed to Load.
        Assert.True((await _pictures.Pending["default.png"].Task).IsCancelled);
        Assert.False(_banner.IsAlive);
        Assert.Null(_banner.AD!.Texture);
        Assert.False(content.ActiveSelf);
        // Picture failure messages start with "Image", so this checks that a cancelled download is
        // not logged as a failed one.
        Assert.DoesNotContain(GameLog, l => l.StartsWith("Image", StringComparison.Ordinal));
    }
}
