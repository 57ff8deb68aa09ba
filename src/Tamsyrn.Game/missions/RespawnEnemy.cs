using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>On its first frame, places one of three enemy templates, drawn at random, at its own pose.</summary>
public sealed class RespawnEnemy : Component
{
    /// <summary>The object the new enemy is placed under.</summary>
    public SceneObject? Parent;

    /// <summary>Enemy templates; entries 0, 1 and 2 are used.</summary>
    public List<SceneObject> PrefabGameObject = new();

    /// <summary>The enemy placed, once it exists.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void OnFirstFrame()
    {
        var pick = Runtime.Random.Range(0, 3);
        if (pick >= PrefabGameObject.Count) return;
        Spawned = SceneObjects.Instantiate(PrefabGameObject[pick], Owner.Position, Owner.Rotation);
        Spawned.SetParent(Parent, keepWorldPose: true);
    }
}
