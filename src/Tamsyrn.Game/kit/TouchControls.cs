using Tamsyrn.Engine;

namespace Tamsyrn.Game.Kit;

/// <summary>The on-screen controls kit: key queries for menus.</summary>
public static class TouchControls
{
    /// <summary>True when the named key went down in this frame of <paramref name="runtime"/> ("Backspace", "Space", "Escape"…).</summary>
    public static bool KeyWentDown(Runtime runtime, string key) => runtime.Input.KeyWentDown(key);
}
