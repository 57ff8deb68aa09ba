namespace Tamsyrn.Game;

/// <summary>
/// Marks a static <c>void Build(Scene)</c> method as the builder of the named scene. The builder is also listed in
/// <see cref="GameApp.Scenes"/>, which the game loads scenes from; a test checks that both agree.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneBuilderAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
