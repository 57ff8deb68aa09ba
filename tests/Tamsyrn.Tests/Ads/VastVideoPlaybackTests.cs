/*
 * Plays a video interstitial end to end without real decoding. Show writes an ad response and a
 * tiny media file to a temporary folder, serves them from a loopback server, loads them through
 * the second network and returns the window on top. The tests then run game frames and check the
 * picture, the sound stream, the mute label and the tracking pings. Pings are added to _pings by
 * the server's handler, so each access takes its lock, and Pinged waits for late ones. xUnit makes
 * a new instance per case, so cases share no folder, server or ping list.
 */
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Ads.Vast;

namespace Tamsyrn.Tests.Ads;

/// <summary>A video creative through the second network with a stand-in decoder: frames into its texture, or error 405.</summary>
public sealed class VastVideoPlaybackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tamsyrn-vastvideo-").FullName;
    private readonly LoopbackConfigServer _server = new() { PingPrefix = VastFolder.PingPrefix };
    private readonly List<string> _pings = new();

    public void Dispose()
    {
        // The server stops before its folder is deleted. A file still held open raises an
        // IOException, which is swallowed so that cleanup cannot fail a test that passed.
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Decoder(bool fails, Sound? sound = null) : IVideoDecoder
    {
        /// <summary>
        /// The file, the size and the rate are ignored, so the bytes served as v.mp4 need not be a
        /// real video.
        /// </summary>
        public IVideoFrames Open(string file, int width, int height, double framesPerSecond) => new Frames(fails);

        public IVideoSound? OpenSound(string file) => sound;

        private sealed class Frames(bool fails) : IVideoFrames
        {
            /// <summary>
            /// A failing decoder has ended before its first frame; a working one never ends by
            /// itself, which is why the tests close the window through Complete.
            /// </summary>
            public bool Ended => fails;
            public bool Failed => fails;

            public bool TryCopy(int index, byte[] rgba)
            {
                if (fails) return false;
                // The value runs from 1 to 250 and is never 0, so a copied frame differs from a
                // zeroed buffer: index 0 gives 1, 249 gives 250 and 250 gives 1 again.
                Array.Fill(rgba, (byte)(index % 250 + 1));
                return true;
            }

            public void Dispose()
            {
            }
        }
    }

    /// <summary>A sound track that has nothing to give, or a decoder that died with <paramref name="failure"/>.</summary>
    private sealed class Sound(string? failure = null) : IVideoSound
    {
        public bool Disposed;
        /// <summary>
        /// No samples while Ended is false means a track that is merely silent; once a failure text
        /// is given, Ended turns true and Failure says why.
        /// </summary>
        public int Read(Span<short> into) => 0;
        public bool Ended => failure is not null;
        public string? Failure => failure;
        public void Dispose() => Disposed = true;
    }

    private sealed class Listener : ILoadListener, IShowListener
    {
        public readonly List<string> Heard = new();
        public void OnAdLoaded(string placementId) { lock (Heard) Heard.Add("loaded"); }
        public void OnAdFailedToLoad(string placementId, string error, string message) { lock (Heard) Heard.Add("failed " + error); }
        public void OnShowFailure(string placementId, string error, string message) { lock (Heard) Heard.Add("show failed"); }
        public void OnShowStart(string placementId) { lock (Heard) Heard.Add("start"); }
        public void OnShowClick(string placementId) { }
        public void OnShowComplete(string placementId, ShowCompletionState state) { lock (Heard) Heard.Add("complete " + state); }
    }

    /// <summary>A video interstitial from the loopback server, loaded through the second network and shown.</summary>
    private (AdsEnvironment Env, FullWindowAd Ad) Show(AdGame game, IVideoDecoder decoder, string tracking = "")
    {
        // This raw string is not interpolated, so {base} reaches the file as literal text and has
        // to be replaced with the server's address before the video can be fetched.
        const string video = """<MediaFile delivery="progressive" type="video/mp4" width="1920" height="1080"><![CDATA[{base}/v.mp4]]></MediaFile>""";
        var xml = VastXml.InLine(errors: "<Error><![CDATA[{base}/track/error?code=[ERRORCODE]]]></Error>", mediaFiles: "<MediaFiles>" + video + "</MediaFiles>");
        // The extra events go in right behind the opening tag, which keeps the ones already there.
        // If the tag were missing, Replace would change nothing and raise no error; only the ping
        // counts would show it.
        xml = xml.Replace("<TrackingEvents>", "<TrackingEvents>" + tracking, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_folder, "video.xml"), xml);
        File.WriteAllBytes(Path.Combine(_folder, "v.mp4"), [0, 0, 0, 24]);
        VastFolder.Read(_folder).Folder!.ServeOn(_server);
        // Subscribed before anything is loaded, so no ping is missed. PingName gives the short
        // names the tests count, such as complete or error:405.
        _server.Pinged += t => { lock (_pings) _pings.Add(VastFolder.PingName(t)); };

        game.Runtime.Services.Video = decoder;
        var env = AdsEnvironment.For(game.Runtime);
        env.Knobs.Vast = new VastTags { Interstitial = _server.Address + "video.xml" };
        var network = new VastSecondNetwork(new FakeSecond(), env);
        var listener = new Listener();
        network.Load("Android_Interstitial", listener);
        // Loading only moves on while frames run, so the loop runs up to 500 of them and stops as
        // soon as the placement is ready. On a timeout the next assertion prints what the listener
        // heard.
        for (var i = 0; i < 500 && !network.IsReady("Android_Interstitial"); i++) game.Frames(1);
        Assert.True(network.IsReady("Android_Interstitial"), string.Join(", ", listener.Heard));
        network.Show("Android_Interstitial", listener);
        game.Frames(1);
        return (env, env.FullWindow.Top!);
    }

    /// <summary>
    /// Polls up to 200 times, 10 ms apart, so about two seconds at most. It returns the count
    /// reached even when that is below the one wanted, so the caller's assertion shows the real
    /// number.
    /// </summary>
    private int Pinged(string name, int want)
    {
        // pings go out off the main thread: wait a little for the count wanted, no more
        for (var i = 0; i < 200; i++)
        {
            // The lock covers only the count and the sleep is outside it, so the server's handler
            // can add pings while this waits.
            lock (_pings) if (_pings.Count(p => p == name) >= want) break;
            Thread.Sleep(10);
        }
        lock (_pings) return _pings.Count(p => p == name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_video_plays_into_its_texture_or_sends_405_when_the_decoder_cannot_play_it(bool fails)
    {
        using var game = new AdGame();
        var (env, ad) = Show(game, new Decoder(fails));
        game.Seconds(1);
        Assert.Equal("Ad", ad.Label);
        // the declared 1920x1080 fitted into the window, even sides
        Assert.Equal((1280, 720), (ad.Picture!.Width, ad.Picture.Height));
        if (!fails)
        {
            Assert.True(ad.Picture.Version >= 25, $"{ad.Picture.Version} frames shown");
            Assert.NotEqual(0, ad.Picture.Pixels[0]);
        }
        // The failing case is closed the same way: its window is still up after the error, and it
        // too sends complete exactly once.
        env.FullWindow.Complete();
        game.Frames(2);
        Assert.Equal(1, Pinged("complete", 1));
        lock (_pings) Assert.Equal(fails ? 1 : 0, _pings.Count(p => p == "error:405"));
    }

    /// <summary>
    /// The doubled braces come out as a literal {base}, so mute yields an event whose address is
    /// {base}/track/mute.
    /// </summary>
    private static string Tracking(params string[] events) =>
        string.Concat(events.Select(e => $"<Tracking event=\"{e}\"><![CDATA[{{base}}/track/{e}]]></Tracking>"));

    [Fact]
    public void its_sound_plays_beside_the_quiet_game_and_the_player_mutes_it_pausing_with_the_window()
    {
        var audio = new RecordingAudio();
        var sound = new Sound();
        using var game = new AdGame(audio: audio);
        var (env, ad) = Show(game, new Decoder(fails: false, sound), Tracking("mute", "unmute", "pause", "resume"));
        var ads = env.FullWindow;
        // the game's own sounds go quiet; the master and the ad's stream do not
        Assert.Equal((0f, 1f), (audio.GameSoundVolume, audio.ListenerVolume));
        var stream = Assert.Single(audio.Streams);
        Assert.False(stream.Muted);

        // the M key in the ad's first half second is dropped, as every press is
        game.Runtime.Ui.HandleKey("M");
        game.Frames(1);
        Assert.False(stream.Muted);
        // A full second takes the ad past its first half second, so the same key now counts.
        game.Seconds(1);
        game.Runtime.Ui.HandleKey("M");
        game.Frames(1);
        Assert.True(stream.Muted);
        Assert.Equal(AdCreatives.MutedText, LabelOfMute(game));
        // The way back goes through the window's own method instead of the key, so both routes to
        // the mute are covered.
        ads.ToggleMuteByPlayer();
        game.Frames(1);
        Assert.False(stream.Muted);
        Assert.Equal(AdCreatives.SoundOnText, LabelOfMute(game));

        game.Runtime.HasFocus = false;
        game.Frames(2);
        Assert.True(stream.Paused);
        game.Runtime.HasFocus = true;
        game.Frames(2);
        Assert.False(stream.Paused);

        ads.Complete();
        game.Frames(3);
        Assert.Equal(1f, audio.GameSoundVolume);
        Assert.True(((SilentSoundStream)stream).Disposed && sound.Disposed);
        // One ping each also shows that the dropped first key press sent nothing.
        foreach (var name in new[] { "mute", "unmute", "pause", "resume" }) Assert.Equal(1, Pinged(name, 1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void a_video_without_sound_or_with_a_broken_track_plays_on_with_at_most_one_line(bool hasTrack, bool broken)
    {
        using var game = new AdGame();
        var (env, ad) = Show(game, new Decoder(fails: false, hasTrack ? new Sound(broken ? "ffmpeg stopped with exit code 1: Invalid data" : null) : null));
        // Muted is null when the video has no sound track, so there is no mute state to show; a
        // broken track still has one.
        Assert.Equal(hasTrack, ad.Muted is not null);
        game.Seconds(2);
        Assert.Same(ad, env.FullWindow.Top);
        env.FullWindow.Complete();
        game.Frames(2);
        Assert.Null(env.FullWindow.Top);
        // The failure is logged once, not once per frame, although two seconds of frames ran after
        // it.
        Assert.Equal(broken ? 1 : 0, game.Runtime.Log.Lines.Count(l => l.Text.Contains("sound could not be played", StringComparison.Ordinal)));
        Assert.Equal(1, Pinged("complete", 1));
    }

    /// <summary>
    /// The label is found by its path in the persistent scene, so renaming an object on that path
    /// makes Find return nothing and breaks the tests that read it.
    /// </summary>
    private static string LabelOfMute(AdGame game) =>
        game.Runtime.PersistentScene.Find("SampleAds/FullWindow/Mute/Label")!.Get<Tamsyrn.Engine.UI.UiText>()!.Text;
}
