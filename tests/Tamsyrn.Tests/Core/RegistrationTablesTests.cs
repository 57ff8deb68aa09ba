/*
 * Checks the hand-written lists of scenes and script commands against what reflection finds in the
 * game's assembly. Both sides are turned into sorted text and compared as sequences, so a missing,
 * an extra and a doubled entry each fail. A last test, apart from the lists, writes analytics
 * events to a queue on disk and reads back their stored JSON.
 */
using System.Reflection;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Scenes;
using Tamsyrn.Storage;

namespace Tamsyrn.Tests.Core;

/// <summary>
/// The game lists its scenes and script commands by hand (the native build finds nothing by scanning types):
/// these tests scan the game's types here, where reflection is free, and check that nothing was left off a list.
/// </summary>
public sealed class RegistrationTablesTests
{
    private static readonly Type[] GameTypes = typeof(GameApp).Assembly.GetTypes();

    [Fact]
    public void every_marked_scene_builder_is_listed_under_its_marked_name_and_every_listed_one_is_marked()
    {
        // Private static methods are scanned too, so a marked builder cannot escape the check by
        // its visibility.
        var marked = GameTypes
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Mark: m.GetCustomAttribute<SceneBuilderAttribute>()))
            .Where(x => x.Mark is not null)
            .Select(x => $"{x.Mark!.Name} -> {x.Method.DeclaringType!.Name}.{x.Method.Name}")
            .Order(StringComparer.Ordinal);
        var listed = GameApp.Scenes
            .Select(s => $"{s.Name} -> {s.Build.Method.DeclaringType!.Name}.{s.Build.Method.Name}")
            .Order(StringComparer.Ordinal);
        Assert.Equal(marked, listed);
    }

    [Fact]
    public void the_scene_list_names_each_scene_once_and_the_first_scene_is_on_it()
    {
        var names = GameApp.Scenes.Select(s => s.Name).ToList();
        // A repeated name makes the distinct count smaller than the full one.
        Assert.Equal(names.Distinct(StringComparer.Ordinal).Count(), names.Count);
        Assert.Contains(GameApp.FirstScene, names);
        // The registry must offer exactly the listed names; sorting leaves its own order out of
        // the comparison.
        Assert.Equal(names.Order(StringComparer.Ordinal), GameApp.CreateRegistry().Names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void every_script_command_class_of_the_game_is_listed_once()
    {
        // Abstract types and classes without a public parameterless constructor are left out, so a
        // command that needs constructor arguments is not expected on the list.
        var classes = GameTypes
            .Where(t => typeof(IScenarioCommand).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal);
        var listed = GameScenarios.Commands.Select(c => c.GetType().FullName!).Order(StringComparer.Ordinal);
        Assert.Equal(classes, listed);
    }

    [Fact]
    public void no_two_script_commands_share_a_name()
    {
        // A command's name is a sequence of words; joined with spaces, two commands clash only if
        // the whole phrase is equal.
        var names = GameScenarios.Commands.Select(c => string.Join(' ', c.Name)).ToList();
        Assert.Equal(names.Distinct(StringComparer.Ordinal).Count(), names.Count);
    }

    [Fact]
    public void queued_analytics_parameters_are_stored_as_a_json_object()
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-events-").FullName;
        try
        {
            using (var queue = AnalyticsQueue.Open(folder, _ => { }, TimeProvider.System)!)
            {
                queue.Enqueue(new AnalyticsEvent("level_complete", new Dictionary<string, int> { ["level"] = 3, ["gold"] = -2 }));
                queue.Enqueue(new AnalyticsEvent("opened", new Dictionary<string, int>()));
                // Pending returns events in the order queued, keeps negative numbers, and stores
                // no parameters as an empty object rather than as nothing.
                Assert.Equal([("level_complete", """{"level":3,"gold":-2}"""), ("opened", "{}")], queue.Pending());
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the queue is
            // disposed, which would make deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
