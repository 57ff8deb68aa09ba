using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Menus;

/// <summary>Shows one of the first four descriptions, picked at random, each time it becomes active.</summary>
public sealed class DescriptionRan : Component
{
    public List<SceneObject> Desc { get; set; } = new();

    protected override void OnEnabled()
    {
        var n = Runtime.Random.Range(0, 4);
        if (n < Desc.Count) Desc[n].SetActive(true);
    }
}
