using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// Shows <see cref="Owned"/> or <see cref="NotOwned"/> by an ownership key (none: always owned); redrawn when it
/// shows and when the key changes.
/// </summary>
public sealed class OwnershipBadge : StoreDisplay
{
    /// <summary>Key that reads 1 once owned; empty for the weapon every player owns.</summary>
    public string Key { get; set; } = "";
    public SceneObject? Owned { get; set; }
    public SceneObject? NotOwned { get; set; }

    protected override bool Reads(string key) => key == Key;

    protected override void Redraw()
    {
        var owned = Key.Length == 0 || Prefs.GetInt(Key) == 1;
        Owned?.SetActive(owned);
        NotOwned?.SetActive(!owned);
    }
}
