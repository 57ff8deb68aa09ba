using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamsyrn.Game.Kit;

public enum WeaponKind
{
    Pistol,
    Shotgun,
    Smg,
    Assault,
    /// <summary>The weapon pack's scoped semi-automatic rifle.</summary>
    Marksman,
    /// <summary>The ten bolt rifles of the sniper shop.</summary>
    Sniper,
    Grenade,
}

/// <summary>Which shop sells a weapon.</summary>
public enum WeaponShop
{
    None,
    /// <summary>The weapon pack shop, paid in cash ("Money").</summary>
    Pack,
    /// <summary>The sniper shop, paid in credit ("SP") and gold ("GOLD") together.</summary>
    Sniper,
}

/// <summary>The seven stats the sniper shop shows as bars.</summary>
public enum WeaponStat
{
    Damage,
    ReloadTime,
    MagSize,
    FireRate,
    Zoom,
    Accuracy,
    Range,
}

/// <summary>One weapon: what the shops sell and what the kit fires.</summary>
public sealed record WeaponRow
{
    /// <summary>Stable id; the rifles use their sniper shop view handler names.</summary>
    public required string Id { get; init; }

    /// <summary>Display name.</summary>
    public required string Name { get; init; }

    public required WeaponKind Kind { get; init; }
    public required WeaponShop Shop { get; init; }

    /// <summary>Pack weapons: the "Gun" / "UnlockCar" number (2 to 6); rifles: the rifle number (1 to 10); else 0.</summary>
    public required int Number { get; init; }

    /// <summary>The "Select_Gun" value its shop writes for it (pack 0 to 5, rifles 1 to 10); −1 when never selected.</summary>
    public required int Select { get; init; }

    /// <summary>Price in cash, pack weapons only.</summary>
    public int Price { get; init; }

    /// <summary>Price in credit, rifles only.</summary>
    public int CreditPrice { get; init; }

    /// <summary>Price in gold, rifles only.</summary>
    public int GoldPrice { get; init; }

    /// <summary>Hit points taken by one torso hit (per pellet for shotguns); the grenade's damage at its centre.</summary>
    public required float Damage { get; init; }

    /// <summary>Seconds to reload a magazine.</summary>
    public required float ReloadTime { get; init; }

    /// <summary>Rounds in a magazine.</summary>
    public required int MagSize { get; init; }

    /// <summary>Rounds per minute.</summary>
    public required float FireRate { get; init; }

    /// <summary>Greatest magnification of the scope or sights (1 = none).</summary>
    public required float Zoom { get; init; }

    /// <summary>0 to 1: steadiness in the scope and tightness of the spread.</summary>
    public required float Accuracy { get; init; }

    /// <summary>Metres a bullet carries; the grenade's blast radius.</summary>
    public required float Range { get; init; }

    /// <summary>Spare rounds carried beside the magazine; −1 = unlimited.</summary>
    public required int Reserve { get; init; }

    /// <summary>Degrees the view kicks up per shot.</summary>
    public required float Recoil { get; init; }

    /// <summary>Keeps firing while the trigger is held.</summary>
    public bool Automatic { get; init; }

    /// <summary>Pellets per shot (shotguns).</summary>
    // a default other than zero needs a setter: the generated table reader passes every init-only
    // property to the initialiser, a missing one as zero or null
    [JsonInclude] public int Pellets { get; internal set; } = 1;

    /// <summary>Clip played for a shot.</summary>
    public required string Sound { get; init; }

    /// <summary>Metres within which enemies hear a shot.</summary>
    public required float Loudness { get; init; }

    /// <summary>Metres a second a round leaves the muzzle at (guns; 0 for the grenade).</summary>
    public float MuzzleSpeed { get; init; }

    /// <summary>Ballistic coefficient against the G7 drag function, in lb/in² (guns; 0 for the grenade).</summary>
    public float G7 { get; init; }

    /// <summary>Metres the sight line runs above the bore.</summary>
    public float SightHeight { get; init; }

    /// <summary>Iron-sighted guns: the metres at which their sights meet the round's path (scoped guns are zeroed by the player).</summary>
    public float SightZero { get; init; }

    /// <summary>Fires rounds that fly (every gun; not the grenade).</summary>
    [JsonIgnore] public bool IsGun => Kind != WeaponKind.Grenade;

    /// <summary>A real scope: the weapon zooms in steps and counts as a rifle for the aiming rules.</summary>
    [JsonIgnore] public bool HasScope => Zoom >= 2f;

    /// <summary>Seconds between two shots.</summary>
    [JsonIgnore] public float ShotInterval => 60f / FireRate;
}

/// <summary>A position of the kit's weapon order; a base slot always holds its weapon.</summary>
public sealed record WeaponSlotRow
{
    public required int Index { get; init; }
    public required string Name { get; init; }

    /// <summary>The weapon always carried in this slot, or null for a slot filled by loadout objects.</summary>
    public string? Base { get; init; }
}

/// <summary>One of the loadout objects `Weapon2_1` … `Weapon10_1` and what it carries.</summary>
public sealed record LoadoutObjectRow
{
    public required string Name { get; init; }

    /// <summary>The slot of the kit's weapon order the object sits in.</summary>
    public required int Slot { get; init; }

    /// <summary>The weapon it carries, or null for an ammunition pouch.</summary>
    public string? Weapon { get; init; }

    /// <summary>For a pouch: the weapon whose spare rounds it adds to.</summary>
    public string? PouchFor { get; init; }

    /// <summary>For a pouch: magazines it adds.</summary>
    public int ExtraMagazines { get; init; }
}

/// <summary>What one "Select_Gun" value equips.</summary>
public sealed record LoadoutRow
{
    public required int SelectGun { get; init; }

    /// <summary>Loadout objects switched on, in this order.</summary>
    public required IReadOnlyList<string> Objects { get; init; }

    /// <summary>The first weapon index set, or null when the kit's own setting stands.</summary>
    public int? FirstWeaponIndex { get; init; }

    /// <summary>The index is set before the objects are switched on (else after).</summary>
    public bool IndexSetBeforeObjects { get; init; }

    /// <summary>The weapon in hand when play begins.</summary>
    public required string InHand { get; init; }
}

/// <summary>The problem with a weapon table, in one line.</summary>
public sealed class WeaponTableException(string message) : Exception(message);

/// <summary>
/// The weapons of the game in one table that the kit and both shops read: the pistol, the five weapons of the
/// weapon pack, the ten sniper rifles and the grenade, the slots of the kit's weapon order, the loadout objects
/// and the loadout of each "Select_Gun" value. Checked when loaded: unknown fields, missing rows and references
/// that do not resolve are refused with a clear message.
/// </summary>
public sealed partial class WeaponTable
{
    public const string ResourceName = "weapons.json";
    public const int RifleCount = 10;
    public const int MaxPrice = 100_000;

    private static readonly Lazy<WeaponTable> LazyDefault = new(() => Load());

    // enums are read by name only: a number in the table is a mistake, not a weapon kind
    private static readonly WeaponJson Json = new(new JsonSerializerOptions
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new JsonStringEnumConverter<WeaponKind>(allowIntegerValues: false),
            new JsonStringEnumConverter<WeaponShop>(allowIntegerValues: false),
            new JsonStringEnumConverter<WeaponStat>(allowIntegerValues: false),
        },
    });

    private readonly Dictionary<string, WeaponRow> _byId;

    private WeaponTable(File file)
    {
        Weapons = file.Weapons;
        Slots = file.Slots;
        LoadoutObjects = file.LoadoutObjects;
        Loadouts = file.Loadouts;
        _byId = new Dictionary<string, WeaponRow>(StringComparer.Ordinal);
        foreach (var w in Weapons)
            if (!_byId.TryAdd(w.Id, w)) throw new WeaponTableException($"weapon \"{w.Id}\" appears twice");
        Rifles = Weapons.Where(w => w.Shop == WeaponShop.Sniper).OrderBy(w => w.Number).ToList();
        PackWeapons = Weapons.Where(w => w.Shop == WeaponShop.Pack).OrderBy(w => w.Number).ToList();
        Check();
    }

    /// <summary>The embedded table, loaded once.</summary>
    public static WeaponTable Default => LazyDefault.Value;

    public IReadOnlyList<WeaponRow> Weapons { get; }
    public IReadOnlyList<WeaponSlotRow> Slots { get; }
    public IReadOnlyList<LoadoutObjectRow> LoadoutObjects { get; }
    public IReadOnlyList<LoadoutRow> Loadouts { get; }

    /// <summary>The ten rifles of the sniper shop, rifle 1 first.</summary>
    public IReadOnlyList<WeaponRow> Rifles { get; }

    /// <summary>The five weapons the weapon pack shop sells, weapon 2 ("Gun" 2) first.</summary>
    public IReadOnlyList<WeaponRow> PackWeapons { get; }

    /// <summary>Reads the table embedded in the game.</summary>
    public static WeaponTable Load()
    {
        var assembly = typeof(WeaponTable).Assembly;
        var name = assembly.GetManifestResourceNames().FirstOrDefault(n => n.EndsWith("." + ResourceName, StringComparison.Ordinal))
                   ?? throw new WeaponTableException($"the weapon table {ResourceName} is not embedded in the game");
        using var stream = assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads a table from JSON text; throws <see cref="WeaponTableException"/> on any problem.</summary>
    public static WeaponTable Parse(string json)
    {
        File? file;
        try
        {
            file = JsonSerializer.Deserialize(json, Json.File);
        }
        catch (JsonException e)
        {
            throw new WeaponTableException($"weapon table: {e.Message}");
        }
        if (file is null) throw new WeaponTableException("weapon table: empty");
        return new WeaponTable(file);
    }

    public WeaponRow Get(string id) =>
        _byId.TryGetValue(id, out var row) ? row : throw new WeaponTableException($"no weapon \"{id}\" in the table");

    public WeaponRow? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Rifle <paramref name="number"/> (1 to 10) of the sniper shop.</summary>
    public WeaponRow Rifle(int number) =>
        number is >= 1 and <= RifleCount ? Rifles[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), "rifles are numbered 1 to 10");

    /// <summary>The pack weapon with "Gun" number <paramref name="number"/> (2 to 6).</summary>
    public WeaponRow PackWeapon(int number) =>
        PackWeapons.FirstOrDefault(w => w.Number == number) ?? throw new ArgumentOutOfRangeException(nameof(number), "pack weapons are numbered 2 to 6");

    /// <summary>The loadout of a "Select_Gun" value; values without a row equip what loadout 0 equips.</summary>
    public LoadoutRow Loadout(int selectGun) => Loadouts.FirstOrDefault(l => l.SelectGun == selectGun) ?? Loadouts.First(l => l.SelectGun == 0);

    public LoadoutObjectRow LoadoutObject(string name) =>
        LoadoutObjects.FirstOrDefault(o => o.Name == name) ?? throw new WeaponTableException($"no loadout object \"{name}\"");

    /// <summary>
    /// The fill (0 to 1) of a sniper shop stat bar: the rifle's value over the best of the ten rifles, so the best
    /// rifle fills the bar; for the reload time the shortest is best (shortest / this).
    /// </summary>
    public float StatFill(WeaponRow rifle, WeaponStat stat) => StatFill(rifle, stat, Rifles);

    /// <summary>The fill of a stat bar for <paramref name="weapon"/> measured against the best of <paramref name="among"/>.</summary>
    public static float StatFill(WeaponRow weapon, WeaponStat stat, IReadOnlyList<WeaponRow> among)
    {
        var rifle = weapon;
        float Value(WeaponRow w) => stat switch
        {
            WeaponStat.Damage => w.Damage,
            WeaponStat.ReloadTime => w.ReloadTime,
            WeaponStat.MagSize => w.MagSize,
            WeaponStat.FireRate => w.FireRate,
            WeaponStat.Zoom => w.Zoom,
            WeaponStat.Accuracy => w.Accuracy,
            WeaponStat.Range => w.Range,
            _ => throw new ArgumentOutOfRangeException(nameof(stat)),
        };
        if (stat == WeaponStat.ReloadTime) return Math.Clamp(among.Min(Value) / Value(rifle), 0f, 1f);
        if (stat == WeaponStat.Accuracy) return Math.Clamp(Value(rifle), 0f, 1f);
        var value = Value(rifle) * (stat == WeaponStat.Damage ? rifle.Pellets : 1);
        return Math.Clamp(value / among.Max(w => Value(w) * (stat == WeaponStat.Damage ? w.Pellets : 1)), 0f, 1f);
    }

    /// <summary>The weapons a loadout carries: the base slots' weapons and those of its objects.</summary>
    public IReadOnlyList<WeaponRow> Carried(int selectGun)
    {
        var list = new List<WeaponRow>();
        foreach (var slot in Slots)
            if (SlotWeapon(selectGun, slot.Index) is { } w) list.Add(w);
        return list;
    }

    /// <summary>The weapon loadout <paramref name="selectGun"/> puts in slot <paramref name="slot"/>, or null.</summary>
    public WeaponRow? SlotWeapon(int selectGun, int slot)
    {
        if (slot < 0 || slot >= Slots.Count) return null;
        if (Slots[slot].Base is { } b) return Get(b);
        foreach (var name in Loadout(selectGun).Objects)
        {
            var obj = LoadoutObject(name);
            if (obj.Slot == slot && obj.Weapon is { } w) return Get(w);
        }
        return null;
    }

    /// <summary>The slot of the kit's weapon order that holds <paramref name="weapon"/>: its base slot, else its loadout object's.</summary>
    public int SlotOf(WeaponRow weapon)
    {
        foreach (var slot in Slots)
            if (slot.Base == weapon.Id) return slot.Index;
        return LoadoutObjects.FirstOrDefault(o => o.Weapon == weapon.Id)?.Slot
               ?? throw new WeaponTableException($"weapon \"{weapon.Id}\" has no place in the kit's weapon order");
    }

    /// <summary>The weapons always built into the player (the grenade aside): their objects carry their ids.</summary>
    public IEnumerable<WeaponRow> BaseWeapons() =>
        Slots.Where(s => s.Base is not null).Select(s => Get(s.Base!)).Where(w => w.Kind != WeaponKind.Grenade);

    private void Check()
    {
        static WeaponTableException Bad(string what) => new($"weapon table: {what}");
        string N(int i) => i.ToString(CultureInfo.InvariantCulture);

        foreach (var w in Weapons)
        {
            if (w.Damage <= 0 || w.ReloadTime <= 0 || w.MagSize <= 0 || w.FireRate <= 0 || w.Zoom < 1 || w.Range <= 0 || w.Pellets < 1)
                throw Bad($"weapon \"{w.Id}\" has a stat out of range");
            if (w.Accuracy is < 0 or > 1) throw Bad($"weapon \"{w.Id}\" has an accuracy outside 0 to 1");
            if (w.IsGun && (w.MuzzleSpeed is < 50 or > 2000 || w.G7 is <= 0 or > 2 || w.SightHeight is < 0 or > 0.2f))
                throw Bad($"weapon \"{w.Id}\" needs a muzzle speed of 50 to 2000 m/s, a G7 coefficient above 0 up to 2 and a sight height of 0 to 0.2 m");
            if (w.IsGun && !w.HasScope && w.SightZero is < 10 or > 1000) throw Bad($"weapon \"{w.Id}\" has no scope and needs a sight zero of 10 to 1000 m");
        }

        if (Rifles.Count != RifleCount || Rifles.Select(r => r.Number).Distinct().Count() != RifleCount || Rifles.Any(r => r.Number is < 1 or > RifleCount))
            throw Bad($"the sniper shop needs rifles 1 to 10, found {Rifles.Count}");
        for (var i = 0; i < Rifles.Count; i++)
        {
            var r = Rifles[i];
            if (r.Kind != WeaponKind.Sniper) throw Bad($"rifle {N(r.Number)} is not a sniper rifle");
            if (r.Select != r.Number) throw Bad($"rifle {N(r.Number)} must be selected as loadout {N(r.Number)}");
            if (r.Number == 1) continue;
            if (r.CreditPrice is < 1 or > MaxPrice || r.GoldPrice is < 1 or > MaxPrice)
                throw Bad($"rifle {N(r.Number)} must cost 1 to 100000 in credit and in gold");
            var before = Rifles[i - 1];
            if (r.Number > 2 && (r.CreditPrice <= before.CreditPrice || r.GoldPrice <= before.GoldPrice))
                throw Bad($"rifle {N(r.Number)} must cost more than rifle {N(before.Number)}");
        }

        var packNumbers = new[] { 2, 3, 4, 5, 6 };
        if (!PackWeapons.Select(p => p.Number).SequenceEqual(packNumbers))
            throw Bad($"the weapon pack needs weapons 2 to 6, found {string.Join(",", PackWeapons.Select(p => p.Number))}");
        foreach (var p in PackWeapons)
        {
            if (p.Select != p.Number - 1) throw Bad($"pack weapon {N(p.Number)} must be selected as {N(p.Number - 1)}");
            if (p.Price <= 0) throw Bad($"pack weapon {N(p.Number)} has no price");
        }
        if (Weapons.Count(w => w.Shop == WeaponShop.None && w.Select == 0) != 1)
            throw Bad("exactly one weapon that is never sold must be selection 0 (the pistol)");
        if (Weapons.Count(w => w.Kind == WeaponKind.Grenade) != 1) throw Bad("the table needs exactly one grenade");

        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Index != i) throw Bad($"slot {N(i)} is out of order");
            if (Slots[i].Base is { } b && Find(b) is null) throw Bad($"slot {N(i)} names unknown weapon \"{b}\"");
        }
        foreach (var o in LoadoutObjects)
        {
            if (o.Slot < 0 || o.Slot >= Slots.Count || Slots[o.Slot].Base is not null) throw Bad($"loadout object {o.Name} sits in slot {N(o.Slot)}, not a loadout slot");
            if (o.Weapon is null == o.PouchFor is null) throw Bad($"loadout object {o.Name} must carry a weapon or be a pouch");
            if (o.Weapon is { } w && Find(w) is null) throw Bad($"loadout object {o.Name} names unknown weapon \"{w}\"");
            if (o.PouchFor is { } pw && Find(pw) is null) throw Bad($"loadout object {o.Name} names unknown weapon \"{pw}\"");
        }
        for (var s = 0; s <= 10; s++)
        {
            var row = Loadouts.FirstOrDefault(l => l.SelectGun == s) ?? throw Bad($"no loadout for \"Select_Gun\" {N(s)}");
            foreach (var name in row.Objects)
                if (LoadoutObjects.All(o => o.Name != name)) throw Bad($"loadout {N(s)} names unknown object {name}");
            if (Find(row.InHand) is null) throw Bad($"loadout {N(s)} holds unknown weapon \"{row.InHand}\"");
            var index = row.FirstWeaponIndex ?? 0;
            if (index < 0 || index >= Slots.Count) throw Bad($"loadout {N(s)} has a first weapon index outside the slots");
            if (SlotWeapon(s, index)?.Id != row.InHand) throw Bad($"loadout {N(s)} would hold {SlotWeapon(s, index)?.Id ?? "nothing"} in hand, not {row.InHand}");
        }
        if (Loadouts.Select(l => l.SelectGun).Distinct().Count() != Loadouts.Count) throw Bad("a loadout appears twice");
    }

    private sealed class File
    {
        public required List<WeaponRow> Weapons { get; init; }
        public required List<WeaponSlotRow> Slots { get; init; }
        public required List<LoadoutObjectRow> LoadoutObjects { get; init; }
        public required List<LoadoutRow> Loadouts { get; init; }
    }

    [JsonSerializable(typeof(File))]
    private sealed partial class WeaponJson : JsonSerializerContext;
}
