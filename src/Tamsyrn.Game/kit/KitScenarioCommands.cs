/*
 * Script words that let a scenario drive and check the running game: some act on the player or
 * enemies, the others compare live state with an expected value. Each command checks its arguments
 * in `Validate` and does its work in `Execute`; both return null on success and a message for the
 * script's reader on failure. `Execute` indexes and parses its arguments without checking them
 * again, so it depends on `Validate` having passed. The commands keep no state between calls: each
 * run looks up the scene's objects afresh, mostly through `KitScript`. The expectations first
 * refuse to run until the context has started, while the actions report a missing target instead.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Scenarios;

namespace Tamsyrn.Game.Kit;

/// <summary>What the kit's script commands share: finding the player and the enemies of the running scene.</summary>
internal static class KitScript
{
    /// <summary>Active enemies still standing, in scene order.</summary>
    public static List<Soldier> LivingEnemies(ScenarioContext ctx)
    {
        // A new list is built on each call, so callers may kill soldiers while walking it without
        // disturbing a live scene query. With no scene loaded the result is empty, not null.
        var list = new List<Soldier>();
        foreach (var s in ctx.Runtime.Scene?.FindAll<Soldier>() ?? [])
            if (s.IsLiving && s.Owner.ActiveInHierarchy) list.Add(s);
        return list;
    }

    /// <summary>The kit of the running scene's player, or null in a scene without one.</summary>
    public static KitContext? Kit(ScenarioContext ctx) => Weapons(ctx)?.Kit;

    /// <summary>The player weapons of the running scene: the active ones, else the first (a player not yet switched on).</summary>
    public static PlayerWeapons? Weapons(ScenarioContext ctx) =>
        Active<PlayerWeapons>(ctx) ?? ctx.Runtime.Scene?.FindAll<PlayerWeapons>().FirstOrDefault();

    /// <summary>Null when <paramref name="id"/> names a weapon of the table, else the complaint.</summary>
    public static string? WeaponId(string id) =>
        WeaponTable.Default.Find(id) is null ? $"no weapon \"{id}\" in the weapon table ({string.Join(", ", WeaponTable.Default.Weapons.Select(w => w.Id))})" : null;

    /// <summary>
    /// Returns the first match whose owner and parents are all switched on, or null. Callers that
    /// can also use an inactive component, such as `Weapons` and `expect hp`, add their own
    /// fallback.
    /// </summary>
    public static T? Active<T>(ScenarioContext ctx) where T : Component
    {
        foreach (var c in ctx.Runtime.FindAll<T>())
            if (c.Owner.ActiveInHierarchy) return c;
        return null;
    }

    /// <summary>"N" or "all": the enemies to act on, or an error.</summary>
    public static (List<Soldier>? Enemies, string? Error) Pick(ScenarioContext ctx, string count)
    {
        // Exactly one half of the returned pair is non-null, which callers rely on. "all" accepts
        // an empty list, so killing all of nobody succeeds, whereas a number must be covered in
        // full: with 4 living, "6" is an error and nobody is killed, while "3" takes the first
        // three.
        var living = LivingEnemies(ctx);
        if (count == "all") return (living, null);
        var n = ScenarioArgs.ParseInt(count);
        if (n > living.Count) return (null, $"expected {n} living enemies to kill, saw {living.Count}");
        return (living.GetRange(0, n), null);
    }
}

/// <summary>The scenario word <c>aim</c>, described by <see cref="Word"/>.</summary>
public sealed class KitAimCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "aim enemy N [head] | aim Type.field[INDEX] [head]",
        "Turns the player's view onto the N-th active living enemy (0-based, scene order) or onto the named object, at its torso (or head), and raises the scope at once if the weapon has one (it stays up until the scope button is used). Sway and recoil pick up again on the next frame, as they would for a player.",
        "aim RangeCounter.Targets[9]");

    public IReadOnlyList<string> Name { get; } = ["aim"];
    public bool IsExpectation => false;

    /// <summary>
    /// A trailing "head" is set aside before the forms are told apart by length: `enemy 2 head`
    /// leaves two words and takes the enemy form, `RangeCounter.Targets[9] head` leaves one and is
    /// checked as a member path. A lone `head` leaves none and gets the usage text.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        var rest = args.Count > 0 && args[^1] == "head" ? args.Count - 1 : args.Count;
        if (rest == 2 && args[0] == "enemy") return ScenarioArgs.Count(args[1]);
        return rest == 1 ? context.ValidateMember(args[0], allowIndex: true) : "usage: aim enemy N [head] | aim Type.field[INDEX] [head]";
    }

    /// <summary>
    /// Works in two stages: first resolve the target to a world point, then turn the active camera
    /// onto it. Every failure returns before the camera is touched, so a failed aim leaves the view
    /// as it was.
    /// </summary>
    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var head = args[^1] == "head";
        Vector3 point;
        if (args[0] == "enemy")
        {
            // The index counts only those still living at this moment, so numbers shift as enemies
            // fall: once enemy 0 dies, the former enemy 1 answers to 0. With 3 living, 0 to 2 are
            // valid.
            var n = ScenarioArgs.ParseInt(args[1]);
            var living = KitScript.LivingEnemies(context);
            if (n >= living.Count) return $"expected a living enemy {n}, saw {living.Count} living";
            point = head ? living[n].HeadPosition : living[n].CenterOfMass;
        }
        else
        {
            var (value, error) = context.Value(args[0]);
            if (error is not null) return error;
            // A member may hold the object itself or a component on it; both lead to the scene
            // object. Anything else, including null, becomes the error below, which shows the
            // value found.
            var obj = value switch
            {
                SceneObject o => o,
                Component c => c.Owner,
                _ => null,
            };
            if (obj is null) return $"expected {args[0]} to be an object, saw {value ?? "null"}";
            point = AimPoint(obj, head);
        }
        var look = KitScript.Active<CameraLook>(context);
        if (look is null) return "expected an active player camera, saw none";
        // The view is aimed both before and after the scope goes up, so the last thing to set its
        // direction is the aim itself, with the scope already raised. A camera without weapons is
        // still aimed.
        look.LookAt(point);
        look.Weapons?.ScopeInstantly();
        look.LookAt(point);
        return null;
    }

    private static Vector3 AimPoint(SceneObject obj, bool head)
    {
        // A soldier is looked for upwards first, so naming a body part finds the soldier it
        // belongs to, and then downwards, for an object that contains one. Its own aim points take
        // precedence over the hitboxes below.
        var soldier = obj.GetInParents<Soldier>() ?? obj.GetInChildren<Soldier>();
        if (soldier is not null) return head ? soldier.HeadPosition : soldier.CenterOfMass;
        var boxes = new List<EnemyHitbox>();
        obj.GetAllInChildren(boxes, includeInactive: false);
        foreach (var box in boxes)
        {
            // Keeps head boxes when the head is wanted and every other part when it is not. The
            // first match with a collider wins.
            if ((box.Part == BodyPart.Head) != head) continue;
            var collider = box.Owner.Get<Engine.Physics.Collider>();
            // The collider's centre is in its owner's local space, so the world matrix carries it
            // to where the box now stands, including rotation and scale.
            if (collider is not null) return Vector3.Transform(collider.Center, box.Owner.WorldMatrix);
        }
        // Without a matching hitbox the aim falls back to the object's own position, even if a
        // head was asked for.
        return obj.Position;
    }
}

/// <summary>The scenario word <c>fire</c>, described by <see cref="Word"/>.</summary>
public sealed class KitFireCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "fire",
        "The player pulls the trigger of the weapon in hand once (refused shots fire nothing).",
        "fire");

    public IReadOnlyList<string> Name { get; } = ["fire"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 0 ? null : "usage: fire";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var weapon = KitScript.Kit(context)?.WeaponInHand;
        if (weapon is null) return "expected a weapon in the player's hand, saw none";
        // Press and release happen in the same call, so the trigger is not left held for later
        // frames. The command succeeds even when the weapon refuses the shot; use `expect shots`
        // to check that one was fired.
        weapon.PullTrigger(pressed: true);
        weapon.ReleaseTrigger();
        return null;
    }
}

/// <summary>The scenario word <c>kill</c>, described by <see cref="Word"/>.</summary>
public sealed class KitKillCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "kill N|all",
        "The kit kills that many active living enemies (scene order) with body hits, in one frame.",
        "kill 6");

    public IReadOnlyList<string> Name { get; } = ["kill"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count != 1 ? "usage: kill N|all" : args[0] == "all" ? null : ScenarioArgs.Count(args[0]);

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) => Kill(args[0], context, head: false);

    /// <summary>
    /// Shared with `headshot`, which differs only in the flag passed on to each soldier. The whole
    /// group is picked before the first kill, so deaths along the way do not change who is chosen.
    /// </summary>
    internal static string? Kill(string count, ScenarioContext context, bool head)
    {
        var (enemies, error) = KitScript.Pick(context, count);
        if (error is not null) return error;
        foreach (var s in enemies!) s.Kill(head);
        return null;
    }
}

/// <summary>The scenario word <c>headshot</c>, described by <see cref="Word"/>.</summary>
public sealed class KitHeadshotCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "headshot N|all",
        "As `kill`, with hits on the head.",
        "headshot all");

    public IReadOnlyList<string> Name { get; } = ["headshot"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count != 1 ? "usage: headshot N|all" : args[0] == "all" ? null : ScenarioArgs.Count(args[0]);

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context) => KitKillCommand.Kill(args[0], context, head: true);
}

/// <summary>The scenario word <c>hurt</c>, described by <see cref="Word"/>.</summary>
public sealed class KitHurtCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "hurt N",
        "The player takes N hit points of damage through the kit's damage path.",
        "hurt 120");

    public IReadOnlyList<string> Name { get; } = ["hurt"];
    public bool IsExpectation => false;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 1 ? ScenarioArgs.Count(args[0]) : "usage: hurt N";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        // Only an active player can be hurt; unlike `expect hp`, there is no fallback to one that
        // is switched off.
        var player = KitScript.Active<FpsPlayer>(context);
        if (player is null) return "expected an active player, saw none";
        player.TakeDamage(ScenarioArgs.ParseInt(args[0]));
        return null;
    }
}

/// <summary>The scenario word <c>expect alive</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectAliveCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect alive N",
        "Active living enemies.",
        "expect alive 6");

    public IReadOnlyList<string> Name { get; } = ["expect", "alive"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 1 ? ScenarioArgs.Count(args[0]) : "usage: expect alive N";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var want = ScenarioArgs.ParseInt(args[0]);
        var saw = KitScript.LivingEnemies(context).Count;
        return saw == want ? null : $"expected {want} living enemies, saw {saw}";
    }
}

/// <summary>The scenario word <c>expect hp</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectHpCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect hp X",
        "The player's hit points.",
        "expect hp 80");

    public IReadOnlyList<string> Name { get; } = ["expect", "hp"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) => args.Count == 1 ? ScenarioArgs.Number(args[0]) : "usage: expect hp X";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        // Falls back to an inactive player, so hit points can still be read when the player object
        // is switched off.
        var player = KitScript.Active<FpsPlayer>(context) ?? context.Runtime.FindAll<FpsPlayer>().FirstOrDefault();
        if (player is null) return "expected a player, saw none";
        var want = ScenarioArgs.ParseDouble(args[0]);
        // Compared with a small tolerance because hit points may carry rounding error: 80.00005
        // passes for `expect hp 80`, 80.001 does not.
        return Math.Abs(player.HitPoints - want) < 1e-4 ? null : $"expected hp {args[0]}, saw {player.HitPoints}";
    }
}

/// <summary>The scenario word <c>expect shots</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectShotsCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect shots N | expect shots between LO HI",
        "Shots the player fired since the last swap.",
        "expect shots 1");

    public IReadOnlyList<string> Name { get; } = ["expect", "shots"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count == 1) return ScenarioArgs.Count(args[0]);
        // Reports the first bound that fails its check; the second is looked at only when the
        // first is good.
        if (args.Count == 3 && args[0] == "between") return ScenarioArgs.Count(args[1]) ?? ScenarioArgs.Count(args[2]);
        return "usage: expect shots N | expect shots between LO HI";
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        // A scene without a player's kit counts as zero shots, so `expect shots 0` passes there
        // instead of reporting a missing player.
        var shots = KitScript.Kit(context)?.Stats.Shots ?? 0;
        if (args.Count == 1)
        {
            var want = ScenarioArgs.ParseInt(args[0]);
            return shots == want ? null : $"expected {want} shots, saw {shots}";
        }
        var lo = ScenarioArgs.ParseInt(args[1]);
        var hi = ScenarioArgs.ParseInt(args[2]);
        // Both ends are included: `between 2 4` accepts 2, 3 and 4.
        return shots >= lo && shots <= hi ? null : $"expected between {lo} and {hi} shots, saw {shots}";
    }
}

/// <summary>The scenario word <c>expect weapon</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectWeaponCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect weapon NAME",
        "The weapon in the player's hand in the running mission or range, by its id in the weapon table (`ShortGun`, `AK_Classic`…); before play begins, the one play will begin with.",
        "expect weapon Upgraded_AWM2");

    public IReadOnlyList<string> Name { get; } = ["expect", "weapon"];
    public bool IsExpectation => true;

    /// <summary>
    /// The id is checked against the weapon table at validation, so a misspelt name is reported as
    /// unknown there, not later as a mismatch.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count != 1 ? "usage: expect weapon NAME" : KitScript.WeaponId(args[0]);

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var weapons = KitScript.Weapons(context);
        if (weapons is null) return "expected a player with weapons, saw none";
        // The weapon in hand wins, and the starting weapon stands in only while there is none. If
        // neither exists, or it has no table row, the id is null and the message says "nothing".
        var saw = (weapons.CurrentWeapon ?? weapons.WeaponAtStart)?.Row?.Id;
        return saw == args[0] ? null : $"expected the {args[0]} in hand, saw {saw ?? "nothing"}";
    }
}

/// <summary>The scenario word <c>expect carried</c>, described by <see cref="Word"/>.</summary>
public sealed class KitExpectCarriedCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect carried NAME [no]",
        "The player has the weapon (weapon table id) in this mission or range, in hand or a switch away; with `no`, the player does not have it.",
        "expect carried M1911");

    public IReadOnlyList<string> Name { get; } = ["expect", "carried"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count is < 1 or > 2 || (args.Count == 2 && args[1] != "no") ? "usage: expect carried NAME [no]" : KitScript.WeaponId(args[0]);

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var weapons = KitScript.Weapons(context);
        if (weapons is null) return "expected a player with weapons, saw none";
        // A grenade weapon with no ammo left does not count as carried; other weapons count
        // whatever their ammo.
        var carried = weapons.Carried().Where(w => w is not GrenadeWeapon { Ammo: <= 0 }).Select(w => w.Row?.Id).ToList();
        var want = args.Count == 1;
        // One comparison serves both forms. For `M1911 no`, `want` is false, so the check passes
        // when the list lacks M1911 and fails when it holds it.
        if (carried.Contains(args[0]) == want) return null;
        return $"expected the {args[0]} {(want ? "carried" : "not carried")}, saw {string.Join(", ", carried)}";
    }
}
