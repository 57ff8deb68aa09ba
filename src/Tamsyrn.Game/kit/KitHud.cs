using System.Globalization;
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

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
    public static readonly ViewCircle LensCircle = new(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f, LensSize * KitTextures.LensRadiusShare);

    /// <summary>Where the kill line sits without a scope: under the reticle.</summary>
    public static readonly Vector2 ConfirmBelowReticle = new(0, 78);

    /// <summary>Where it sits while the scope is up: in the black band left of the lens, never inside the picture.</summary>
    public static readonly Vector2 ConfirmBesideLens = new(-500, 40);

    // made up front, all 2,001 of them: a lased range moves across many values as the aim sweeps
    private static readonly string[] RangeTexts = MakeRangeTexts();

    // each readout's texts are made once per value: a shot, a reload or a gust shows a text made before
    private static readonly TextsByValue<int> ZoomTexts = new(zoom => (zoom / 10f).ToString("0.0", CultureInfo.InvariantCulture) + "×");
    private static readonly TextsByValue<(int Ammo, int Reserve)> AmmoTexts = new(a => a.Reserve < 0
        ? a.Ammo.ToString(CultureInfo.InvariantCulture) + " / ∞"
        : a.Ammo.ToString(CultureInfo.InvariantCulture) + " / " + a.Reserve.ToString(CultureInfo.InvariantCulture));
    private static readonly TextsByValue<int> CountTexts = new(n => n.ToString(CultureInfo.InvariantCulture));
    private static readonly TextsByValue<int> GrenadeTexts = new(n => "Grenades " + n.ToString(CultureInfo.InvariantCulture));
    private static readonly TextsByValue<int> ZeroTexts = new(m => "ZERO " + m.ToString(CultureInfo.InvariantCulture) + " m");
    private static readonly TextsByValue<int> WindTexts = new(kmh => "WIND " + kmh.ToString(CultureInfo.InvariantCulture) + " km/h");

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
    private int _shownZero = int.MinValue;
    private int _shownWind = int.MinValue;
    private int _shownWindStep = int.MinValue;
    private bool? _shownFlying;
    private float _shownFov = float.NaN;
    private float _shownUiScale = float.NaN;

    public UiImage? Crosshair { get; set; }
    public SceneObject? Scope { get; set; }

    /// <summary>The lens: the plain-crosshair picture with the mil marks over it while rounds fly, the mil-dot one in arcade.</summary>
    public UiImage? Lens { get; set; }

    /// <summary>The scope's zero ("ZERO 300 m") and wind readouts, shown while rounds fly.</summary>
    public UiText? ZeroText { get; set; }
    public UiText? ScopeWindText { get; set; }
    public UiImage? ScopeWindArrow { get; set; }

    /// <summary>The HUD's wind arrow and strength (where the wind blows, seen from where the player looks), while rounds fly.</summary>
    public UiImage? WindArrow { get; set; }
    public UiText? WindText { get; set; }

    /// <summary>The mil reticle's marks, laid out for the field of view in use.</summary>
    public List<MilMark> MilMarks { get; set; } = new();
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

    /// <summary>
    /// While the lens is up the world is drawn only inside it (the black around the lens hides the rest, and the
    /// window there is left black); with the lens down the world fills the window again.
    /// </summary>
    internal static void ShowThroughLens(Camera? view, bool through)
    {
        if (view is null) return;
        ViewCircle? seen = through ? LensCircle : null;
        if (view.VisibleCircle != seen) view.VisibleCircle = seen;
    }

    /// <summary>Called by the weapons after their frame.</summary>
    public void Refresh(PlayerWeapons weapons)
    {
        var weapon = weapons.CurrentWeapon;
        var row = weapon?.Row;
        var dead = Player is { IsDead: true };
        var scopeShown = row is { HasScope: true } && weapons.ScopeRaise > 0.6f && !dead;
        var sights = weapons.IsScoped && row is { HasScope: false };
        if (Scope is { } scope && scope.ActiveSelf != scopeShown) scope.SetActive(scopeShown);
        ShowThroughLens(weapons.Look?.Camera, scopeShown);
        RefreshBallistics(weapons, scopeShown && row is not null);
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
                zt.Text = ZoomTexts[zoom];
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
                : row.Kind == WeaponKind.Grenade ? CountTexts[ammo]
                : AmmoTexts[(ammo, Math.Max(-1, reserve))];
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
            gt.Text = GrenadeTexts[Math.Max(0, grenades)];
        }
        var hp = Player?.HitPoints ?? 0;
        if (hp != _shownHp && HealthBar is { } hb)
        {
            _shownHp = hp;
            hb.Fill = hp / (float)FpsPlayer.MaxHitPoints;
            hb.Color = hp < 60 ? new Color(220, 60, 50) : new Color(120, 210, 110);
        }
    }

    /// <summary>The zero, the wind and the mil marks: shown only while rounds fly (marksman, expert).</summary>
    private void RefreshBallistics(PlayerWeapons weapons, bool scopeShown)
    {
        var kit = weapons.Kit;
        var flying = kit.FliesBullets;
        if (_shownFlying != flying)
        {
            _shownFlying = flying;
            if (Lens is { } lens) lens.Texture = flying ? KitTextures.ScopeLines : KitTextures.Scope;
            foreach (var e in new UiElement?[] { ZeroText, ScopeWindText, ScopeWindArrow, WindArrow, WindText })
                if (e is not null) e.Owner.SetActive(flying);
            foreach (var m in MilMarks) m.Image.Owner.SetActive(flying);
            _shownFov = float.NaN;
        }
        if (RangeText is { } rt)
        {
            // expert reads the range by the reticle alone
            var show = kit.Ballistics != BallisticsMode.Expert;
            if (rt.Owner.ActiveSelf != show) rt.Owner.SetActive(show);
        }
        if (!flying) return;
        if (kit.Zero != _shownZero && ZeroText is { } zt)
        {
            _shownZero = kit.Zero;
            zt.Text = ZeroTexts[kit.Zero];
        }
        var now = Runtime.Clock.ScaledSeconds;
        var kmh = (int)MathF.Round(kit.Wind.KmhAt(now));
        if (kmh != _shownWind)
        {
            _shownWind = kmh;
            var text = WindTexts[kmh];
            if (ScopeWindText is { } sw) sw.Text = text;
            if (WindText is { } wt) wt.Text = text;
        }
        // the arrow shows where the wind blows as seen from the view: up is away from the player
        var relative = kit.Wind.TowardsYaw(now) - (weapons.Look?.Yaw ?? 0f);
        var step = (int)MathF.Round(relative / (360f / KitTextures.WindArrowSteps));
        step = ((step % KitTextures.WindArrowSteps) + KitTextures.WindArrowSteps) % KitTextures.WindArrowSteps;
        if (step != _shownWindStep)
        {
            _shownWindStep = step;
            var arrow = KitTextures.WindArrow(step * 360f / KitTextures.WindArrowSteps);
            if (ScopeWindArrow is { } sa) sa.Texture = arrow;
            if (WindArrow is { } wa) wa.Texture = arrow;
        }
        if (WindArrow is { } hudArrow)
        {
            // through the scope the lens band shows the wind instead
            var a = kmh > 0 && !scopeShown ? (byte)230 : (byte)0;
            if (hudArrow.Color.A != a) hudArrow.Color = hudArrow.Color.WithAlpha(a);
        }
        if (WindText is { } hudWind)
        {
            var a = scopeShown ? (byte)0 : (byte)220;
            if (hudWind.Color.A != a) hudWind.Color = hudWind.Color.WithAlpha(a);
        }
        if (ScopeWindArrow is { } scopeArrow)
        {
            var a = kmh > 0 ? (byte)230 : (byte)0;
            if (scopeArrow.Color.A != a) scopeArrow.Color = scopeArrow.Color.WithAlpha(a);
        }
        if (!scopeShown || weapons.Look?.Camera is not { } camera) return;
        var uiScale = Runtime.Services.Settings.Current.UiScalePercent / 100f;
        if (camera.FieldOfView == _shownFov && uiScale == _shownUiScale) return;
        _shownFov = camera.FieldOfView;
        _shownUiScale = uiScale;
        foreach (var mark in MilMarks)
        {
            var offset = MilReticle.Offset(mark.Mils, camera.FieldOfView, uiScale);
            var inside = offset <= MilReticle.LensReach;
            mark.Image.Position = mark.Vertical ? new Vector2(0f, offset * mark.Sign) : new Vector2(offset * mark.Sign, 0f);
            var a = inside ? (byte)235 : (byte)0;
            if (mark.Image.Color.A != a) mark.Image.Color = mark.Image.Color.WithAlpha(a);
        }
    }

    private static string RangeLabel(int metres) => RangeTexts[metres];

    private static string[] MakeRangeTexts()
    {
        var texts = new string[2001];
        for (var m = 0; m < texts.Length; m++) texts[m] = m.ToString(CultureInfo.InvariantCulture) + " m";
        return texts;
    }

    private static void Fade(UiElement? element, float alpha)
    {
        if (element is null) return;
        var a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        if (element.Color.A != a) element.Color = element.Color.WithAlpha(a);
    }
}

/// <summary>One mark of the mil reticle: <see cref="Mils"/> milliradians from the centre, on the vertical or horizontal line, on the side of <see cref="Sign"/> (+1 right or down).</summary>
public readonly record struct MilMark(UiImage Image, int Mils, bool Vertical, int Sign);

/// <summary>Where the mil reticle's marks sit, so that each lies exactly its angle off the sight line whatever the zoom.</summary>
public static class MilReticle
{
    /// <summary>Canvas units from the centre beyond which a mark falls outside the lens.</summary>
    public const float LensReach = 340f;

    /// <summary>
    /// Canvas units from the screen's centre of a point <paramref name="mils"/> milliradians off the sight line, for a
    /// camera of vertical field of view <paramref name="fovDegrees"/>: the picture's half height (360 units at a UI
    /// scale of 1) is tan(fov / 2).
    /// </summary>
    public static float Offset(int mils, float fovDegrees, float uiScale = 1f)
    {
        var halfTan = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
        return UiSystem.ReferenceHeight * 0.5f * MathF.Tan(mils * 0.001f) / halfTan / MathF.Max(0.1f, uiScale);
    }
}
