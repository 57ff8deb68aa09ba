using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Tests.Menus;

/// <summary>The game with its real scenes on an in-memory store; buttons are pressed through the UI hit test.</summary>
internal sealed class MenuGame : IDisposable
{
    public MenuGame(MemoryPreferenceStore? store = null, int seed = 1, SettingsStore? settings = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Services = new PlatformServices { Settings = settings ?? new SettingsStore(new GameSettings()) };
        var registry = GameApp.CreateRegistry();
        // the mission scene may not be part of this build; an empty one stands in for it
        if (!registry.Contains("Environment")) registry.Register("Environment", _ => { });
        Runtime = new Runtime(Store, registry, Services, seed, new Log { ToStandardError = false }) { ContainExceptions = false };
    }

    public MemoryPreferenceStore Store { get; }
    public PlatformServices Services { get; }
    public Runtime Runtime { get; }
    public RecordingAudio Audio => (RecordingAudio)Services.Audio;
    public string? SceneName => Runtime.Scene?.Name;
    public string? Loading => Runtime.Scenes.Loading;

    public int this[string key]
    {
        get => Store.GetInt(key);
        set => Store.SetInt(key, value);
    }

    /// <summary>Loads a scene at once and runs its first frame.</summary>
    public MenuGame Load(string scene)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.Load(scene);
        Runtime.EndOfFrame(frameEnded: false);
        Frames(1);
        return this;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // as a script run does: background work due by the next frame is there at its start
            Runtime.WaitForDueWork(TimeSpan.FromSeconds(5));
            Runtime.Tick();
        }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public T Get<T>() where T : Component
    {
        var all = Runtime.FindAll<T>();
        var active = all.Where(c => c.Owner.ActiveInHierarchy).ToList();
        return active.Count == 1 ? active[0] : all.Single();
    }

    /// <summary>Presses the top-most pressable button bound to the handler; fails when none can be pressed.</summary>
    public void Press(Action handler, object? argument = null) => Press(handler.Target!, handler.Method.Name, argument);

    /// <summary>Presses the top-most pressable button bound to a handler that takes an argument, with that argument.</summary>
    public void Press<T>(Action<T> handler, T argument) => Press(handler.Target!, handler.Method.Name, argument);

    private void Press(object target, string method, object? argument)
    {
        Runtime.MakeCurrent();
        var type = target.GetType().Name;
        var arg = argument is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : argument?.ToString();
        var buttons = Runtime.Ui.ButtonsBoundTo(type, method, arg);
        Assert.True(buttons.Count > 0, $"no button is bound to {type}.{method}");
        var reasons = new List<string>();
        foreach (var b in buttons)
        {
            var why = Runtime.Ui.WhyNotPressable(b);
            if (why is not null) { reasons.Add(why); continue; }
            Runtime.Ui.Click(b.Rect.Center);
            Runtime.EndOfFrame(frameEnded: false);
            return;
        }
        Assert.Fail($"{type}.{method} cannot be pressed: {string.Join("; ", reasons)}");
    }

    /// <summary>Why no button bound to the handler can be pressed, or null when one can.</summary>
    public string? WhyNot(Action handler, object? argument = null)
    {
        var arg = argument is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : argument?.ToString();
        var buttons = Runtime.Ui.ButtonsBoundTo(handler.Target!.GetType().Name, handler.Method.Name, arg);
        if (buttons.Count == 0) return "missing";
        foreach (var b in buttons)
            if (Runtime.Ui.WhyNotPressable(b) is null) return null;
        return Runtime.Ui.WhyNotPressable(buttons[0]);
    }

    public void Key(string key)
    {
        Runtime.MakeCurrent();
        Runtime.Ui.HandleKey(key);
        Runtime.EndOfFrame(frameEnded: false);
    }

    public List<string> GameLog => Runtime.Log.Lines.Where(l => l.Channel == LogChannel.Game).Select(l => l.Text).ToList();

    public void Dispose() => Runtime.Dispose();
}
