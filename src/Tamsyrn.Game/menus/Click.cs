using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Game.Menus;

/// <summary>A button click: the sound source on this object plays for a tenth of a second.</summary>
public sealed class Click : Component
{
    public void Button_Click()
    {
        Invoke(T1, 0.1f);
        if (GetComponent<AudioSource>() is { } source) source.Enabled = true;
    }

    private void T1()
    {
        if (GetComponent<AudioSource>() is { } source) source.Enabled = false;
    }
}
