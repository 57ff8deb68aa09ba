using Tamsyrn.Engine;

namespace Tamsyrn.Game.Kit;

/// <summary>The on-screen controls kit: key queries for menus.</summary>
public static class TouchControls
{
    /// <summary>True when the named key went down in this frame ("Backspace", "Space", "Escape"…).</summary>
    public static bool KeyWentDown(string key) => Runtime.Current?.Input.KeyWentDown(key) ?? false;
}
