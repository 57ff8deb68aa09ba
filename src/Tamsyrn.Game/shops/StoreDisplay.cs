using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Shops;

/// <summary>
/// A display of stored state: drawn when it shows and again whenever a key it reads changes, never every frame.
/// </summary>
public abstract class StoreDisplay : Component
{
    protected override void OnEnabled()
    {
        Prefs.Changed += OnStoreChanged;
        Redraw();
    }

    protected override void OnDisabled() => Prefs.Changed -= OnStoreChanged;

    /// <summary>Whether a change of <paramref name="key"/> can change what it shows (any key, unless narrowed).</summary>
    protected virtual bool Reads(string key) => true;

    protected abstract void Redraw();

    private void OnStoreChanged(string key)
    {
        if (Reads(key)) Redraw();
    }
}
