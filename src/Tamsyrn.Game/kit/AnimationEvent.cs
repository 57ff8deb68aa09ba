using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Kit;

/// <summary>A moment of the animation that runs its handlers (a button-like binding of scene data).</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public UiBinding Handler { get; } = new();
}
