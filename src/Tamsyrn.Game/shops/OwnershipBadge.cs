using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// Shows <see cref="Owned"/> or <see cref="NotOwned"/> by an ownership key (none: always owned), or by
/// <see cref="IsOwned"/> when that is given; redrawn when it shows and when a key changes.
/// </summary>
public sealed class OwnershipBadge : StoreDisplay
{
    /// <summary>Key that reads 1 once owned; empty for the weapon every player owns.</summary>
    public string Key { get; set; } = "";

    /// <summary>Ownership as stored state gives it (the rifle on view); when set, it wins over <see cref="Key"/>.</summary>
    public Func<Engine.Storage.IPreferenceStore, bool>? IsOwned { get; set; }

    public SceneObject? Owned { get; set; }
    public SceneObject? NotOwned { get; set; }

    protected override bool Reads(string key) => IsOwned is not null || key == Key;

    protected override void Redraw()
    {
        var owned = IsOwned?.Invoke(Prefs) ?? (Key.Length == 0 || Prefs.GetInt(Key) == 1);
        Owned?.SetActive(owned);
        NotOwned?.SetActive(!owned);
    }
}
