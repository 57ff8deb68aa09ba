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
        var runner = new ScenarioRunner(GameScenarios.CreateHost(store.Open));
        var result = runner.Run(path);
        Assert.True(result.ExitCode == 0, result.Output);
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
