using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>The bar of a loading overlay: creeps towards full while the overlay is up.</summary>
public sealed class LoadingBar : Component
{
    public Engine.UI.UiImage? Bar { get; set; }

    /// <summary>Seconds to reach about two thirds of the bar.</summary>
    public float Pace { get; set; } = 0.8f;

    private float _shown;

    protected override void OnEnabled()
    {
        _shown = 0;
        if (Bar is not null) Bar.Fill = 0;
    }

    protected override void OnFrame()
    {
        _shown += Runtime.Clock.UnscaledDeltaTime;
        if (Bar is not null) Bar.Fill = 1f - MathF.Exp(-_shown / Pace);
    }
}
