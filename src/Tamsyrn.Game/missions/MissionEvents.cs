using Tamsyrn.Engine;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>The mission analytics events, each with the current mission as "level_index".</summary>
internal static class MissionEvents
{
    public static void Send(Runtime runtime, string name) =>
        runtime.Analytics.Send(name, new Dictionary<string, int> { ["level_index"] = runtime.Prefs.GetInt(Keys.CLevel) });
}
