namespace Tamsyrn.Game.Kit;

// missions need the fire request of the weapon in hand; the kit's weapons give it its real meaning
public partial class KitWeapon
{
    /// <summary>Asks the weapon to fire; refused while it is not ready.</summary>
    public virtual void Fire() { }
}
