using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Settings;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The player's weapons, in the kit's weapon order: a list of slots, each holding the first switched-on weapon
/// object under it. <see cref="FirstWeaponIndex"/> is the slot in hand when play begins (read on the first frame,
/// so it may be set before or after the loadout objects are switched on). Also runs the scope (zoom steps,
/// breath hold, sway), recoil, the weapon in hand and the HUD.
/// </summary>
/// <remarks>
/// The scope closes, and normal sensitivity returns, on death, on a weapon switch, on a reload, while a modal
/// panel shows (pause, objective, reward screen, the failure panel…) and while time stands still.
/// </remarks>
public sealed class PlayerWeapons : Component
{
    public const float RaiseSeconds = 0.45f;
    public const float ScopeRaiseSeconds = 0.22f;
    public const float BreathHoldSeconds = 5f;
    public const float BreathRecoverSeconds = 3f;
    public const float OutOfBreathSeconds = 2.5f;

    private static readonly float[] ZoomSteps = [2f, 3f, 4f, 6f, 8f, 10f, 12f, 14f, 16f];

    private KitWeapon?[] _inSlot = [];
    private int _slot = -1;
    private bool _started;
    private bool _scopeWanted;
    private bool _scopeLatched;
    private bool _scriptHold;
    private float _scopeRaise;
    private float _zoom = 4f;
    private float _breath = 1f;
    private bool _holding;
    private double _outOfBreathUntil;
    private float _kick;
    private float _bob;
    private float _switchDip;
    private SoldierOutline _outlined;
    private float _range = -1f;

    /// <summary>Position in the kit's weapon order of the weapon in hand when play begins.</summary>
    public int FirstWeaponIndex { get; set; }

    /// <summary>The kit's weapon order: slot objects, each holding weapon objects (the first switched-on one counts).</summary>
    public List<SceneObject> Slots { get; set; } = new();

    /// <summary>What the kit shares in this scene: the weapon in hand, the switches, the counts.</summary>
    public required KitContext Kit { get; init; }

    public FpsPlayer? Player { get; set; }
    public CameraLook? Look { get; set; }
    public KitHud? Hud { get; set; }
    public KitEffects? Effects { get; set; }
    public GrenadeWeapon? Grenade { get; set; }

    public KitWeapon? CurrentWeapon => _slot >= 0 && _slot < _inSlot.Length ? _inSlot[_slot] : null;

    /// <summary>The scope (or the sights) is up or coming up.</summary>
    public bool IsScoped => _scopeWanted;

    /// <summary>The scope is fully up.</summary>
    public bool IsScopeReady => _scopeWanted && _scopeRaise >= 1f;

    /// <summary>0 (down) to 1 (up).</summary>
    public float ScopeRaise => _scopeRaise;

    /// <summary>Magnification of the scope now.</summary>
    public float Zoom => _zoom;

    /// <summary>0 (empty) to 1 (full): how long the breath can still be held.</summary>
    public float Breath => _breath;

    public bool IsHoldingBreath => _holding;

    /// <summary>Distance to what the reticle rests on while scoped, or −1.</summary>
    public float Range => _range;

    /// <summary>Play is stopped: a modal panel shows or time stands still.</summary>
    public bool IsBlocked => Runtime.Clock.TimeScale <= 0f || Runtime.Ui.ModalShowing;

    /// <summary>The player can use his weapons now.</summary>
    public bool CanAct => IsActiveAndEnabled && Player is not { IsDead: true } && !IsBlocked;

    protected override void OnFirstFrame() => Begin();

    protected override void OnEnabled()
    {
        if (_started) RaiseCurrent(RaiseSeconds);
    }

    protected override void OnFrame()
    {
        if (!_started) return;
        var input = Runtime.Input;
        var weapon = CurrentWeapon;
        if (!CanAct)
        {
            CloseScope();
            _holding = false;
            if (weapon is not null && input.WasReleased(GameAction.Fire)) weapon.ReleaseTrigger();
            return;
        }

        if (input.WasPressed(GameAction.NextWeapon)) Cycle(1);
        else if (input.WasPressed(GameAction.PreviousWeapon)) Cycle(-1);
        for (var i = 0; i < _inSlot.Length && i < 9; i++)
            if (input.KeyWentDown(Digits[i])) Select(i);
        weapon = CurrentWeapon;
        if (weapon?.Row is not { } row) return;

        if (input.WasPressed(GameAction.Reload)) weapon.Reload();
        if (input.WasPressed(GameAction.Grenade) && Grenade is { } grenade && grenade != weapon) grenade.ThrowOffHand();

        UpdateScope(input, weapon, row);
        UpdateBreath(input);
        if (Kit.FliesBullets)
        {
            if (input.WasPressed(GameAction.ZeroUp)) Kit.StepZero(1);
            else if (input.WasPressed(GameAction.ZeroDown)) Kit.StepZero(-1);
        }

        if (row.Automatic ? input.IsDown(GameAction.Fire) : input.WasPressed(GameAction.Fire))
            weapon.PullTrigger(pressed: input.WasPressed(GameAction.Fire));
        if (input.WasReleased(GameAction.Fire)) weapon.ReleaseTrigger();
    }

    protected override void OnLateFrame()
    {
        if (!_started) return;
        var dt = Runtime.Clock.DeltaTime;
        var raiseTarget = _scopeWanted ? 1f : 0f;
        var step = dt / ScopeRaiseSeconds;
        _scopeRaise = _scopeRaise < raiseTarget ? MathF.Min(raiseTarget, _scopeRaise + step) : MathF.Max(raiseTarget, _scopeRaise - step * 1.5f);
        var row = CurrentWeapon?.Row;
        ApplySway(row);
        ApplyFieldOfView(row);
        ApplyViewModel(row, dt);
        UpdateScopeTarget(row);
        Runtime.WantsCursorCaptured = CanAct;
        Hud?.Refresh(this);
    }

    protected override void OnDisabled()
    {
        CloseScope();
        _scopeRaise = 0f;
        _holding = false;
        ApplyFieldOfView(null);
        KitHud.ShowThroughLens(Look?.Camera, through: false);
        _outlined.Clear();
        Runtime.WantsCursorCaptured = false;
    }

    /// <summary>Puts slot <paramref name="slot"/> in hand (nothing happens for an empty slot).</summary>
    public bool Select(int slot)
    {
        if (!_started) Begin();
        Refresh();
        if (slot < 0 || slot >= _inSlot.Length || _inSlot[slot] is null || slot == _slot) return false;
        CurrentWeapon?.Holster();
        CloseScope();
        _slot = slot;
        RaiseCurrent(RaiseSeconds);
        return true;
    }

    /// <summary>The weapon play begins with (the first weapon index's, else the first carried), whether or not play has begun.</summary>
    public KitWeapon? WeaponAtStart
    {
        get
        {
            Refresh();
            var first = FirstWeaponIndex;
            if (first >= 0 && first < _inSlot.Length && _inSlot[first] is { } w) return w;
            return _inSlot.FirstOrDefault(s => s is not null);
        }
    }

    /// <summary>The weapons the player carries, in the kit's weapon order (empty slots skipped).</summary>
    public List<KitWeapon> Carried()
    {
        Refresh();
        var list = new List<KitWeapon>();
        foreach (var w in _inSlot)
            if (w is not null) list.Add(w);
        return list;
    }

    /// <summary>Closes the scope (or lowers the sights); normal sensitivity returns. A held scope button must be let go and pressed again.</summary>
    public void CloseScope()
    {
        if (_scopeWanted) _scopeLatched = true;
        _scopeWanted = false;
        _scriptHold = false;
        _holding = false;
    }

    /// <summary>
    /// Raises the scope fully at once (scripts, tests); it stays up until the scope button is used or something
    /// closes it.
    /// </summary>
    public void ScopeInstantly()
    {
        if (CurrentWeapon?.Row is not { Zoom: > 1f } || !Kit.AimEnabled) return;
        _scopeWanted = true;
        _scriptHold = true;
        _scopeLatched = false;
        _scopeRaise = 1f;
        // the sway of a raised scope from now on, so an aim taken after this allows for it
        ApplySway(CurrentWeapon.Row);
        ApplyFieldOfView(CurrentWeapon.Row);
    }

    /// <summary>How wide a round spreads now, in degrees.</summary>
    public float SpreadDegrees(WeaponRow row)
    {
        var miss = 1f - row.Accuracy;
        float cone;
        if (_scopeWanted && _scopeRaise >= KitFeel.Spread.ScopeRaisedAt) cone = row.HasScope ? miss * KitFeel.Spread.ScopedPerMiss : miss * KitFeel.Spread.SightsPerMiss;
        else cone = miss * KitFeel.Spread.HipPerMiss + KitFeel.Spread.HipBase;
        var move = Player?.MoveAmount ?? 0f;
        cone *= 1f + KitFeel.Spread.MovingGain * move;
        if (Player is { IsCrouched: true }) cone *= KitFeel.Spread.Crouched;
        return cone;
    }

    internal void Shot(KitWeapon weapon)
    {
        var row = weapon.Row!;
        var r = Runtime.Random;
        // through a strong scope the kick is kept to part of the view, so the shot can be seen to land
        var scale = _scopeWanted ? Math.Clamp(6f / MathF.Max(1f, _zoom), 0.3f, 1f) : 0.7f;
        Look?.AddRecoil(row.Recoil * scale, (r.Value() - 0.5f) * row.Recoil * 0.3f);
        _kick = MathF.Min(1f, _kick + 0.6f);
        if (row.HasScope && row.Kind == WeaponKind.Sniper) Effects?.Shell(this);
    }

    internal void Thrown(GrenadeWeapon grenade) => _kick = MathF.Min(1f, _kick + 0.4f);

    internal void ShowHit(HitResult result)
    {
        if (result == HitResult.None) return;
        Runtime.Audio.PlayOneShot(Sounds.Hit, Owner.Position, volume: result >= HitResult.Kill ? 1f : 0.7f);
        Hud?.ShowHit(result);
    }

    internal void ReloadStarted(KitWeapon weapon)
    {
        // the scope comes back by itself after a reload if the button is still held
        if (weapon == CurrentWeapon) _scopeWanted = false;
    }

    internal void ReloadFinished(KitWeapon weapon) { }

    internal void PlayerDied()
    {
        CloseScope();
        CurrentWeapon?.Holster();
        _outlined.Clear();
    }

    private static readonly string[] Digits = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private void Begin()
    {
        if (_started) return;
        _started = true;
        Refresh();
        foreach (var pouch in Owner.Scene.FindAll<AmmoPouch>())
            if (pouch.Owner.ActiveInHierarchy && IsUnder(pouch.Owner)) pouch.Apply();
        var first = FirstWeaponIndex;
        if (first < 0 || first >= _inSlot.Length || _inSlot[first] is null)
        {
            first = -1;
            for (var i = 0; i < _inSlot.Length; i++)
                if (_inSlot[i] is not null) { first = i; break; }
        }
        _slot = first;
        foreach (var w in _inSlot)
            w?.ViewModel.SetActive(false);
        RaiseCurrent(RaiseSeconds);
        var zoomRow = CurrentWeapon?.Row;
        if (zoomRow is { HasScope: true }) _zoom = MathF.Min(zoomRow.Zoom, 4f);
    }

    private bool IsUnder(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == Owner) return true;
        foreach (var slot in Slots)
            for (var o = obj; o is not null; o = o.Parent)
                if (o == slot) return true;
        return false;
    }

    private void Refresh()
    {
        if (_inSlot.Length != Slots.Count) _inSlot = new KitWeapon?[Slots.Count];
        for (var i = 0; i < Slots.Count; i++) _inSlot[i] = WeaponOf(Slots[i]);
    }

    private static KitWeapon? WeaponOf(SceneObject slot)
    {
        if (!slot.ActiveSelf || slot.IsDestroyed) return null;
        var own = slot.Get<KitWeapon>();
        if (own is not null) return own;
        var children = slot.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            var w = c.Get<KitWeapon>();
            if (w is not null) return w;
        }
        return null;
    }

    private void RaiseCurrent(float seconds)
    {
        var weapon = CurrentWeapon;
        if (weapon is null) return;
        foreach (var w in _inSlot)
            if (w is not null && w != weapon) w.ViewModel.SetActive(false);
        weapon.ViewModel.SetActive(true);
        weapon.Raise(seconds);
        _switchDip = 1f;
        if (weapon.Row is { HasScope: true } row) _zoom = Math.Clamp(_zoom, MinZoom(row), row.Zoom);
    }

    private void Cycle(int direction)
    {
        Refresh();
        if (_inSlot.Length == 0) return;
        var i = _slot;
        for (var n = 0; n < _inSlot.Length; n++)
        {
            i = ((i + direction) % _inSlot.Length + _inSlot.Length) % _inSlot.Length;
            // a slot with nothing in it is passed by: no weapon, or a grenade slot with no grenade left
            if (_inSlot[i] is not null and not GrenadeWeapon { Ammo: <= 0 })
            {
                Select(i);
                return;
            }
        }
    }

    private void UpdateScope(InputState input, KitWeapon weapon, WeaponRow row)
    {
        var canScope = Kit.AimEnabled && row.Zoom > 1f && !weapon.IsReloading && weapon is not GrenadeWeapon;
        if (!canScope)
        {
            _scopeWanted = false;
            return;
        }
        if (_scopeLatched && !input.IsDown(GameAction.Scope)) _scopeLatched = false;
        if (input.WasPressed(GameAction.Scope) || input.WasReleased(GameAction.Scope)) _scriptHold = false;
        if (GameSettings.Of(Runtime).ScopeMode == PressMode.Toggle)
        {
            if (input.WasPressed(GameAction.Scope)) _scopeWanted = !_scopeWanted;
        }
        else _scopeWanted = (input.IsDown(GameAction.Scope) && !_scopeLatched) || _scriptHold;
        if (!_scopeWanted || !row.HasScope) return;
        var steps = input.ZoomSteps;
        if (steps == 0f)
        {
            if (input.WasPressed(GameAction.ZoomIn)) steps = 1f;
            else if (input.WasPressed(GameAction.ZoomOut)) steps = -1f;
        }
        if (steps != 0f) StepZoom(row, steps > 0 ? 1 : -1, (int)MathF.Abs(MathF.Round(steps)));
    }

    private void StepZoom(WeaponRow row, int direction, int count)
    {
        for (var n = 0; n < Math.Max(1, count); n++)
        {
            var next = _zoom;
            if (direction > 0)
            {
                foreach (var z in ZoomSteps)
                    if (z > _zoom + 0.01f) { next = z; break; }
            }
            else
            {
                for (var i = ZoomSteps.Length - 1; i >= 0; i--)
                    if (ZoomSteps[i] < _zoom - 0.01f) { next = ZoomSteps[i]; break; }
            }
            _zoom = Math.Clamp(next, MinZoom(row), row.Zoom);
        }
    }

    private static float MinZoom(WeaponRow row) => MathF.Min(row.Zoom, 2f);

    private void UpdateBreath(InputState input)
    {
        var dt = Runtime.Clock.DeltaTime;
        var now = Runtime.Clock.ScaledSeconds;
        var wantsHold = input.IsDown(GameAction.BreathHold) && IsScopeReady;
        if (GameSettings.Of(Runtime).BreathHoldMode == PressMode.Toggle)
        {
            if (input.WasPressed(GameAction.BreathHold) && IsScopeReady) _holding = !_holding;
            wantsHold = _holding && IsScopeReady;
        }
        if (wantsHold && now >= _outOfBreathUntil && _breath > 0f)
        {
            _holding = true;
            _breath = MathF.Max(0f, _breath - dt / BreathHoldSeconds);
            if (_breath <= 0f)
            {
                _holding = false;
                _outOfBreathUntil = now + OutOfBreathSeconds;
            }
        }
        else
        {
            _holding = false;
            if (now >= _outOfBreathUntil) _breath = MathF.Min(1f, _breath + dt / BreathRecoverSeconds);
        }
    }

    /// <summary>Degrees of sway for a weapon now; 0 when sway is switched off.</summary>
    internal float SwayAmplitude(WeaponRow? row)
    {
        if (row is null || !Kit.SwayEnabled) return 0f;
        var scoped = _scopeWanted && row.Zoom > 1f;
        var amplitude = scoped
            ? KitFeel.Sway.ScopedBase + (1f - row.Accuracy) * KitFeel.Sway.ScopedPerMiss
            : KitFeel.Sway.HipBase + (1f - row.Accuracy) * KitFeel.Sway.HipPerMiss;
        amplitude *= _scopeWanted ? _scopeRaise : 1f;
        amplitude *= 1f + KitFeel.Sway.MovingGain * (Player?.MoveAmount ?? 0f);
        if (Player is { IsCrouched: true }) amplitude *= KitFeel.Sway.Crouched;
        if (_holding) amplitude *= KitFeel.Sway.BreathHeld;
        else if (Runtime.Clock.ScaledSeconds < _outOfBreathUntil) amplitude *= KitFeel.Sway.OutOfBreath;
        return amplitude * GameSettings.Of(Runtime).Sway;
    }

    private void ApplySway(WeaponRow? row)
    {
        if (Look is null) return;
        var a = SwayAmplitude(row);
        if (a <= 0f)
        {
            Look.SetSway(0f, 0f);
            return;
        }
        var t = (float)Runtime.Clock.ScaledSeconds;
        // each axis is normalised by its waves' combined height, so the amplitude is the drift's reach
        var yaw = a * (MathF.Sin(t * KitFeel.Sway.YawSlow) + KitFeel.Sway.YawFastShare * MathF.Sin(t * KitFeel.Sway.YawFast + KitFeel.Sway.YawFastPhase)) / (1f + KitFeel.Sway.YawFastShare);
        var pitch = a * KitFeel.Sway.PitchShare * (MathF.Sin(t * KitFeel.Sway.PitchSlow + KitFeel.Sway.PitchSlowPhase) + KitFeel.Sway.PitchFastShare * MathF.Sin(t * KitFeel.Sway.PitchFast)) / (1f + KitFeel.Sway.PitchFastShare);
        Look.SetSway(yaw, pitch);
    }

    private void ApplyFieldOfView(WeaponRow? row)
    {
        if (Look?.Camera is not { } camera) return;
        var zoom = 1f;
        if (row is not null && _scopeRaise > 0f) zoom = 1f + ((row.HasScope ? _zoom : row.Zoom) - 1f) * _scopeRaise;
        var half = MathF.Atan(MathF.Tan(CameraLook.BaseFieldOfView * 0.5f * MathF.PI / 180f) / zoom);
        camera.FieldOfView = half * 2f * 180f / MathF.PI;
    }

    private void ApplyViewModel(WeaponRow? row, float dt)
    {
        _kick -= _kick * MathF.Min(1f, dt * KitFeel.ViewModel.KickSettle);
        _switchDip = MathF.Max(0f, _switchDip - dt / RaiseSeconds);
        var move = Player?.MoveAmount ?? 0f;
        _bob += dt * (KitFeel.ViewModel.BobRate + KitFeel.ViewModel.BobRateMoving * move);
        var weapon = CurrentWeapon;
        var reload = weapon?.ReloadProgress ?? 0f;
        var reloadDip = reload > 0f ? MathF.Sin(reload * MathF.PI) : 0f;
        var sights = row is not null && !row.HasScope ? _scopeRaise : 0f;
        var x = KitFeel.ViewModel.Side * (1f - sights) + MathF.Sin(_bob) * KitFeel.ViewModel.BobSide * move;
        var y = KitFeel.ViewModel.Down + KitFeel.ViewModel.SightsRaise * sights - MathF.Abs(MathF.Cos(_bob)) * KitFeel.ViewModel.BobUp * move
            - _switchDip * KitFeel.ViewModel.SwitchDip - reloadDip * KitFeel.ViewModel.ReloadDip;
        var z = KitFeel.ViewModel.Ahead - _kick * KitFeel.ViewModel.KickBack;
        Owner.LocalPosition = new Vector3(x, y, z);
        Owner.LocalEulerAngles = new Vector3(-_kick * KitFeel.ViewModel.KickTilt + reloadDip * KitFeel.ViewModel.ReloadTilt, 0f, reloadDip * KitFeel.ViewModel.ReloadRoll);
        // the scope overlay replaces the rifle in hand
        if (weapon is not null)
        {
            var show = !(row is { HasScope: true } && _scopeRaise > KitFeel.ViewModel.HiddenByScopeAt) && Player is not { IsDead: true };
            if (weapon.ViewModel.ActiveSelf != show) weapon.ViewModel.SetActive(show);
        }
    }

    private void UpdateScopeTarget(WeaponRow? row)
    {
        if (row is not { HasScope: true } || _scopeRaise < 0.6f || Look is null)
        {
            _outlined.Clear();
            _range = -1f;
            return;
        }
        if (Runtime.Physics.Raycast(Look.AimOrigin, Look.AimDirection, 3000f, KitLayers.BulletMask, out var hit))
        {
            _range = hit.Distance;
            var soldier = hit.Collider.Owner.Get<EnemyHitbox>()?.Target as Soldier;
            _outlined.Set(soldier is { IsLiving: true } ? soldier : null);
        }
        else
        {
            _range = -1f;
            _outlined.Clear();
        }
    }

    /// <summary>The enemy outlined through the scope.</summary>
    private struct SoldierOutline
    {
        private Soldier? _soldier;

        public void Set(Soldier? soldier)
        {
            if (soldier == _soldier) return;
            _soldier?.SetOutlined(false);
            _soldier = soldier;
            _soldier?.SetOutlined(true);
        }

        public void Clear() => Set(null);
    }
}
