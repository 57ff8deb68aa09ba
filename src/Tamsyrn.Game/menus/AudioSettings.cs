using System.Runtime.CompilerServices;
using Tamsyrn.Engine;

namespace Tamsyrn.Game.Menus;

/// <summary>Where the volume sliders' values are remembered between launches, per running game.</summary>
public static class AudioSettings
{
    private static readonly ConditionalWeakTable<Runtime, Action<float?, float?>> s_sinks = new();

    /// <summary>Sets what keeps the music and effects volumes (the host's settings file).</summary>
    public static void SetSink(Runtime runtime, Action<float?, float?> sink) => s_sinks.AddOrUpdate(runtime, sink);

    public static void Remember(Runtime runtime, float? music, float? effects)
    {
        if (s_sinks.TryGetValue(runtime, out var sink)) sink(music, effects);
    }
}
