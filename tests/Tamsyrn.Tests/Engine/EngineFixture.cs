/*
 * Wraps a Runtime for engine tests: scenes are registered in the constructor, Load brings one in,
 * and Frames or Seconds then advance it. Scene may be read only after a Load, and disposing the
 * fixture disposes the runtime.
 */
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Tests.Engine;

/// <summary>A runtime with an in-memory store and scenes built by the test.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(params (string Name, Action<Scene> Build)[] scenes)
    {
        Registry = new SceneRegistry();
        foreach (var (name, build) in scenes) Registry.Register(name, build);
        Runtime = new Runtime(new MemoryPreferenceStore(), Registry, log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false })
        {
            ContainExceptions = false,
        };
    }

    public SceneRegistry Registry { get; }
    public Runtime Runtime { get; }
    public Scene Scene => Runtime.Scene!;

    public void Load(string name)
    {
        // Load by itself just asks for the scene; ending the frame makes the change, without a
        // tick.
        Runtime.Scenes.Load(name);
        Runtime.EndOfFrame(frameEnded: false);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Tick();
    }

    /// <summary>
    /// Counts sixty ticks to a second, so 0.5 runs 30 frames.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public void Dispose() => Runtime.Dispose();
}
