using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Kit;

/// <summary>The failure panel's own actions, used when the scene binds none (the firing range).</summary>
public sealed class FailureActions : Component
{
    public void Restart()
    {
        Runtime.Clock.TimeScale = 1f;
        Runtime.Scenes.Reload();
    }

    public void MainMenu() => Runtime.Scenes.Load("MainMenu");
}
