using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;

namespace Tamsyrn.Tests.Missions;

/// <summary>The game with an in-memory store, driven frame by frame, with the mission scene's buttons at hand.</summary>
internal sealed class MissionFixture : IDisposable
{
    public MissionFixture(params (string Key, int Value)[] prefs)
    {
        Prefs = new MemoryPreferenceStore();
        foreach (var (key, value) in prefs) Prefs.SetInt(key, value);
        Runtime = GameApp.CreateRuntime(Prefs, Services, seed: 7, log: new Log { ToStandardError = false });
        Runtime.ContainExceptions = false;
    }

    public MemoryPreferenceStore Prefs { get; }
    public PlatformServices Services { get; } = new() { Settings = new SettingsStore(new Tamsyrn.Game.Core.GameSettings()) };
    public Runtime Runtime { get; }
    public RecordingAnalytics Analytics => (RecordingAnalytics)Services.Analytics;
    public RecordingAudio Audio => (RecordingAudio)Services.Audio;

    /// <summary>Loads a scene at once, as a script's load does: the swap, then one frame.</summary>
    public MissionFixture Load(string scene = "Environment")
    {
        Runtime.Scenes.Load(scene);
        Runtime.EndOfFrame(frameEnded: false);
        Frames(1);
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Tick();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public T Only<T>() where T : class => Assert.Single(Runtime.FindAll<T>());

    /// <summary>The buttons bound to a handler.</summary>
    public List<Button> Bound(string type, string handler) => Runtime.Ui.ButtonsBoundTo(type, handler, null);

    /// <summary>Presses the top-most button bound to the handler through the UI, as a player would; fails when it cannot be pressed.</summary>
    public void Press(string type, string handler)
    {
        var buttons = Bound(type, handler);
        Assert.NotEmpty(buttons);
        var pressable = buttons.FirstOrDefault(b => Runtime.Ui.WhyNotPressable(b) is null);
        Assert.True(pressable is not null, $"{type}.{handler}: {Runtime.Ui.WhyNotPressable(buttons[0])}");
        Runtime.Ui.Click(pressable!.Rect.Center);
        Runtime.EndOfFrame(frameEnded: false);
    }

    /// <summary>Why the button bound to the handler cannot be pressed, or null.</summary>
    public string? WhyNot(string type, string handler) => Runtime.Ui.WhyNotPressable(Bound(type, handler)[0]);

    public int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    public void Dispose() => Runtime.Dispose();
}
