using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>How to build the player.</summary>
public sealed record PlayerRigOptions
{
    /// <summary>Where the player stands (local to the parent); missions place him again on continue.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Heading in degrees.</summary>
    public float Yaw { get; init; }

    /// <summary>The player object starts switched on (the range) or off until the mission's continue (missions).</summary>
    public bool StartActive { get; init; } = true;

    /// <summary>The failure panel's Restart button; bind the mission's own restart handler (method group). Default: reload the scene.</summary>
    public Action? Restart { get; init; }

    /// <summary>The failure panel's Main menu button; bind the mission's own handler. Default: load "MainMenu".</summary>
    public Action? MainMenu { get; init; }

    /// <summary>Ground height under a world point for walking and grenades; null: flat at the start height.</summary>
    public Func<float, float, float>? Ground { get; init; }

    /// <summary>How far the player may walk from where play begins; 0 = anywhere.</summary>
    public float MoveRadius { get; init; } = 6f;

    /// <summary>
    /// The weapon order and rows to build from; null takes WeaponTable.Default. A table given here
    /// needs a slot whose base weapon is a grenade, or Build throws.
    /// </summary>
    public WeaponTable? Weapons { get; init; }
}

/// <summary>The objects of a built player that scene data refers to.</summary>
public sealed class PlayerRigParts
{
    private readonly Dictionary<string, SceneObject> _loadout;
    private readonly Dictionary<string, SceneObject> _builtIn;

    internal PlayerRigParts(Dictionary<string, SceneObject> loadout, Dictionary<string, SceneObject> builtIn) =>
        (_loadout, _builtIn) = (loadout, builtIn);

    /// <summary>
    /// What the kit's components of this scene share (weapon in hand, switches, counts, enemy deaths): hand it to
    /// the scene's enemy groups and to whatever switches looking and aiming; subscribe to its events.
    /// </summary>
    public required KitContext Kit { get; init; }

    /// <summary>The player object ("FPS_Player"): carries <see cref="Player"/>; place and switch it as `Player` / `Player_`.</summary>
    public required SceneObject FPS_Player { get; init; }
    public required FpsPlayer Player { get; init; }

    /// <summary>The camera-look object ("PlayerCam"): carries <see cref="Look"/>; its forward is the aim (put the auto-fire ray here).</summary>
    public required SceneObject PlayerCam { get; init; }
    public required CameraLook Look { get; init; }

    /// <summary>The world camera object ("MainCamera").</summary>
    public required SceneObject MainCamera { get; init; }

    /// <summary>The camera object that draws the weapon in hand ("WeaponCamera", the second player camera).</summary>
    public required SceneObject PlayerCam2 { get; init; }

    /// <summary>The object with the player weapons component ("Weapon").</summary>
    public required SceneObject Weapon { get; init; }
    public required PlayerWeapons Weapons { get; init; }

    /// <summary>The grenade weapon's own object ("ThrowGrenade").</summary>
    public required SceneObject ThrowGrenade { get; init; }
    /// <summary>
    /// The same component is set as PlayerWeapons.Grenade, which the off-hand throw uses. It also
    /// sits in a slot of its own row, so it can be selected as the weapon in hand.
    /// </summary>
    public required GrenadeWeapon Grenade { get; init; }

    /// <summary>The on-screen controls ("CF2_Canvas").</summary>
    public required SceneObject CF2_Canvas { get; init; }

    /// <summary>
    /// Lives under the player object, so it disappears with the player. PlayerWeapons refreshes it
    /// at the end of its late frame.
    /// </summary>
    public required KitHud Hud { get; init; }

    /// <summary>The camera that follows a killing round (the scene adds its own screens to hide while it flies).</summary>
    public required BulletCamera BulletCamera { get; init; }

    /// <summary>The rounds in flight; set its ground where the player's own ground is not the bullets' (a raised stand).</summary>
    public required KitBullets Bullets { get; init; }

    /// <summary>The failure panel (off until the player dies) and its two buttons.</summary>
    public required SceneObject FailurePanel { get; init; }
    public required Button RestartButton { get; init; }
    public required Button MainMenuButton { get; init; }

    /// <summary>The object whose forward is where the player aims (the camera-look object).</summary>
    public SceneObject Aim => PlayerCam;

    /// <summary>A loadout object by name ("Weapon2_1" … "Weapon10_1").</summary>
    public SceneObject this[string name] => _loadout[name];

    /// <summary>
    /// A read-only view of the same dictionary, useful for walking the loadout or testing for a
    /// name before using the indexer, which throws on an unknown one.
    /// </summary>
    public IReadOnlyDictionary<string, SceneObject> LoadoutObjects => _loadout;

    /// <summary>The weapons built into the player (the grenade aside), by weapon id.</summary>
    public IReadOnlyDictionary<string, SceneObject> BuiltInWeapons => _builtIn;

    /// <summary>A weapon object by name: a loadout object, or a built-in weapon by its id; null when there is none.</summary>
    public SceneObject? Find(string name) => _loadout.GetValueOrDefault(name) ?? _builtIn.GetValueOrDefault(name);

    /// <summary>
    /// These shortcuts look the name up on every read and throw KeyNotFoundException if the weapon
    /// table in use lists no loadout object of that name. With a custom table, check LoadoutObjects
    /// first.
    /// </summary>
    public SceneObject Weapon2_1 => _loadout["Weapon2_1"];
    public SceneObject Weapon2_2 => _loadout["Weapon2_2"];
    public SceneObject Weapon3_1 => _loadout["Weapon3_1"];
    public SceneObject Weapon3_2 => _loadout["Weapon3_2"];
    public SceneObject Weapon4_1 => _loadout["Weapon4_1"];
    public SceneObject Weapon4_2 => _loadout["Weapon4_2"];
    public SceneObject Weapon5_1 => _loadout["Weapon5_1"];
    public SceneObject Weapon5_2 => _loadout["Weapon5_2"];
    public SceneObject Weapon6_1 => _loadout["Weapon6_1"];
    public SceneObject Weapon6_2 => _loadout["Weapon6_2"];
    public SceneObject Weapon7_1 => _loadout["Weapon7_1"];
    public SceneObject Weapon7_2 => _loadout["Weapon7_2"];
    public SceneObject Weapon8_1 => _loadout["Weapon8_1"];
    public SceneObject Weapon9_1 => _loadout["Weapon9_1"];
    public SceneObject Weapon10_1 => _loadout["Weapon10_1"];
}

/// <summary>
/// Builds the player's object tree for a scene builder: body, look camera and weapon camera, the weapons in the
/// kit's weapon order (base weapons on, loadout objects off for the mission's loadout to switch on), the
/// grenade on its own object, the HUD with scope overlay and hit markers, the on-screen controls, the failure
/// panel, effect pools and a backdrop camera for while the player is switched off.
/// </summary>
public static class PlayerRig
{
    private static readonly Color Black = new(0, 0, 0, 255);

    public static PlayerRigParts Build(Scene scene, SceneObject? parent, PlayerRigOptions? options = null)
    {
        options ??= new PlayerRigOptions();
        var table = options.Weapons ?? WeaponTable.Default;
        var rig = new SceneObject(scene, "PlayerRig", parent);
        var kit = new KitContext { BallisticsSource = () => scene.Runtime is { } r ? GameSettings.Of(r).Ballistics : BallisticsMode.Arcade };

        var (failure, restart, mainMenu) = BuildFailurePanel(scene, rig, options);
        var fps = new SceneObject(scene, "FPS_Player", rig) { Tag = "player", LocalPosition = options.Position, LocalEulerAngles = new Vector3(0, options.Yaw, 0) };
        var player = fps.Add(new FpsPlayer { Kit = kit, MoveRadius = options.MoveRadius, Ground = options.Ground, FailurePanel = failure });
        var cam = new SceneObject(scene, "PlayerCam", fps) { LocalPosition = new Vector3(0, player.StandEyeHeight, 0) };
        var look = cam.Add(new CameraLook { Kit = kit, Body = fps, Player = player });
        look.StartYaw = options.Yaw;
        var mainCam = new SceneObject(scene, "MainCamera", cam);
        var mainCamera = mainCam.Add(new Camera { FieldOfView = CameraLook.BaseFieldOfView, Depth = 0, NearPlane = 0.1f, FarPlane = 2500f });
        var weaponCam = new SceneObject(scene, "WeaponCamera", cam);
        var weaponCamera = weaponCam.Add(new Camera { FieldOfView = 55f, Depth = 1, ViewModelOnly = true, Clear = CameraClear.DepthOnly, NearPlane = 0.01f, FarPlane = 5f, FogEnabled = false });
        look.Camera = mainCamera;
        look.WeaponCamera = weaponCamera;

        var weaponObj = new SceneObject(scene, "Weapon", cam);
        var weapons = weaponObj.Add(new PlayerWeapons { Kit = kit, Player = player, Look = look, FirstWeaponIndex = 0 });
        look.Weapons = weapons;
        player.Look = look;
        player.Weapons = weapons;

        var effects = KitEffects.Build(scene, rig, weaponObj);
        effects.Kit = kit;
        weapons.Effects = effects;
        var bullets = rig.Add(new KitBullets { Kit = kit, Weapons = weapons, Ground = options.Ground });

        var slots = new List<SceneObject>();
        foreach (var slot in table.Slots) slots.Add(new SceneObject(scene, $"Slot{slot.Index}", weaponObj));
        weapons.Slots = slots;

        var (builtIn, grenadeObj, grenade) = BuildBaseWeapons(scene, table, slots, weapons);
        var loadout = BuildLoadout(scene, table, slots, weapons);

        grenade.Projectiles = BuildThrownGrenades(scene, rig, kit, options, effects);

        var hud = BuildHud(scene, fps, player);
        weapons.Hud = hud;
        player.Hud = hud;

        var cf2 = BuildControlHints(scene, fps, weapons);

        BuildBackdropCamera(scene, rig, fps, cam);

        var chase = BuildBulletCamera(scene, rig, kit);
        chase.Hide.Add(hud.Owner.Get<Canvas>()!);
        chase.Hide.Add(cf2.Get<Canvas>()!);

        if (!options.StartActive) fps.SetActive(false);

        return new PlayerRigParts(loadout, builtIn)
        {
            Kit = kit,
            FPS_Player = fps,
            Player = player,
            PlayerCam = cam,
            Look = look,
            MainCamera = mainCam,
            PlayerCam2 = weaponCam,
            Weapon = weaponObj,
            Weapons = weapons,
            ThrowGrenade = grenadeObj,
            Grenade = grenade,
            CF2_Canvas = cf2,
            Hud = hud,
            Bullets = bullets,
            BulletCamera = chase,
            FailurePanel = failure,
            RestartButton = restart,
            MainMenuButton = mainMenu,
        };
    }

    /// <summary>The weapons each slot starts with, the grenade among them; by weapon id, with the grenade apart.</summary>
    private static (Dictionary<string, SceneObject> BuiltIn, SceneObject GrenadeObj, GrenadeWeapon Grenade) BuildBaseWeapons(Scene scene, WeaponTable table,
        List<SceneObject> slots, PlayerWeapons weapons)
    {
        GrenadeWeapon? grenade = null;
        SceneObject? grenadeObj = null;
        var builtIn = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var slot in table.Slots)
        {
            if (slot.Base is not { } id) continue;
            var row = table.Get(id);
            if (row.Kind == WeaponKind.Grenade)
            {
                grenadeObj = new SceneObject(scene, "ThrowGrenade", slots[slot.Index]);
                var (model, flash) = AddModel(scene, grenadeObj, row);
                grenade = grenadeObj.Add(new GrenadeWeapon { Row = row, Holder = weapons, ViewModel = model, MuzzleFlash = flash });
            }
            else builtIn[row.Id] = AddWeapon(scene, slots[slot.Index], row.Id, row, weapons).Owner;
        }
        if (grenade is null || grenadeObj is null) throw new WeaponTableException("the kit's weapon order has no grenade slot");
        weapons.Grenade = grenade;
        return (builtIn, grenadeObj, grenade);
    }

    /// <summary>The loadout's weapons and ammunition pouches, switched off until the mission's loadout switches them on.</summary>
    private static Dictionary<string, SceneObject> BuildLoadout(Scene scene, WeaponTable table, List<SceneObject> slots, PlayerWeapons weapons)
    {
        var loadout = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var byRow = new Dictionary<string, KitWeapon>(StringComparer.Ordinal);
        foreach (var o in table.LoadoutObjects.Where(o => o.Weapon is not null))
        {
            var w = AddWeapon(scene, slots[o.Slot], o.Name, table.Get(o.Weapon!), weapons);
            w.Owner.SetActive(false);
            loadout[o.Name] = w.Owner;
            byRow[o.Weapon!] = w;
        }
        foreach (var o in table.LoadoutObjects.Where(o => o.PouchFor is not null))
        {
            var obj = new SceneObject(scene, o.Name, slots[o.Slot]);
            obj.Add(new AmmoPouch { Weapon = byRow.GetValueOrDefault(o.PouchFor!), ExtraMagazines = o.ExtraMagazines });
            obj.SetActive(false);
            loadout[o.Name] = obj;
        }
        return loadout;
    }

    /// <summary>The grenades in flight, a pool of three switched off until thrown.</summary>
    private static List<ThrownGrenade> BuildThrownGrenades(Scene scene, SceneObject rig, KitContext kit, PlayerRigOptions options, KitEffects effects)
    {
        var projectiles = new List<ThrownGrenade>();
        for (var i = 0; i < 3; i++)
        {
            var g = new SceneObject(scene, $"Grenade{i}", rig);
            g.Add(new MeshRenderer { Mesh = KitMeshes.Grenade });
            projectiles.Add(g.Add(new ThrownGrenade { Kit = kit, Ground = options.Ground, FloorY = options.Position.Y, Effects = effects }));
            g.SetActive(false);
        }
        return projectiles;
    }

    /// <summary>The line of the player's own controls along the top of the screen.</summary>
    private static SceneObject BuildControlHints(Scene scene, SceneObject fps, PlayerWeapons weapons)
    {
        var cf2 = new SceneObject(scene, "CF2_Canvas", fps);
        cf2.Add(new Canvas { SortOrder = 4 });
        var hintObj = new SceneObject(scene, "Hints", cf2);
        var hint = hintObj.Add(new UiText
        {
            Text = "",
            FontSize = 15f,
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -14f),
            Size = new Vector2(1240, 22),
            Color = new Color(235, 235, 235, 220),
        });
        // the player's own controls, for the device used last
        hintObj.Add(new BoundKeyText
        {
            Text = hint,
            Template = "{Aim}: aim · {Fire}: fire · {Scope}: scope · {Zoom}: zoom · {BreathHold}: hold breath · {Reload}: reload · {Grenade}: grenade · {PreviousWeapon}/{NextWeapon}: weapon · {Crouch}: crouch",
        });
        cf2.Add(new ControlHints { Text = hint, Weapons = weapons });
        return cf2;
    }

    /// <summary>The camera that draws the scene while the player is switched off.</summary>
    private static void BuildBackdropCamera(Scene scene, SceneObject rig, SceneObject fps, SceneObject cam)
    {
        var backdrop = new SceneObject(scene, "BackdropCamera", rig);
        var backdropCamera = backdrop.Add(new Camera { FieldOfView = CameraLook.BaseFieldOfView, Depth = -10, RedrawRate = BackdropCamera.RedrawRate });
        backdropCamera.Enabled = false;
        backdrop.Add(new BackdropCamera { Player = fps, View = cam, Camera = backdropCamera });
    }

    private static KitWeapon AddWeapon(Scene scene, SceneObject slot, string name, WeaponRow row, PlayerWeapons weapons)
    {
        var obj = new SceneObject(scene, name, slot);
        var (model, flash) = AddModel(scene, obj, row);
        return obj.Add(new KitWeapon { Row = row, Holder = weapons, Ammo = row.MagSize, Reserve = row.Reserve, ViewModel = model, MuzzleFlash = flash });
    }

    /// <summary>The model in hand under a weapon's object, and its muzzle flash (switched off; a grenade has none).</summary>
    private static (SceneObject Model, SceneObject? Flash) AddModel(Scene scene, SceneObject weaponObj, WeaponRow row)
    {
        // the model is built life-size; in hand it is drawn smaller and nearer, as a shooter sees it
        var model = new SceneObject(scene, "Model", weaponObj) { LocalScale = new Vector3(0.55f) };
        model.Add(new MeshRenderer { Mesh = KitMeshes.ViewModel(row), ViewModel = true });
        if (row.Kind == WeaponKind.Grenade) return (model, null);
        var flash = new SceneObject(scene, "Flash", model) { LocalPosition = KitMeshes.MuzzleOf(row) };
        flash.Add(new MeshRenderer { Mesh = KitMeshes.MuzzleFlash, Material = new Material { Unlit = true }, ViewModel = true });
        flash.LocalScale = new Vector3(row.Kind == WeaponKind.Sniper ? 1.6f : 1f);
        flash.SetActive(false);
        return (model, flash);
    }

    // the damage arcs: each sits near the screen's edge on its side, its box this big (the arc at 0.34-0.47 of it)
    private const float WedgeBox = 320f;
    /// <summary>
    /// Distance from the box's centre to the arc's outer rim: 0.47 × 320 is about 150. Change it
    /// together with WedgeBox or the arc texture.
    /// </summary>
    private const float WedgeArcOuter = 150f;
    private const float WedgeEdgeMargin = 10f;

    /// <summary>Where the box of the arc for eighth <paramref name="k"/> (0 ahead, clockwise) sits, from the screen's centre.</summary>
    internal static Vector2 WedgeCentre(int k)
    {
        // Each step is 45 degrees. With y running downwards, k = 0 gives (0, -1), up the screen,
        // and k = 2 gives (1, 0), to the right.
        var angle = k * MathF.PI / 4f;
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        const float halfW = 640f, halfH = 360f;
        // Distance from the centre to the screen edge along d, taking whichever side is met first.
        // Sines and cosines that should be zero come out as tiny floats, so anything below 1e-4
        // counts as never reaching that side.
        var edge = MathF.Min(MathF.Abs(d.X) > 1e-4f ? halfW / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-4f ? halfH / MathF.Abs(d.Y) : float.MaxValue);
        // Pulls the box in so the arc's rim stops 10 units from the edge. For k = 0 the edge is
        // 360 away, giving (0, -200); for k = 1 it is about 509, giving roughly (247, -247); for k
        // = 2 it is 640, giving (480, 0).
        return d * (edge - WedgeArcOuter - WedgeEdgeMargin);
    }

    // the mil reticle's reach: marks left, right and down to this many mils, up to the other
    private const int MilMarksAcross = 10;
    private const int MilMarksUp = 5;

    private static KitHud BuildHud(Scene scene, SceneObject fps, FpsPlayer player)
    {
        var canvasObj = new SceneObject(scene, "KitHud", fps);
        canvasObj.Add(new Canvas { SortOrder = 6 });
        var hud = canvasObj.Add(new KitHud { Player = player });
        var centre = new Vector2(0.5f, 0.5f);

        T Element<T>(string name, SceneObject parent, T element) where T : UiElement
        {
            var o = new SceneObject(scene, name, parent);
            return o.Add(element);
        }

        var vignette = Element("Vignette", canvasObj, new UiImage { Texture = KitTextures.Vignette, Color = new Color(255, 255, 255, 0) });
        vignette.Stretch();
        hud.Vignette = vignette;

        var scope = new SceneObject(scene, "Scope", canvasObj);
        hud.Lens = Element("Lens", scope, new UiImage { Texture = KitTextures.Scope, Size = new Vector2(KitHud.LensSize, KitHud.LensSize), AnchorMin = centre, AnchorMax = centre });
        // the mil marks, placed by the HUD for the zoom: dots each mil, a bar each fifth
        var ink = new Color(0, 0, 0, 235);
        void Mark(int mils, bool vertical, int sign)
        {
            var fifth = mils % 5 == 0;
            var size = fifth ? (vertical ? new Vector2(14, 2) : new Vector2(2, 14)) : new Vector2(4, 4);
            var image = Element($"Mil{(vertical ? 'V' : 'H')}{(sign > 0 ? '+' : '-')}{mils}", scope, new UiImage { Color = ink, Size = size, AnchorMin = centre, AnchorMax = centre });
            image.Owner.SetActive(false);
            hud.MilMarks.Add(new MilMark(image, mils, vertical, sign));
        }
        for (var k = 1; k <= MilMarksAcross; k++)
        {
            Mark(k, vertical: false, sign: -1);
            Mark(k, vertical: false, sign: 1);
            Mark(k, vertical: true, sign: 1);
            if (k <= MilMarksUp) Mark(k, vertical: true, sign: -1);
        }
        Element("Left", scope, new UiImage { Color = Black, AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.5f, 1f), OffsetMax = new Vector2(358, 0) });
        Element("Right", scope, new UiImage { Color = Black, AnchorMin = new Vector2(0.5f, 0f), AnchorMax = Vector2.One, OffsetMin = new Vector2(358, 0) });
        var readout = new Color(200, 230, 200, 230);
        hud.ZoomText = Element("Zoom", scope, new UiText { Text = "", FontSize = 30, Bold = true, Color = readout, AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, -60), Size = new Vector2(220, 40) });
        hud.RangeText = Element("Range", scope, new UiText { Text = "", FontSize = 24, Color = readout, AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, -20), Size = new Vector2(220, 32) });
        Element("BreathBack", scope, new UiImage { Color = new Color(60, 70, 60, 200), AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, 30), Size = new Vector2(170, 8) });
        hud.BreathBar = Element("Breath", scope, new UiImage { Color = new Color(160, 220, 255, 230), FillMode = FillMode.Horizontal, Fill = 1f, AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, 30), Size = new Vector2(170, 8) });
        hud.BreathText = Element("BreathLabel", scope, new UiText { Text = "", FontSize = 17, Color = new Color(200, 220, 235, 150), AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, 52), Size = new Vector2(220, 24) });
        hud.BreathText.Owner.Add(new BoundKeyText { Text = hud.BreathText, Template = "{BreathHold}: hold breath" });
        hud.ZeroText = Element("Zero", scope, new UiText { Text = "", FontSize = 24, Bold = true, Color = readout, AnchorMin = centre, AnchorMax = centre, Position = new Vector2(500, 96), Size = new Vector2(220, 32) });
        var zeroKeys = Element("ZeroKeys", hud.ZeroText.Owner, new UiText { Text = "", FontSize = 15, Color = new Color(200, 220, 235, 150), Position = new Vector2(0, 24), Size = new Vector2(220, 22) });
        zeroKeys.Owner.Add(new BoundKeyText { Text = zeroKeys, Template = "{ZeroUp}/{ZeroDown}: zero" });
        hud.ScopeWindArrow = Element("WindArrow", scope, new UiImage { Texture = KitTextures.WindArrow(0f), AnchorMin = centre, AnchorMax = centre, Position = new Vector2(420, 160), Size = new Vector2(36, 36) });
        hud.ScopeWindText = Element("Wind", scope, new UiText { Text = "", FontSize = 20, Color = readout, AnchorMin = centre, AnchorMax = centre, Position = new Vector2(520, 160), Size = new Vector2(180, 28) });
        scope.SetActive(false);
        hud.Scope = scope;

        hud.Crosshair = Element("Crosshair", canvasObj, new UiImage { Texture = KitTextures.Crosshair, Size = new Vector2(48, 48), AnchorMin = centre, AnchorMax = centre });
        for (var k = 0; k < 8; k++)
            hud.Wedges.Add(Element($"Damage{k}", canvasObj, new UiImage { Texture = KitTextures.DamageWedge(k), Size = new Vector2(WedgeBox, WedgeBox), AnchorMin = centre, AnchorMax = centre, Position = WedgeCentre(k), Color = new Color(255, 255, 255, 0) }));
        hud.HitMarker = Element("HitMarker", canvasObj, new UiImage { Texture = KitTextures.HitMarker, Size = new Vector2(44, 44), AnchorMin = centre, AnchorMax = centre, Color = new Color(255, 255, 255, 0) });
        hud.KillMarker = Element("KillMarker", canvasObj, new UiImage { Texture = KitTextures.KillMarker, Size = new Vector2(60, 60), AnchorMin = centre, AnchorMax = centre, Color = new Color(255, 255, 255, 0) });
        hud.HeadshotMarker = Element("HeadshotMarker", canvasObj, new UiImage { Texture = KitTextures.HeadshotMarker, Size = new Vector2(96, 96), AnchorMin = centre, AnchorMax = centre, Color = new Color(255, 255, 255, 0) });
        hud.Confirm = Element("Confirm", canvasObj, new UiText { Text = "", FontSize = 26, Bold = true, Color = new Color(255, 240, 200, 0), AnchorMin = centre, AnchorMax = centre, Position = KitHud.ConfirmBelowReticle, Size = new Vector2(270, 36) });

        var corner = new Vector2(1f, 1f);
        hud.GrenadeText = Element("Grenades", canvasObj, new UiText { Text = "", FontSize = 18, Align = TextAlign.Right, Color = new Color(230, 230, 230, 220), AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-150, -128), Size = new Vector2(260, 24) });
        hud.WeaponName = Element("WeaponName", canvasObj, new UiText { Text = "", FontSize = 20, Align = TextAlign.Right, Color = new Color(230, 230, 230, 230), AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-150, -100), Size = new Vector2(260, 26) });
        hud.AmmoText = Element("Ammo", canvasObj, new UiText { Text = "", FontSize = 36, Bold = true, Align = TextAlign.Right, Color = new Color(255, 255, 255, 240), AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-150, -66), Size = new Vector2(260, 42) });
        // the wind above the weapon readouts, clear of the mission's own counters at the bottom left
        hud.WindArrow = Element("WindArrow", canvasObj, new UiImage { Texture = KitTextures.WindArrow(0f), AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-36, -158), Size = new Vector2(34, 34) });
        hud.WindText = Element("Wind", canvasObj, new UiText { Text = "", FontSize = 17, Align = TextAlign.Right, Color = new Color(230, 230, 230, 220), AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-190, -158), Size = new Vector2(260, 24) });
        // shown by the HUD only while rounds fly
        foreach (var e in new UiElement[] { hud.ZeroText, hud.ScopeWindArrow, hud.ScopeWindText, hud.WindArrow, hud.WindText }) e.Owner.SetActive(false);
        hud.ReloadBar = Element("Reload", canvasObj, new UiImage { Color = new Color(255, 210, 90, 0), FillMode = FillMode.Horizontal, Fill = 0f, AnchorMin = corner, AnchorMax = corner, Position = new Vector2(-150, -38), Size = new Vector2(220, 6) });

        var bottomLeft = new Vector2(0f, 1f);

        Element("HealthLabel", canvasObj, new UiText { Text = "HEALTH", FontSize = 15, Align = TextAlign.Left, Color = new Color(220, 220, 220, 200), AnchorMin = bottomLeft, AnchorMax = bottomLeft, Position = new Vector2(160, -72), Size = new Vector2(260, 20) });
        Element("HealthBack", canvasObj, new UiImage { Color = new Color(30, 30, 30, 170), AnchorMin = bottomLeft, AnchorMax = bottomLeft, Position = new Vector2(160, -54), Size = new Vector2(260, 10) });
        hud.HealthBar = Element("Health", canvasObj, new UiImage { Color = new Color(120, 210, 110), FillMode = FillMode.Horizontal, Fill = 1f, AnchorMin = bottomLeft, AnchorMax = bottomLeft, Position = new Vector2(160, -54), Size = new Vector2(260, 10) });
        return hud;
    }

    private static BulletCamera BuildBulletCamera(Scene scene, SceneObject rig, KitContext kit)
    {
        var obj = new SceneObject(scene, "BulletCamera", rig);
        // above the player's cameras, so it draws the whole picture while it flies
        var view = obj.Add(new Camera { FieldOfView = 35f, Depth = 3, NearPlane = 0.05f, FarPlane = 2500f });
        var round = new SceneObject(scene, "Round", rig) { LocalScale = new Vector3(0.16f, 0.16f, 0.04f) };
        round.Add(new MeshRenderer { Mesh = KitMeshes.Tracer, Material = new Material { Unlit = true, Color = new Color(230, 190, 110) } });
        var trail = new SceneObject(scene, "Trail", rig);
        trail.Add(new MeshRenderer { Mesh = KitMeshes.TracerTrail, Material = new Material { Unlit = true, Transparent = true } });
        var overlay = new SceneObject(scene, "BulletCameraOverlay", rig);
        overlay.Add(new Canvas { SortOrder = 7 });
        // a dark band under the caption, so it reads over snow and bright sky as well as over dark ground
        new SceneObject(scene, "CaptionBack", overlay).Add(new UiPanel
        {
            Color = new Color(12, 14, 18, 150),
            CornerRadius = 8f,
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -40f),
            Size = new Vector2(270, 32),
        });
        var caption = new SceneObject(scene, "Caption", overlay).Add(new UiText
        {
            Text = "",
            FontSize = 20f,
            Color = new Color(245, 240, 225, 230),
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Position = new Vector2(0, -40f),
            Size = new Vector2(600, 28),
        });
        return obj.Add(new BulletCamera
        {
            Kit = kit,
            View = view,
            Round = round,
            Trail = trail,
            Caption = caption,
            Overlay = overlay,
            Mode = () => scene.Runtime is { } r ? GameSettings.Of(r).BulletCamera : BulletCameraMode.Off,
        });
    }

    /// <summary>
    /// Builds the panel switched off and returns it with both buttons, whose handlers are already
    /// bound.
    /// </summary>
    private static (SceneObject Panel, Button Restart, Button MainMenu) BuildFailurePanel(Scene scene, SceneObject rig, PlayerRigOptions options)
    {
        var panelObj = new SceneObject(scene, "FailurePanel", rig);
        panelObj.Add(new Canvas { SortOrder = 60 });
        // Makes the panel count as modal. PlayerWeapons.IsBlocked then holds while it shows, which
        // stops firing and closes the scope.
        panelObj.Add(new UiModal());
        // Supplies the default handlers for both buttons; a handler given in the options takes its
        // place.
        var actions = panelObj.Add(new FailureActions());
        var dim = new SceneObject(scene, "Dim", panelObj);
        dim.Add(new UiPanel { Color = new Color(8, 6, 6, 200), CornerRadius = 0 }).Stretch();
        var card = new SceneObject(scene, "Card", dim);
        card.Add(new UiPanel { Size = new Vector2(560, 320), Color = new Color(26, 24, 26, 240), BorderColor = new Color(170, 40, 36) });
        new SceneObject(scene, "Title", card).Add(new UiText { Text = "MISSION FAILED", FontSize = 46, Bold = true, Color = new Color(230, 70, 60), Position = new Vector2(0, -96), Size = new Vector2(520, 60) });
        new SceneObject(scene, "Text", card).Add(new UiText { Text = "You were killed in action.", FontSize = 24, Color = new Color(225, 225, 225), Position = new Vector2(0, -36), Size = new Vector2(520, 34) });
        var restartObj = new SceneObject(scene, "Restart", card);
        // The buttons are 220 wide and centred 125 either side of the middle, which leaves a gap
        // of 30 between them.
        var restart = restartObj.Add(new Button { Position = new Vector2(-125, 80), Size = new Vector2(220, 62), FocusOrder = 0 });
        restart.OnClick.Call(options.Restart ?? actions.Restart);
        new SceneObject(scene, "Label", restartObj).Add(new UiText { Text = "Restart", FontSize = 26, Bold = true, Size = new Vector2(220, 62) });
        var menuObj = new SceneObject(scene, "MainMenu", card);
        var menu = menuObj.Add(new Button { Position = new Vector2(125, 80), Size = new Vector2(220, 62), FocusOrder = 1 });
        menu.OnClick.Call(options.MainMenu ?? actions.MainMenu);
        new SceneObject(scene, "Label", menuObj).Add(new UiText { Text = "Main menu", FontSize = 26, Bold = true, Size = new Vector2(220, 62) });
        // Added once the Restart button exists, because it takes that button as the first to have
        // focus.
        panelObj.Add(new UiDialog { FirstFocus = restart, Priority = 50 });
        panelObj.SetActive(false);
        return (panelObj, restart, menu);
    }
}
