using System.Numerics;
using System.Reflection;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

/// <summary>
/// Screenshots of the world's look through the real host, in one window run: every weapon in hand on the firing
/// range, a soldier standing at 50, 150 and 300 m seen through the scope, and one mission of each area unscoped and
/// scoped. The same steps run on any build of the game, so two builds' pictures can be laid side by side.
/// </summary>
internal static class LookShots
{
    private sealed record Step(string? Shot, int Frames, Action<Runtime, MemoryPreferenceStore>? Act = null);

    public static int Run(string folder, string prefix)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var steps = new List<Step>();
        // every weapon in hand: (Select_Gun, slot); rifles are numbered 1 to 10, the pack weapons by their shop number
        (string Name, int Select, int Slot)[] hands =
        [
            ("M1911", 0, 0), ("ShortGun", 1, 1), ("Grenade", 1, 2), ("MP5", 2, 6), ("AK47", 3, 6), ("M4", 4, 6), ("Sniper", 5, 6),
            ("rifle01", 1, 3), ("rifle02", 2, 4), ("rifle03", 3, 4), ("rifle04", 4, 5), ("rifle05", 5, 5), ("rifle06", 6, 5),
            ("rifle07", 7, 5), ("rifle08", 8, 7), ("rifle09", 9, 7), ("rifle10", 10, 7),
        ];
        foreach (var (name, select, slot) in hands)
        {
            var pack = slot is 1 or 6;
            steps.Add(new Step(null, 40, (rt, prefs) => { Carry(prefs, select, pack); rt.Scenes.Load("FiringRange"); }));
            steps.Add(new Step(null, 50, (rt, _) => Weapons(rt)?.Select(slot)));
            steps.Add(new Step($"{prefix}_hand_{name}.png", 2));
        }
        // a soldier in the open at three distances, through the last rifle's scope: at the 4x it opens at, then at its full zoom
        foreach (var metres in new[] { 50, 150, 300 })
        {
            steps.Add(new Step(null, 40, (rt, prefs) => { Carry(prefs, 10, pack: false); rt.Scenes.Load("FiringRange"); }));
            steps.Add(new Step(null, 30, (rt, _) => PlaceSoldier(rt, metres)));
            steps.Add(new Step(null, 30, (rt, _) => AimAtSoldier(rt)));
            steps.Add(new Step($"{prefix}_soldier_{metres}m.png", 2));
            steps.Add(new Step(null, 10, (rt, _) => FullZoom(rt)));
            steps.Add(new Step($"{prefix}_soldier_{metres}m_zoomed.png", 2));
        }
        // the poses side by side, seen from the side: at ease, aiming, in cover, hit, falling
        steps.Add(new Step(null, 40, (rt, prefs) => { Carry(prefs, 1, pack: false); rt.Scenes.Load("FiringRange"); }));
        steps.Add(new Step(null, 20, (rt, _) => PoseSheet(rt)));
        steps.Add(new Step($"{prefix}_soldier_poses.png", 2));
        // one mission of each area, unscoped and scoped
        foreach (var (area, mission) in new[] { ("forest", 5), ("desert", 12), ("harbour", 22), ("snow", 30), ("mission36", 36) })
        {
            steps.Add(new Step(null, 30, (rt, prefs) => { prefs.SetInt("CLevel", mission); Carry(prefs, 1, pack: false); rt.Scenes.Load("Environment"); }));
            steps.Add(new Step(null, 60, (rt, _) => { foreach (var b in rt.Ui.ButtonsBoundTo(nameof(MissionScript), nameof(MissionScript.Objective_Continue), null)) b.Press(); }));
            steps.Add(new Step($"{prefix}_area_{area}.png", 2));
            steps.Add(new Step(null, 30, (rt, _) => AimAtEnemy(rt)));
            steps.Add(new Step($"{prefix}_area_{area}_scoped.png", 2));
        }

        var data = Directory.CreateTempSubdirectory("tamsyrn-look-").FullName;
        using var log = new Log { ToStandardError = false };
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("tutorial", 1);
        prefs.SetInt("WB", 1);
        int index = 0, wait = 0;
        var saving = false;
        var options = FrameClock.Options(data) with
        {
            Unattended = true,
            BeforeFrame = (host, rt) =>
            {
                // a screenshot draws a frame of its own, which comes through here too
                if (saving || wait-- > 0) return;
                if (index >= steps.Count) return;
                var step = steps[index++];
                step.Act?.Invoke(rt, prefs);
                if (step.Shot is { } shot)
                {
                    saving = true;
                    host.SaveScreenshot(rt, Path.Combine(folder, shot));
                    saving = false;
                }
                wait = step.Frames;
            },
            FrameLimit = steps.Sum(s => s.Frames + 1) * 2 + 60,
        };
        var code = RaylibHost.Run(options, log, services => new Runtime(prefs, GameApp.CreateRegistry(), services, 1, log), "FiringRange", Console.Error);
        Directory.Delete(data, recursive: true);
        Console.WriteLine($"saved {steps.Count(s => s.Shot is not null)} pictures in {folder}");
        return code;
    }

    /// <summary>
    /// Makes the weapon of <paramref name="select"/> the one carried and in hand: owned and chosen on the rifle page
    /// (rifles) or in the pack shop (pack weapons), and under the older single choice ("Select_Gun") too, so the same
    /// steps equip the same weapon on builds from before the two choices.
    /// </summary>
    private static void Carry(MemoryPreferenceStore prefs, int select, bool pack)
    {
        prefs.SetInt("Select_Gun", select);
        if (pack)
        {
            var weapon = WeaponTable.Default.PackWeapons.First(w => w.Select == select);
            prefs.SetInt("UnlockCar" + weapon.Number, 1);
            prefs.SetInt("Select_Pack", select);
            prefs.SetInt("Select_Hand", 1);
        }
        else
        {
            prefs.SetInt("Sniper" + select, 1);
            prefs.SetInt("Select", select - 1);
            prefs.SetInt("Select_Hand", 0);
        }
    }

    /// <summary>Turns the scope in hand to its rifle's highest zoom, as a player's zoom steps would.</summary>
    private static void FullZoom(Runtime rt)
    {
        if (Weapons(rt) is not { CurrentWeapon.Row: { HasScope: true } row } weapons) return;
        typeof(PlayerWeapons).GetField("_zoom", BindingFlags.NonPublic | BindingFlags.Instance)?.SetValue(weapons, row.Zoom);
    }

    private static PlayerWeapons? Weapons(Runtime rt) => rt.FindAll<PlayerWeapons>().FirstOrDefault(w => w.Owner.ActiveInHierarchy);

    private static CameraLook? Look(Runtime rt) => rt.FindAll<CameraLook>().FirstOrDefault(l => l.Owner.ActiveInHierarchy);

    /// <summary>Stands the range's first soldier, held still, on open ground <paramref name="metres"/> ahead of the player.</summary>
    private static void PlaceSoldier(Runtime rt, int metres)
    {
        var look = Look(rt);
        var soldiers = rt.FindAll<Soldier>().Where(s => s.Owner.ActiveInHierarchy).ToList();
        if (look is null || soldiers.Count == 0) return;
        var eye = look.Owner.Position;
        var ahead = look.Owner.Forward with { Y = 0 };
        ahead = Vector3.Normalize(ahead);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        var spot = eye + ahead * metres + side * 6f;
        spot.Y = rt.Physics.Raycast(spot with { Y = eye.Y + 200f }, -Vector3.UnitY, 500f, -1, out var hit) ? hit.Point.Y : 0f;
        var s = soldiers[0];
        s.Enabled = false;
        s.Owner.Position = spot;
        var toPlayer = eye - spot;
        s.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toPlayer.X, toPlayer.Z));
        foreach (var other in soldiers.Skip(1)) other.Owner.SetActive(false);
    }

    /// <summary>Five of the range's soldiers in a row 14 m ahead, held still in the five poses, facing to the right.</summary>
    private static void PoseSheet(Runtime rt)
    {
        var look = Look(rt);
        var soldiers = rt.FindAll<Soldier>().Where(s => s.Owner.ActiveInHierarchy).Take(5).ToList();
        if (look is null || soldiers.Count < 5) return;
        var eye = look.Owner.Position;
        var ahead = Vector3.Normalize(look.Owner.Forward with { Y = 0 });
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead));
        // arms pitch, crouched, body lean
        (float Arms, bool Crouch, float Lean)[] poses = [(38f, false, 0f), (-4f, false, 0f), (-46f, true, 0f), (-14f, false, -14f), (60f, false, 55f)];
        for (var i = 0; i < 5; i++)
        {
            var s = soldiers[i];
            s.Enabled = false;
            var spot = eye + ahead * 14f + side * ((i - 2) * 1.8f);
            spot.Y = rt.Physics.Raycast(spot with { Y = eye.Y + 50f }, -Vector3.UnitY, 200f, -1, out var hit) ? hit.Point.Y : 0f;
            s.Owner.Position = spot;
            s.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(side.X, side.Z));
            var (arms, crouch, lean) = poses[i];
            if (s.Arms is { } a) a.LocalEulerAngles = new Vector3(arms, 0f, 0f);
            if (s.Pivot is { } p)
            {
                p.LocalEulerAngles = new Vector3(lean, 0f, 0f);
                p.LocalPosition = new Vector3(0f, crouch ? -Soldier.CrouchDrop : 0f, 0f);
            }
            if (s.LegLeft is { } l) l.LocalEulerAngles = new Vector3(crouch ? -80f : 0f, 0f, 0f);
            if (s.LegRight is { } r) r.LocalEulerAngles = new Vector3(crouch ? -15f : 0f, 0f, 0f);
        }
        foreach (var other in rt.FindAll<Soldier>().Skip(5)) other.Owner.SetActive(false);
        look.LookAt(eye + ahead * 14f + new Vector3(0, -0.6f, 0));
    }

    private static void AimAtSoldier(Runtime rt)
    {
        var s = rt.FindAll<Soldier>().FirstOrDefault(s => s.Owner.ActiveInHierarchy);
        var look = Look(rt);
        if (s is null || look is null) return;
        look.LookAt(s.Owner.Position + new Vector3(0, 1.1f, 0));
        look.Weapons?.ScopeInstantly();
        look.LookAt(s.Owner.Position + new Vector3(0, 1.1f, 0));
    }

    private static void AimAtEnemy(Runtime rt)
    {
        var s = rt.FindAll<Soldier>().FirstOrDefault(s => s.Owner.ActiveInHierarchy && s.IsLiving);
        var look = Look(rt);
        if (s is null || look is null) return;
        look.LookAt(s.CenterOfMass);
        look.Weapons?.ScopeInstantly();
        look.LookAt(s.CenterOfMass);
    }
}
