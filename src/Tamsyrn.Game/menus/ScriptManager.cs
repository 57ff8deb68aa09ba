using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Sets the time scale to 1 on its first frame.</summary>
public sealed class ScriptManager : Component
{
    protected override void OnFirstFrame() => Runtime.Clock.TimeScale = 1f;
}
