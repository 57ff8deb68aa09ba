using Tamsyrn.Engine.Storage;
using Tamsyrn.Storage;

namespace Tamsyrn.Tests.Scenarios;

internal static class TestStores
{
    /// <summary>A durable store in <paramref name="folder"/>, as the game uses.</summary>
    public static IPreferenceStore Open(string folder) => SqlitePreferenceStore.Open(folder, _ => { });
}
