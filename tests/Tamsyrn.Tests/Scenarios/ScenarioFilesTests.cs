using Tamsyrn.Desktop.Host.Audio;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;

namespace Tamsyrn.Tests.Scenarios;

/// <summary>Every script under tests/scenarios runs headless as a test of its own.</summary>
public sealed class ScenarioFilesTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(AppContext.BaseDirectory, "scenarios");
        if (!Directory.Exists(folder)) return data;
        foreach (var file in Directory.GetFiles(folder, "*.scn", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(folder, file));
        return data;
    }

    /// <summary>The script passes, and every clip the game played on the way is one the window host can make.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void scenario_passes(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "scenarios", file);
        if (Host.WindowProcess.BuiltGame is not null)
        {
            // the built game (the native executable in CI) runs the script on its own, in fresh folders
            var (code, stdout, stderr) = Host.WindowProcess.Run(["--headless", "--script", path], underXvfb: false);
            Assert.True(code == 0, $"exit {code}: {stdout}{stderr}");
            return;
        }
        using var store = new TempStore();
        var played = new HashSet<string>(StringComparer.Ordinal);
        var runner = new ScenarioRunner(GameScenarios.CreateHost(store.Open, frame: rt =>
        {
            rt.Tick();
            rt.RunRenderHooks();
            foreach (var (clip, _) in (rt.Services.Audio as RecordingAudio)?.Played ?? []) played.Add(clip);
        }));
        var result = runner.Run(path);
        Assert.True(result.ExitCode == 0, result.Output);
        Assert.All(played, clip => Assert.True(new SoundBank(GameApp.Clips).Find(clip) is not null, $"the game played \"{clip}\", which the window host cannot make"));
    }
}

/// <summary>A fresh store in a temporary folder, removed afterwards.</summary>
internal sealed class TempStore : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("tamsyrn-test-").FullName;

    public IPreferenceStore Open() => TestStores.Open(Folder);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
