/*
 * Builds the player rig and the enemies as trees of scene objects, and holds the components that
 * run them frame by frame. PlayerRig returns the objects other code has to wire up, with
 * FPS_Player still inactive; Enemy returns one soldier with separate body and head colliders. On a
 * fire press StandInLook calls the current KitWeapon, which is StandInRifle once that has been
 * enabled. The rifle casts a ray from the main camera and passes a hit to the StandInSoldier above
 * the struck collider, whose Kill ends its walk and reports the death.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Physics;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Scenes.Areas;

// Stand-ins for the shooter kit's player rig and enemies, built against the kit's surface only. Everything the
// missions need from the kit goes through KitRig and StandIns.Enemy, so the kit's own rig and enemy factory
// replace them in one place.

/// <summary>The objects of the player rig that the mission scene wires into its components.</summary>
internal sealed record KitRig(
    SceneObject Root, SceneObject FpsPlayer, SceneObject PlayerCam, SceneObject MainCamera, SceneObject PlayerCam2,
    SceneObject Weapon, IReadOnlyDictionary<string, SceneObject> LoadoutObjects, SceneObject ThrowGrenade, SceneObject Cf2Canvas);

internal static class StandIns
{
    /// <summary>
    /// PlayerRig makes an inactive child of Weapon for each name and uses the same name as its key
    /// in LoadoutObjects.
    /// </summary>
    public static readonly string[] LoadoutNames =
        ["Weapon2_1", "Weapon2_2", "Weapon3_1", "Weapon3_2", "Weapon4_1", "Weapon4_2", "Weapon5_1", "Weapon5_2",
         "Weapon6_1", "Weapon6_2", "Weapon7_1", "Weapon7_2", "Weapon8_1", "Weapon9_1", "Weapon10_1"];

    public static KitRig PlayerRig(Scene scene)
    {
        var root = scene.Create("Player");
        var fps = new SceneObject(scene, "FPS_Player", root);
        // Left inactive for the caller to switch on. CF2_Canvas hangs from the root instead, so
        // this switch does not cover it.
        fps.SetActive(false);
        fps.Add(new FpsPlayer());
        var cam = new SceneObject(scene, "PlayerCam", fps) { LocalPosition = new Vector3(0f, 1.7f, 0f) };
        cam.Add(new CameraLook());
        var main = new SceneObject(scene, "MainCamera", cam);
        main.Add(new Camera { FieldOfView = 60f, Depth = 0 });
        main.Add(new RayCast_Scr());
        var second = new SceneObject(scene, "PlayerCam2", cam);
        // Drawn after the main camera and clearing only depth, so the view model lands on top of
        // the finished world picture and walls close by cannot cut into it. Scope zoom leaves this
        // camera at 50 degrees, because StandInLook changes only the main one.
        second.Add(new Camera { FieldOfView = 50f, Depth = 1, ViewModelOnly = true, Clear = CameraClear.DepthOnly });
        var weapon = new SceneObject(scene, "Weapon", cam);
        weapon.Add(new PlayerWeapons { FirstWeaponIndex = 3 });
        var loadout = new Dictionary<string, SceneObject>();
        foreach (var name in LoadoutNames)
        {
            var o = new SceneObject(scene, name, weapon);
            o.SetActive(false);
            loadout[name] = o;
        }
        var rifle = new SceneObject(scene, "Rifle", weapon) { LocalPosition = new Vector3(0.2f, -0.24f, 0.55f), LocalScale = new Vector3(0.55f) };
        // Aiming from the main camera makes shots follow the centre of the view, not the offset
        // barrel.
        rifle.Add(new StandInRifle { Aim = main });
        rifle.Add(new MeshRenderer { Mesh = RifleMesh(scene), ViewModel = true });
        var grenade = new SceneObject(scene, "ThrowGrenade", weapon);
        grenade.Add(new KitWeapon());
        fps.Add(new StandInLook { Cam = cam, Main = main });

        var sight = UiParts.Canvas(scene, "Sight_Canvas", 2, fps);
        UiParts.Image(sight, "Crosshair", Vector2.Zero, new Vector2(28, 28), new Color(240, 240, 240, 220), "crosshair");
        var scope = UiParts.Group(sight, "Scope");
        scope.SetActive(false);
        // The look component was added before the overlay existed, so the reference is filled in
        // here.
        fps.Get<StandInLook>()!.ScopeOverlay = scope;
        var black = new Color(0, 0, 0, 255);
        // Each bar is 360 wide and centred 460 from the middle, so it covers 280 to 640 and leaves
        // a window 560 wide, the length of LineH.
        UiParts.Image(scope, "Left", new Vector2(-460, 0), new Vector2(360, 720), black);
        UiParts.Image(scope, "Right", new Vector2(460, 0), new Vector2(360, 720), black);
        UiParts.Image(scope, "LineH", Vector2.Zero, new Vector2(560, 2), new Color(10, 10, 10, 230));
        UiParts.Image(scope, "LineV", Vector2.Zero, new Vector2(2, 720), new Color(10, 10, 10, 230));

        var cf2 = UiParts.Canvas(scene, "CF2_Canvas", 1, root);
        UiParts.Panel(cf2, "Strip", new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(1010, 26), new Color(10, 12, 16, 150), hits: false, radius: 6f);
        UiParts.Text(cf2, "Keys", "Right mouse: scope   Wheel: zoom   Left mouse: fire   G: grenade   H: health pack   F: auto-fire   Esc: pause",
            new Vector2(0, -16), new Vector2(1200, 24), 17f, new Color(230, 232, 236, 190), anchor: new Vector2(0.5f, 1f));
        return new KitRig(root, fps, cam, main, second, weapon, loadout, grenade, cf2);
    }

    /// <summary>One enemy at its place (world coordinates), walking its route if it has one.</summary>
    public static SceneObject Enemy(Scene scene, SceneObject parent, string area, string kind, Vector3 at, float heading, IReadOnlyList<Vector3> route, string name)
    {
        // The place is written as a local position, so it equals a world position only while the
        // parent sits unrotated and unscaled at the origin. The route is walked in the same local
        // space.
        var obj = new SceneObject(scene, name, parent) { Layer = RayCast_Scr.TargetLayer, Tag = "enemy", LocalPosition = at, LocalEulerAngles = new Vector3(0f, heading, 0f) };
        obj.Add(new MeshRenderer { Mesh = SoldierMesh(scene, area, kind) });
        obj.Add(new CapsuleCollider { Radius = 0.38f, Height = 1.55f, Center = new Vector3(0f, 0.8f, 0f) });
        // A child with its own tag lets the rifle tell a head hit from a body hit. The sphere
        // spans heights 1.53 to 1.87, around the head box of the mesh.
        var head = new SceneObject(scene, "Head", obj) { Layer = RayCast_Scr.TargetLayer, Tag = "head" };
        head.Add(new SphereCollider { Radius = 0.17f, Center = new Vector3(0f, 1.7f, 0f) });
        obj.Add(new StandInSoldier { Route = route.ToList() });
        return obj;
    }

    /// <summary>
    /// Cached per area and kind, so anything else that changes the shape or colours must also go
    /// into the key. Only "heavy" (wider torso, longer gun) and "spotter" (red headgear) look
    /// different; other kinds share the plain figure.
    /// </summary>
    public static Mesh SoldierMesh(Scene scene, string area, string kind) =>
        scene.Runtime!.Resources.GetOrCreate($"env:soldier:{area}:{kind}", () =>
        {
            var cloth = area switch
            {
                "desert" => new Color(170, 142, 98),
                "harbour" => new Color(58, 66, 78),
                "snow" => new Color(214, 218, 224),
                _ => new Color(78, 90, 56),
            };
            var dark = cloth.Scale(0.7f);
            var b = new MeshBuilder();
            // Legs run from height 0 to 0.9, which puts the mesh origin at the feet; the gun
            // points along +Z, the direction the walking code treats as heading 0.
            b.Box(new Vector3(-0.13f, 0.45f, 0f), new Vector3(0.2f, 0.9f, 0.24f), dark);
            b.Box(new Vector3(0.13f, 0.45f, 0f), new Vector3(0.2f, 0.9f, 0.24f), dark);
            b.Box(new Vector3(0f, 1.2f, 0f), new Vector3(kind == "heavy" ? 0.6f : 0.5f, 0.62f, 0.3f), cloth);
            b.Box(new Vector3(-0.32f, 1.18f, 0.12f), new Vector3(0.13f, 0.55f, 0.14f), cloth, 0f);
            b.Box(new Vector3(0.32f, 1.18f, 0.12f), new Vector3(0.13f, 0.55f, 0.14f), cloth, 0f);
            b.Box(new Vector3(0f, 1.68f, 0f), new Vector3(0.24f, 0.28f, 0.26f), new Color(196, 156, 124));
            b.Box(new Vector3(0f, 1.85f, 0f), new Vector3(0.3f, 0.12f, 0.32f), kind == "spotter" ? new Color(150, 40, 36) : dark);
            b.Box(new Vector3(0.18f, 1.2f, 0.42f), new Vector3(0.07f, 0.09f, kind == "heavy" ? 1.0f : 0.8f), new Color(40, 40, 42));
            return b.Build($"env:soldier:{area}:{kind}");
        });

    private static Mesh RifleMesh(Scene scene) =>
        scene.Runtime!.Resources.GetOrCreate("env:standin-rifle", () =>
        {
            var b = new MeshBuilder();
            b.Box(new Vector3(0f, 0f, 0.1f), new Vector3(0.06f, 0.09f, 0.9f), new Color(44, 46, 50));
            b.Box(new Vector3(0f, 0.08f, 0.05f), new Vector3(0.07f, 0.07f, 0.32f), new Color(30, 32, 34));
            b.Box(new Vector3(0f, -0.06f, -0.25f), new Vector3(0.07f, 0.14f, 0.3f), new Color(96, 70, 48));
            return b.Build("env:standin-rifle");
        });
}

/// <summary>Stand-in for the kit's player look: mouse and stick look while the look switch is on, scope on the scope action.</summary>
public sealed class StandInLook : Component
{
    public SceneObject? Cam;
    public SceneObject? Main;
    public SceneObject? ScopeOverlay;

    private float _yaw;
    private float _pitch;
    /// <summary>
    /// Kept when the scope is lowered, so the next use starts at the last zoom.
    /// </summary>
    private float _zoom = 8f;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        var scoped = KitSwitches.AimEnabled && input.IsDown(GameAction.Scope);
        var camera = Main?.Get<Camera>();
        if (scoped) _zoom = Math.Clamp(_zoom + input.ZoomSteps, 2f, 16f);
        // Zoom divides the 60 degree view: 8 gives 7.5 degrees, and the limits 2 and 16 give 30
        // and 3.75.
        var fov = scoped ? 60f / _zoom : 60f;
        if (camera is not null) camera.FieldOfView = fov;
        ScopeOverlay?.SetActive(scoped);
        if (KitSwitches.LookEnabled)
        {
            // Turning slows with the view angle, so at zoom 8 the same mouse travel turns the
            // camera an eighth as far.
            var scale = fov / 60f;
            _yaw += input.Look.X * scale;
            _pitch = Math.Clamp(_pitch - input.Look.Y * scale, -80f, 80f);
        }
        // Written every frame, even with look switched off, so a rotation set on Cam from
        // elsewhere is overwritten.
        if (Cam is not null) Cam.LocalEulerAngles = new Vector3(_pitch, _yaw, 0f);
        if (input.WasPressed(GameAction.Fire)) KitWeapon.Current?.Fire();
    }
}

/// <summary>Stand-in for the kit's rifle: one hitscan shot a second along the aim.</summary>
public sealed class StandInRifle : KitWeapon
{
    public SceneObject? Aim;
    public float SecondsBetweenShots = 1f;

    private double _readyAt;

    protected override void OnEnabled()
    {
        MakeCurrent(this);
        // Runs at each enabling, so switching the rifle off and on refills it.
        Ammo = 30;
    }

    protected override void OnDisabled() => ClearCurrent(this);

    public override void Fire()
    {
        var now = Runtime.Clock.ScaledSeconds;
        // Checked before anything changes, so a refused shot costs no ammo and does not restart
        // the wait.
        if (now < _readyAt || Ammo <= 0 || Aim is null) return;
        _readyAt = now + SecondsBetweenShots;
        Ammo--;
        Shots++;
        Runtime.Audio.PlayOneShot("rifle_shot", Aim.Position);
        // The ray tests all layers so that scenery in front of an enemy stops the shot. A miss has
        // already used its round.
        if (!Runtime.Physics.Raycast(Aim.Position, Aim.Forward, 3000f, PhysicsWorld.AllLayers, out var hit)) return;
        hit.Object.GetInParents<StandInSoldier>()?.Kill(hit.Object.Tag == "head");
    }

    /// <summary>Shots fired since the scene started.</summary>
    public int Shots { get; private set; }
}

/// <summary>Stand-in for the kit's enemy: walks its route, falls when killed and reports the death once.</summary>
public sealed class StandInSoldier : Component
{
    public List<Vector3> Route = new();
    public float Speed = 1.3f;

    /// <summary>
    /// Index of the waypoint being walked to; starting at 1 takes the first point as the place
    /// where the soldier already stands.
    /// </summary>
    private int _next = 1;
    private int _step = 1;
    private float _fall;

    public bool Dead { get; private set; }

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (Dead)
        {
            // At 180 degrees a second the fall takes half a second, then the body stays as it
            // lies.
            if (_fall >= 90f) return;
            _fall = MathF.Min(90f, _fall + dt * 180f);
            var e = Owner.LocalEulerAngles;
            Owner.LocalEulerAngles = new Vector3(-_fall, e.Y, 0f);
            return;
        }
        // A route of one point or none means standing still; the index below needs at least two
        // points.
        if (Route.Count < 2) return;
        var target = Route[_next];
        var pos = Owner.LocalPosition;
        var to = target - pos;
        // Arrival is judged on the ground plane, so a height difference cannot keep a waypoint
        // from being reached.
        var flat = new Vector2(to.X, to.Z);
        if (flat.Length() < 0.2f)
        {
            // Turns round at either end instead of looping: with three points the targets run 1,
            // 2, 1, 0, 1.
            if (_next + _step < 0 || _next + _step >= Route.Count) _step = -_step;
            _next += _step;
            return;
        }
        // Capped at the remaining ground distance so a long frame cannot overshoot. The direction
        // keeps its vertical part, so height changes in a straight line towards the waypoint.
        var move = MathF.Min(flat.Length(), Speed * dt);
        var dir = Vector3.Normalize(to);
        Owner.LocalPosition = pos + dir * move;
        Owner.LocalEulerAngles = new Vector3(0f, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0f);
    }

    /// <summary>Kills the enemy (once): the kill tally counts it, and a head shot shows the head-shot panel.</summary>
    public void Kill(bool head)
    {
        // Keeps a second hit from counting the same enemy twice.
        if (Dead) return;
        Dead = true;
        var colliders = new List<Collider>();
        Owner.GetAllInChildren(colliders);
        // Includes the head's collider on the child object, so later shots pass through the
        // falling body.
        foreach (var c in colliders) c.Enabled = false;
        if (head) ClosePanel.Instance?.Headshot();
        KillDataBase.Instance?.OnceKill();
    }
}
