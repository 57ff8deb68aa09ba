using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.RemoteConfig;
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
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Decoder(bool fails) : IVideoDecoder
    {
        public IVideoFrames Open(string file, int width, int height, double framesPerSecond) => new Frames(fails);

        private sealed class Frames(bool fails) : IVideoFrames
        {
            public bool Ended => fails;
            public bool Failed => fails;

            public bool TryCopy(int index, byte[] rgba)
            {
                if (fails) return false;
                Array.Fill(rgba, (byte)(index % 250 + 1));
                return true;
            }

            public void Dispose()
            {
            }
        }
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_video_plays_into_its_texture_or_sends_405_when_the_decoder_cannot_play_it(bool fails)
    {
        const string video = """<MediaFile delivery="progressive" type="video/mp4" width="1920" height="1080"><![CDATA[{base}/v.mp4]]></MediaFile>""";
        File.WriteAllText(Path.Combine(_folder, "video.xml"), VastXml.InLine(errors: "<Error><![CDATA[{base}/track/error?code=[ERRORCODE]]]></Error>", mediaFiles: "<MediaFiles>" + video + "</MediaFiles>"));
        File.WriteAllBytes(Path.Combine(_folder, "v.mp4"), [0, 0, 0, 24]);
        VastFolder.Read(_folder).Folder!.ServeOn(_server);
        _server.Pinged += t => { lock (_pings) _pings.Add(VastFolder.PingName(t)); };

        using var game = new AdGame();
        game.Runtime.Services.Video = new Decoder(fails);
        var env = AdsEnvironment.For(game.Runtime);
        env.Knobs.Vast = new VastTags { Interstitial = _server.Address + "video.xml" };
        var network = new VastSecondNetwork(new FakeSecond(), env);
        var listener = new Listener();
        network.Load("Android_Interstitial", listener);
        for (var i = 0; i < 500 && !network.IsReady("Android_Interstitial"); i++) game.Frames(1);
        Assert.True(network.IsReady("Android_Interstitial"), string.Join(", ", listener.Heard));

        network.Show("Android_Interstitial", listener);
        game.Seconds(1);
        var ad = env.FullWindow.Top!;
        Assert.Equal("Ad", ad.Label);
        // the declared 1920x1080 fitted into the window, even sides
        Assert.Equal((1280, 720), (ad.Picture!.Width, ad.Picture.Height));
        if (!fails)
        {
            Assert.True(ad.Picture.Version >= 25, $"{ad.Picture.Version} frames shown");
            Assert.NotEqual(0, ad.Picture.Pixels[0]);
        }
        env.FullWindow.Complete();
        game.Frames(2);
        for (var i = 0; i < 200; i++)
        {
            lock (_pings) if (_pings.Contains("complete")) break;
            Thread.Sleep(10);
        }
        lock (_pings)
        {
            Assert.Equal(fails ? 1 : 0, _pings.Count(p => p == "error:405"));
            Assert.Contains("complete", _pings);
        }
    }
}
