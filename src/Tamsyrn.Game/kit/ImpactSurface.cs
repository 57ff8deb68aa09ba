using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>What a round throws up where it strikes.</summary>
public enum ImpactKind
{
    Dust,
    Sparks,
    Splinters,
    Blood,
}

/// <summary>Says what a collider's surface throws up when a round strikes it (dust when nothing says).</summary>
public sealed class ImpactSurface : Component
{
    public ImpactKind Kind { get; set; }

    public static ImpactKind Of(Engine.Physics.Collider collider) =>
        (collider.Owner.Get<ImpactSurface>() ?? collider.Owner.GetInParents<ImpactSurface>())?.Kind ?? ImpactKind.Dust;
}
