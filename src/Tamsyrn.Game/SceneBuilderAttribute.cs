namespace Tamsyrn.Game;

/// <summary>Marks a static <c>void Build(Scene)</c> method as the builder of the named scene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneBuilderAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
