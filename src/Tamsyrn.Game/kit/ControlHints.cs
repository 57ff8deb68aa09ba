using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Kit;

/// <summary>On the desktop the on-screen controls show key hints for a while, then fade.</summary>
public sealed class ControlHints : Component
{
    private float _shown;

    public UiText? Text { get; set; }
    public float Seconds { get; set; } = 14f;

    /// <summary>The player's weapons: the line hides while a scope is up, so it does not show through the lens.</summary>
    public PlayerWeapons? Weapons { get; set; }

    protected override void OnEnabled() => _shown = 0f;

    protected override void OnFrame()
    {
        if (Text is null) return;
        _shown += Runtime.Clock.UnscaledDeltaTime;
        var a = Math.Clamp((Seconds - _shown) / 2f, 0f, 1f);
        if (Weapons is { ScopeRaise: > 0f }) a = 0f;
        var alpha = (byte)(a * 220f);
        if (Text.Color.A != alpha) Text.Color = Text.Color.WithAlpha(alpha);
    }
}
