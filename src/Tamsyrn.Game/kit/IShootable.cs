namespace Tamsyrn.Game.Kit;

/// <summary>Something bullets can hurt through its hit boxes: an enemy or a range target.</summary>
public interface IShootable
{
    /// <summary>Still standing: hits count.</summary>
    bool IsLiving { get; }

    HitResult TakeHit(in HitInfo hit);
}
