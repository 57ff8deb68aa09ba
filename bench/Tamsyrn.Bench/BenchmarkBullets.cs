using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamsyrn.Engine;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Bench;

/// <summary>
/// Flown rounds: one tick of 64 bullets in the air (a Runge–Kutta step each, in a 10 km/h wind, and a swept ray
/// through the grid) among the kit benchmark's 1,000 colliders (250 enemies and 250 walls), including the grid's
/// check of what moved. Rounds that land are replaced by fresh ones, so 64 are always in flight, most of them in
/// the crowd.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBullets
{
    public const int InFlight = 64;

    private Runtime _game = null!;
    private KitBullets _bullets = null!;
    private WeaponRow _row = null!;
    private Vector3 _muzzle;
    private readonly Vector3[] _directions = new Vector3[256];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchmarkKit.Game((scene, kit) => BenchmarkKit.Enemies(scene, kit, 250, walls: 250), out var parts);
        for (var i = 0; i < 60; i++) _game.Tick();
        _game.MakeCurrent();
        if (_game.Physics.Count < 1000) throw new InvalidOperationException($"only {_game.Physics.Count} colliders");
        var kit = parts.Kit;
        kit.Ballistics = BallisticsMode.Marksman;
        kit.Wind.Set(10f, 90f, 0f);
        _bullets = parts.Bullets;
        _row = WeaponTable.Default.Rifle(1);
        _muzzle = parts.Look.AimOrigin;
        // aimed over the crowd and the walls: near rounds strike at once, far ones fly their three seconds
        var random = new Random(5);
        for (var i = 0; i < _directions.Length; i++)
        {
            var target = new Vector3((float)(random.NextDouble() * 180 - 90), (float)(random.NextDouble() * 3), (float)(90 + random.NextDouble() * 260));
            _directions[i] = Vector3.Normalize(target - _muzzle);
        }
        for (var i = 0; i < 600; i++) Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One tick of 64 rounds in flight among 1,000 colliders.</summary>
    [Benchmark]
    public int Tick_64Bullets_1000Colliders() => Tick();

    private int Tick()
    {
        _game.MakeCurrent();
        while (_bullets.RoundsInFlight < InFlight)
        {
            var round = _bullets.OpenRound(_row);
            _bullets.Launch(round, _muzzle, _directions[_next++ & (_directions.Length - 1)] * _row.MuzzleSpeed);
        }
        _game.Physics.FrameStarted();
        _bullets.Step(Ballistics.Tick);
        return _bullets.RoundsInFlight;
    }
}
