using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Turns a display model about the vertical axis (the character and weapons on show).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second.</summary>
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void OnFrame()
    {
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = e with { Y = (e.Y + DegreesPerSecond * Runtime.Clock.UnscaledDeltaTime) % 360f };
    }
}
