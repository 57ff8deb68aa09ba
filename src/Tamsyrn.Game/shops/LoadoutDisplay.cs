using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>Shows the display model of the weapon selected under <see cref="Key"/>.</summary>
public sealed class LoadoutDisplay : Component
{
    public string Key { get; set; } = Keys.SelectGun;
    public List<SceneObject> Models { get; set; } = new();

    protected override void OnLateFrame()
    {
        var selected = Prefs.GetInt(Key);
        for (var i = 0; i < Models.Count; i++) Models[i].SetActive(i == selected);
    }
}
