using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>Shows the display model of the weapon selected under <see cref="Key"/>; redrawn when it shows and when the key changes.</summary>
public sealed class LoadoutDisplay : StoreDisplay
{
    public string Key { get; set; } = Keys.SelectGun;
    public List<SceneObject> Models { get; set; } = new();

    protected override bool Reads(string key) => key == Key;

    protected override void Redraw()
    {
        var selected = Prefs.GetInt(Key);
        for (var i = 0; i < Models.Count; i++) Models[i].SetActive(i == selected);
    }
}
