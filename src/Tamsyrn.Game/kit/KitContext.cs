using System.Numerics;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// What the kit's components of one scene share: the weapon in hand, the look and aim switches, the counts, the
/// player and the living enemies, and the noises they hear. The player rig's builder makes one and hands it to
/// the kit's components; the scene's builder hands the same one to the enemies and to whatever else needs it,
/// and subscribes to its events.
/// </summary>
public sealed class KitContext
{
    public const int NoiseMemory = 8;
    public const float SpeedOfSound = 343f;

    private readonly NoiseEvent[] _noises = new NoiseEvent[NoiseMemory];
    private KitWeapon? _inHand;

    public KitContext() => Wind.GustSource = () => Ballistics == BallisticsMode.Expert;

    /// <summary>An enemy died, and how (raised once per death, after the counts and before <see cref="EnemyDied"/>).</summary>
    public event Action<KillReport>? Killed;

    /// <summary>An enemy died (raised once per death, after the counts).</summary>
    public event Action? EnemyDied;

    /// <summary>An enemy died of a hit on the head (raised after <see cref="EnemyDied"/>).</summary>
    public event Action? HeadShot;

    /// <summary>The weapon in the player's hand, or null.</summary>
    public KitWeapon? WeaponInHand => _inHand is { IsAlive: true } w ? w : null;

    /// <summary>The camera follows look input.</summary>
    public bool LookEnabled { get; set; } = true;

    /// <summary>Weapon sway is applied.</summary>
    public bool SwayEnabled { get; set; } = true;

    /// <summary>Iron-sight and scope camera handling is on: with it off the scope cannot be raised (and closes).</summary>
    public bool AimEnabled { get; set; } = true;

    private BallisticsMode? _ballistics;

    /// <summary>
    /// How rounds fly in this scene: what <see cref="BallisticsSource"/> says (the player's setting, read at each
    /// shot), arcade hit-scan without one; setting it fixes the mode for this scene.
    /// </summary>
    public BallisticsMode Ballistics
    {
        get => _ballistics ?? BallisticsSource?.Invoke() ?? BallisticsMode.Arcade;
        set => _ballistics = value;
    }

    /// <summary>Where the mode comes from while none was set on the context.</summary>
    public Func<BallisticsMode>? BallisticsSource { get; set; }

    /// <summary>Rounds fly as bullets (marksman and expert).</summary>
    public bool FliesBullets => Ballistics != BallisticsMode.Arcade;

    /// <summary>The scene's wind (strength, direction and gusts); calm until a scene or script sets it.</summary>
    public KitWind Wind { get; } = new();

    /// <summary>The scope's zero in metres (100 to 1,000 in 100 m steps); each scene starts at 100 m.</summary>
    public int Zero { get; private set; } = RangeCard.MinZero;

    /// <summary>The rounds in flight (flown bullets), when the scene's player has them.</summary>
    public KitBullets? Bullets { get; internal set; }

    /// <summary>What the kit counted in this scene.</summary>
    public KitStats Stats { get; } = new();

    /// <summary>Set once <see cref="CeaseFire"/> ran: enemies never fire again in this scene and nothing hurts the player.</summary>
    public bool IsCeaseFire { get; private set; }

    /// <summary>The player while its object is active.</summary>
    public FpsPlayer? Player { get; internal set; }

    /// <summary>The player's round that made the latest kill, and whether on the head (null: no kill by a round yet, or a kill by other means since).</summary>
    public (KitShot Shot, bool Head)? LastKillShot { get; private set; }

    /// <summary>The round whose hit is being dealt, while it is.</summary>
    internal KitShot? Striking { get; set; }

    /// <summary>Enemies switched on, dead or alive.</summary>
    internal List<Soldier> Soldiers { get; } = new();

    /// <summary>Serial number of the latest noise (0: none yet).</summary>
    internal int NoiseSerial { get; private set; }

    /// <summary>
    /// The surviving enemies stop shooting for good and nothing hurts the player any more, nor does a failure panel
    /// open (a won mission cannot turn into a death).
    /// </summary>
    public void CeaseFire() => IsCeaseFire = true;

    /// <summary>Sets the scope's zero; false (and no change) for a value that is not one of its steps.</summary>
    public bool SetZero(int metres)
    {
        if (!RangeCard.IsZero(metres)) return false;
        Zero = metres;
        return true;
    }

    /// <summary>One zero step further (+1) or nearer (−1), held at the ends.</summary>
    public void StepZero(int direction) =>
        Zero = Math.Clamp(Zero + Math.Sign(direction) * RangeCard.ZeroStep, RangeCard.MinZero, RangeCard.MaxZero);

    internal void TakeInHand(KitWeapon weapon) => _inHand = weapon;

    internal void PutAway(KitWeapon weapon)
    {
        if (_inHand == weapon) _inHand = null;
    }

    internal void ReportDeath(bool byHeadHit, in HitInfo hit)
    {
        Stats.Kills++;
        if (byHeadHit) Stats.Headshots++;
        if (hit.Distance > Stats.LongestKill) Stats.LongestKill = hit.Distance;
        LastKillShot = Striking is { } shot ? (shot, byHeadHit) : null;
        Killed?.Invoke(new KillReport(byHeadHit, hit.Distance, hit.Source, hit.Weapon));
        EnemyDied?.Invoke();
        if (byHeadHit) HeadShot?.Invoke();
    }

    /// <summary>
    /// A shot or a blast at <paramref name="position"/>. Enemies hear it when the sound reaches them (at the speed
    /// of sound, checked on their next look round), so a shot costs nothing per enemy when it is fired.
    /// </summary>
    internal void Noise(Vector3 position, float loudness, double time)
    {
        NoiseSerial++;
        _noises[NoiseSerial % NoiseMemory] = new NoiseEvent(position, loudness, time);
    }

    /// <summary>The noise with serial <paramref name="serial"/> (only the last few are kept).</summary>
    internal bool TryNoise(int serial, out NoiseEvent noise)
    {
        noise = default;
        if (serial <= 0 || serial > NoiseSerial || serial <= NoiseSerial - NoiseMemory) return false;
        noise = _noises[serial % NoiseMemory];
        return true;
    }
}

internal readonly record struct NoiseEvent(Vector3 Position, float Loudness, double Time);
