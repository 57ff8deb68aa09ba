using System.Reflection;

namespace Tamsyrn.Game.Core;

/// <summary>The game's version, as built: <c>Version</c> in Directory.Build.props, through the assembly's informational version.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
