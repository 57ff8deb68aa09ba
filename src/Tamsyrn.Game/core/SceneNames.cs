/*
 * Keeps scene names as compile-time constants, which are copied into calling assemblies, so
 * changing a value means rebuilding those too.
 */
namespace Tamsyrn.Game.Core;

/// <summary>The names scenes are loaded by.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string MainMenu = "MainMenu";
    public const string Weapon = "Weapon";
    public const string LevelSelection = "LevelSelection";
    public const string Plane = "Plane";
    public const string Environment = "Environment";
}
