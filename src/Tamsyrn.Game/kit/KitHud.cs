using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The shooter's HUD: reticle, scope overlay with zoom, range and breath, hit markers (a hit, a kill and a
/// head-shot kill each with its own shape), the damage arcs showing where fire came from, the hurt vignette,
/// and the weapon, ammunition, grenades and health readouts. Texts change only when their value does.
/// </summary>
public sealed class KitHud : Component
{
    private const float HitTime = 0.25f;
    private const float KillTime = 0.5f;
    private const float ConfirmTime = 1.3f;
    private const float WedgeTime = 1.6f;

    /// <summary>The lens picture's side, in reference pixels, centred on the window.</summary>
    public const float LensSize = 720f;

    /// <summary>The clear circle of the lens, in reference pixels.</summary>
    public static readonly ViewCircle Lens = new(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f, LensSize * KitTextures.LensRadiusShare);

    /// <summary>Where the kill line sits without a scope: under the reticle.</summary>
    public static readonly Vector2 ConfirmBelowReticle = new(0, 78);

    /// <summary>Where it sits while the scope is up: in the black band left of the lens, never inside the picture.</summary>
    public static readonly Vector2 ConfirmBesideLens = new(-500, 40);

    private static readonly string[] s_rangeTexts = new string[2001];

    private readonly float[] _wedges = new float[8];
    private float _hit;
    private float _kill;
    private float _headshot;
    private float _confirm;
    private float _hurt;
    private int _shownAmmo = int.MinValue;
    private int _shownReserve = int.MinValue;
    private int _shownGrenades = int.MinValue;
    private int _shownRange = int.MinValue;
    private int _shownZoom = int.MinValue;
    private int _shownHp = int.MinValue;
    private WeaponRow? _shownRow;

    public UiImage? Crosshair { get; set; }
    public SceneObject? Scope { get; set; }
    public UiText? ZoomText { get; set; }
    public UiText? RangeText { get; set; }
    public UiImage? BreathBar { get; set; }
    public UiText? BreathText { get; set; }
    public UiImage? HitMarker { get; set; }
    public UiImage? KillMarker { get; set; }
    public UiImage? HeadshotMarker { get; set; }
    public UiText? Confirm { get; set; }
    public List<UiImage> Wedges { get; set; } = new();
    public UiImage? Vignette { get; set; }
    public UiText? WeaponName { get; set; }
    public UiText? AmmoText { get; set; }
    public UiImage? ReloadBar { get; set; }
    public UiText? GrenadeText { get; set; }
    public UiImage? HealthBar { get; set; }
    public FpsPlayer? Player { get; set; }

    /// <summary>Seconds left on the head-shot marker (tests and scripts read it).</summary>
    public float HeadshotMarkerTime => _headshot;

    public float KillMarkerTime => _kill;

    protected override void OnFrame()
    {
        var dt = Runtime.Clock.UnscaledDeltaTime;
        _hit = MathF.Max(0f, _hit - dt);
        _kill = MathF.Max(0f, _kill - dt);
        _headshot = MathF.Max(0f, _headshot - dt);
        _confirm = MathF.Max(0f, _confirm - dt);
        _hurt = MathF.Max(0f, _hurt - dt * 0.8f);
        for (var i = 0; i < _wedges.Length; i++) _wedges[i] = MathF.Max(0f, _wedges[i] - dt);
        Fade(HitMarker, _hit / HitTime);
        Fade(KillMarker, _kill / KillTime);
        Fade(HeadshotMarker, _headshot / KillTime * 1.2f);
        Fade(Confirm, _confirm > 0f ? MathF.Min(1f, _confirm / 0.3f) : 0f);
        Fade(Vignette, MathF.Min(1f, _hurt));
        for (var i = 0; i < Wedges.Count && i < _wedges.Length; i++) Fade(Wedges[i], MathF.Min(1f, _wedges[i] / WedgeTime * 1.6f));
    }

    /// <summary>Shows the marker of the best thing a shot did.</summary>
    public void ShowHit(HitResult result)
    {
        switch (result)
        {
            case HitResult.Hit:
                _hit = HitTime;
                break;
            case HitResult.Kill:
                _kill = KillTime;
                _confirm = ConfirmTime;
                if (Confirm is { } c) c.Text = "KILL CONFIRMED";
                break;
            case HitResult.HeadshotKill:
                _headshot = KillTime * 1.2f;
                _confirm = ConfirmTime;
                if (Confirm is { } h) h.Text = "HEAD SHOT";
                break;
        }
    }

    /// <summary>Lights the damage arc pointing from the player towards <paramref name="source"/>.</summary>
    public void ShowDamage(Vector3 source, Vector3 player, float playerYaw)
    {
        var d = source - player;
        if (d.X * d.X + d.Z * d.Z < 1e-4f) return;
        var bearing = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // headings grow clockwise seen from above (+X is to the right of +Z)
        var relative = ((bearing - playerYaw) % 360f + 360f) % 360f;
        var eighth = (int)MathF.Round(relative / 45f) % 8;
        _wedges[eighth] = WedgeTime;
    }

    /// <summary>The arc lit for each eighth (0 ahead, clockwise), for tests.</summary>
    public float WedgeTimeLeft(int eighth) => _wedges[eighth];

    public void Hurt(float share) => _hurt = MathF.Min(1.2f, _hurt + 0.4f + share * 3f);

    /// <summary>Called by the weapons after their frame.</summary>
    public void Refresh(PlayerWeapons weapons)
    {
        var weapon = weapons.CurrentWeapon;
        var row = weapon?.Row;
        var dead = Player is { IsDead: true };
        var scopeShown = row is { HasScope: true } && weapons.ScopeRaise > 0.6f && !dead;
        var sights = weapons.IsScoped && row is { HasScope: false };
        if (Scope is { } scope && scope.ActiveSelf != scopeShown) scope.SetActive(scopeShown);
        // while the lens is up the black around it hides the rest of the view: the world is drawn only inside it
        if (weapons.Look?.Camera is { } view)
        {
            ViewCircle? seen = scopeShown ? Lens : null;
            if (view.VisibleCircle != seen) view.VisibleCircle = seen;
        }
        if (Crosshair is { } cross)
        {
            // every weapon without a scope keeps a reticle, aimed down its sights too (the pistol has no other)
            var show = !scopeShown && !dead && row is not null;
            var alpha = show ? sights ? (byte)255 : (byte)230 : (byte)0;
            if (cross.Color.A != alpha) cross.Color = cross.Color.WithAlpha(alpha);
        }
        if (Confirm is { } line)
        {
            var spot = scopeShown ? ConfirmBesideLens : ConfirmBelowReticle;
            if (line.Position != spot) line.Position = spot;
        }
        // over the scope only the counts, health, ammunition and zoom show
        if (WeaponName is { } name)
        {
            var alpha = scopeShown ? (byte)0 : (byte)230;
            if (name.Color.A != alpha) name.Color = name.Color.WithAlpha(alpha);
        }
        if (scopeShown && row is not null)
        {
            var zoom = (int)MathF.Round(weapons.Zoom * 10f);
            if (zoom != _shownZoom && ZoomText is { } zt)
            {
                _shownZoom = zoom;
                zt.Text = (zoom / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "×";
            }
            var range = weapons.Range < 0f ? -1 : Math.Min(2000, (int)MathF.Round(weapons.Range));
            if (range != _shownRange && RangeText is { } rt)
            {
                _shownRange = range;
                rt.Text = range < 0 ? "– m" : RangeLabel(range);
            }
            if (BreathBar is { } bar) bar.Fill = weapons.Breath;
            if (BreathText is { } bt) bt.Color = bt.Color.WithAlpha(weapons.IsHoldingBreath ? (byte)255 : (byte)150);
        }
        if (row != _shownRow && WeaponName is { } wn)
        {
            _shownRow = row;
            wn.Text = row?.Name ?? "";
        }
        var ammo = weapon?.Ammo ?? 0;
        var reserve = weapon?.Reserve ?? 0;
        if ((ammo != _shownAmmo || reserve != _shownReserve) && AmmoText is { } at)
        {
            _shownAmmo = ammo;
            _shownReserve = reserve;
            at.Text = row is null ? ""
                : row.Kind == WeaponKind.Grenade ? ammo.ToString(CultureInfo.InvariantCulture)
                : reserve < 0 ? $"{ammo} / ∞" : $"{ammo} / {reserve}";
        }
        if (ReloadBar is { } rb)
        {
            var p = weapon?.ReloadProgress ?? 0f;
            rb.Fill = p;
            rb.Color = rb.Color.WithAlpha(p > 0f ? (byte)220 : (byte)0);
        }
        var grenades = weapons.Grenade?.Ammo ?? 0;
        if (grenades != _shownGrenades && GrenadeText is { } gt)
        {
            _shownGrenades = grenades;
            gt.Text = "Grenades " + Math.Max(0, grenades).ToString(CultureInfo.InvariantCulture);
        }
        var hp = Player?.HitPoints ?? 0;
        if (hp != _shownHp && HealthBar is { } hb)
        {
            _shownHp = hp;
            hb.Fill = hp / (float)FpsPlayer.MaxHitPoints;
            hb.Color = hp < 60 ? new Color(220, 60, 50) : new Color(120, 210, 110);
        }
    }

    private static string RangeLabel(int metres)
    {
        var cached = s_rangeTexts[metres];
        if (cached is not null) return cached;
        return s_rangeTexts[metres] = metres.ToString(CultureInfo.InvariantCulture) + " m";
    }

    private static void Fade(UiElement? element, float alpha)
    {
        if (element is null) return;
        var a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        if (element.Color.A != a) element.Color = element.Color.WithAlpha(a);
    }
}
