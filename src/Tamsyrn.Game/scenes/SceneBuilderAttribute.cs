namespace Tamsyrn.Game.Scenes;

/// <summary>
/// Marks a static <c>void Build(Scene)</c> method as the builder of the named scene. The builder is also listed in
/// the game's list of scenes (<c>GameApp.Scenes</c>), which the game loads scenes from; a test checks that both agree.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneBuilderAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
