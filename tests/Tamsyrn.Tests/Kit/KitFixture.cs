using System.Numerics;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Input;
using Tamsyrn.Engine.Scenes;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>A running scene with the player rig at the origin facing +Z and an empty enemy group.</summary>
internal sealed class KitFixture : IDisposable
{
    /// <summary>Sure-footed enemies: they see far, react at once and never miss.</summary>
    public static readonly DifficultyRow Deadly = EnemyTable.Default.Difficulty("Elite") with
    {
        Id = "Deadly", Accuracy = 1f, ReactionTime = 0.1f, BurstPause = 0.5f, SightRange = 600f, Awareness = 20f, Damage = 10,
    };

    public KitFixture(Action<Scene>? build = null, int grenades = 0, Action<IPreferenceStore>? prefs = null, PlayerRigOptions? options = null)
    {
        var registry = new SceneRegistry();
        registry.Register("KitTest", scene =>
        {
            Parts = PlayerRig.Build(scene, null, options ?? new PlayerRigOptions { Position = Vector3.Zero, Yaw = 0f });
            Group = EnemyFactory.CreateGroup(scene, null, "Enemies", Deadly, kit: Parts.Kit);
            build?.Invoke(scene);
        });
        var store = new MemoryPreferenceStore();
        store.SetInt("Grenade", grenades);
        prefs?.Invoke(store);
        Runtime = new Runtime(store, registry, log: new Tamsyrn.Engine.Diagnostics.Log { ToStandardError = false }) { ContainExceptions = false };
        Runtime.Scenes.Load("KitTest");
        Runtime.EndOfFrame(frameEnded: false);
    }

    public Runtime Runtime { get; }
    public PlayerRigParts Parts { get; private set; } = null!;
    public EnemyGroup Group { get; private set; } = null!;
    public Scene Scene => Runtime.Scene!;
    public IPreferenceStore Prefs => Runtime.Prefs;
    public InputState Input => Runtime.Input;
    public PlayerWeapons Weapons => Parts.Weapons;
    public KitStats Stats => Parts.Kit.Stats;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Tick();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>Plays until the weapon in hand is up.</summary>
    public void Ready() => Seconds(0.6);

    /// <summary>A soldier of the test group at <paramref name="position"/>, facing the player.</summary>
    public Soldier Enemy(Vector3 position, DifficultyRow? difficulty = null)
    {
        Runtime.MakeCurrent();
        var yaw = MathF.Atan2(-position.X, -position.Z) * 180f / MathF.PI;
        return EnemyFactory.Spawn(Group, new EnemyPlacement(position, yaw) { Difficulty = difficulty });
    }

    /// <summary>Puts slot <paramref name="slot"/> in hand and waits for it to come up.</summary>
    public KitWeapon Hold(int slot)
    {
        Runtime.MakeCurrent();
        Weapons.Select(slot);
        Ready();
        return Weapons.CurrentWeapon!;
    }

    public void Dispose() => Runtime.Dispose();
}
