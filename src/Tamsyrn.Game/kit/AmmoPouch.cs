using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>An ammunition pouch of a loadout: adds magazines to one weapon's spare rounds when play begins.</summary>
public sealed class AmmoPouch : Component
{
    private bool _applied;

    public KitWeapon? Weapon { get; set; }
    public int ExtraMagazines { get; set; } = 2;

    internal void Apply()
    {
        if (_applied || Weapon?.Row is not { } row) return;
        _applied = true;
        Weapon.AddReserve(row.MagSize * ExtraMagazines);
    }
}
