using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Platform.Pictures;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// The event banner: one slot of a rotation whose name, picture, link and display time come from the remote
/// configuration. It shows once a picture has arrived (the scene's own picture first, which ships with the game),
/// hands its time to the rotation, and a tap sends its analytics events and opens the advertised address.
/// </summary>
public sealed class OrvikEvents : Component
{
    /// <summary>The referral tag this game adds to the opened address.</summary>
    public const string ReferralTag = "&refer=utm_source=";

    /// <summary>Sent with the fetch: one flag, left false.</summary>
    public static readonly IReadOnlyDictionary<string, bool> userAttributes = new Dictionary<string, bool> { ["expansionFlag"] = false };

    /// <summary>Sent with the fetch: no fields.</summary>
    public static readonly IReadOnlyDictionary<string, bool> appAttributes = new Dictionary<string, bool>();

    /// <summary>When set, the first fresh remote values also download the remote picture; cleared once that starts.</summary>
    public bool Check;

    /// <summary>Prefix of the tap's analytics events.</summary>
    public string Analytics_Name = "";

    public bool Icon;
    public bool Banner;

    /// <summary>Names of the remote keys: the game's name, the picture address, the opened address, the display time.</summary>
    public string AD_Key1 = "";
    public string AD_Key2 = "";
    public string AD_Key3 = "";
    public string Change_Time_AD = "";

    /// <summary>This game's referral tag; always "Tamsyrn".</summary>
    public string GameName = "";

    /// <summary>Carries the rotation (<see cref="Ad_Refresh"/>).</summary>
    public SceneObject? AD_Refresh;

    /// <summary>Display time in seconds, handed to the rotation.</summary>
    public float Time_;

    /// <summary>The advertised game's name.</summary>
    public string AD_Game = "";

    /// <summary>The banner picture.</summary>
    public UiImage? AD;

    public UiText? AD_Game_ShowName;

    /// <summary>Picture address; the scene's value is the default picture ("bundled:NAME" ships with the game).</summary>
    public string TextureURL = "";

    /// <summary>The address a tap opens (expected to carry a query already).</summary>
    public string AD_URL = "";

    /// <summary>Activated when the banner is ready.</summary>
    public SceneObject? RefreshAD;

    /// <summary>The banner's background; its image is off until the banner is ready.</summary>
    public SceneObject? BG_Image;

    /// <summary>Where the pictures come from; the platform's downloads unless a test sets another.</summary>
    public IPictureSource? Pictures;

    private IRemoteConfig? _remote;
    private readonly CancellationTokenSource _cancel = new();

    protected override void OnCreated()
    {
        DownloadImage(TextureURL);
        GameName = "Tamsyrn";
        if (BG_Image?.Get<UiImage>() is { } background) background.Enabled = false;
        RefreshAD?.SetActive(false);
        _remote = Runtime.RemoteConfig;
        _remote.FetchCompleted += ApplyRemoteSettings;
        _remote.CustomUserId = "some-user-id";
        _remote.EnvironmentId = "an-env-id";
        _remote.Fetch(userAttributes);
    }

    protected override void OnDestroyed()
    {
        if (_remote is not null) _remote.FetchCompleted -= ApplyRemoteSettings;
        _remote = null;
        // a download still running touches nothing once its scene is gone
        _cancel.Cancel();
    }

    private void ApplyRemoteSettings(ConfigResponse configResponse)
    {
        if (!IsAlive) return;
        switch (configResponse.Origin)
        {
            case ConfigOrigin.Cached:
                Runtime.Log.Game(Zarvell.CachedLine);
                return;
            case ConfigOrigin.Default:
                Runtime.Log.Game(Zarvell.DefaultLine);
                return;
            case ConfigOrigin.Remote:
                Runtime.Log.Game(Zarvell.LoadedLine);
                var values = configResponse.Values;
                AD_Game = values.GetString(AD_Key1, "");
                TextureURL = values.GetString(AD_Key2, "");
                AD_URL = values.GetString(AD_Key3, "");
                Time_ = values.GetFloat(Change_Time_AD, 0f);
                if (Check)
                {
                    DownloadImage(TextureURL);
                    Check = false;
                }
                return;
        }
    }

    /// <summary>
    /// Downloads the picture off the main thread; its outcome is handled at the start of a frame. Failure: one log
    /// line and nothing changes. Two in flight: the one that completes last sets the picture.
    /// </summary>
    private void DownloadImage(string MediaUrl)
    {
        var queue = Runtime.MainThread;
        var cancel = _cancel.Token;
        queue.BeginWork();
        Task<PictureOutcome> load;
        try
        {
            // a picture is decoded only up to what its slot can show
            var pixels = AD is { } slot ? PictureCheck.SlotPixels(slot.Size.X, slot.Size.Y) : PictureCheck.MaxPixels;
            load = BundledPictures.Is(MediaUrl) ? BundledPictures.Load(MediaUrl, pixels) : (Pictures ?? Runtime.Services.Pictures).Load(MediaUrl, cancel, pixels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            load = Task.FromResult(PictureOutcome.Failed(PictureErrors.CannotConnect));
        }
        // a download in flight does not keep a scene that went away
        var self = new WeakReference<OrvikEvents>(this);
        load.ContinueWith(t =>
        {
            var outcome = t.IsCompletedSuccessfully ? t.Result : PictureOutcome.Failed(PictureErrors.CannotConnect);
            queue.Post(() =>
            {
                if (self.TryGetTarget(out var banner)) banner.Downloaded(outcome, cancel);
            });
            queue.EndWork();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Downloaded(PictureOutcome outcome, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested || !IsAlive || outcome.IsCancelled) return;
        if (outcome.Error is { } error)
        {
            Runtime.Log.GameWarning(error);
            return;
        }
        var picture = SpriteFromTexture2D(outcome.Picture!);
        if (AD is not null)
        {
            AD.Texture = picture;
            AD.Enabled = true;
        }
        if (AD_Game_ShowName is not null) AD_Game_ShowName.Text = AD_Game;
        if (BG_Image?.Get<UiImage>() is { } background) background.Enabled = true;
        if (AD_Refresh?.Get<Ad_Refresh>() is { } rotation)
        {
            rotation.Enabled = true;
            rotation.Time = Time_;
        }
        RefreshAD?.SetActive(true);
    }

    /// <summary>The whole decoded picture as a texture (made here, on the main thread).</summary>
    private static TextureData SpriteFromTexture2D(DecodedPicture texture) =>
        new() { Width = texture.Width, Height = texture.Height, Pixels = texture.Rgba };

    /// <summary>Sends the tap's events, then opens the advertised address with this game's tag, if it is http or https.</summary>
    public void Ad_Link()
    {
        if (Icon) Runtime.Analytics.Send(Analytics_Name + "Icon");
        if (Banner) Runtime.Analytics.Send(Analytics_Name + "Banner");
        var address = AD_URL + ReferralTag + GameName;
        if (LinkFilter.IsOpenable(address)) LinkOpening.Open(Runtime, address);
    }
}

/// <summary>Pictures that ship with the game, read through the same checks as a download ("bundled:NAME").</summary>
public static class BundledPictures
{
    public const string Scheme = "bundled:";

    public static bool Is(string? address) => address is not null && address.StartsWith(Scheme, StringComparison.Ordinal);

    public static Task<PictureOutcome> Load(string address, long maxPixels = PictureCheck.MaxPixels) => Task.Run(async () =>
    {
        var name = address[Scheme.Length..];
        if (name.Length == 0 || !name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-'))
            return PictureOutcome.Failed(PictureErrors.CannotConnect);
        await using var stream = typeof(BundledPictures).Assembly.GetManifestResourceStream($"Tamsyrn.Game.promo.pictures.{name}.png");
        if (stream is null) return PictureOutcome.Failed(PictureErrors.CannotConnect);
        var read = await PictureCheck.ReadCapped(stream, CancellationToken.None).ConfigureAwait(false);
        return read is { } bytes ? PictureCheck.Decode(bytes.Data, bytes.Length, maxPixels) : PictureOutcome.Failed(PictureErrors.TooLarge);
    });
}
