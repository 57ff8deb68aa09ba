using Tamsyrn.Engine.Storage;

namespace Tamsyrn.Tests.Scenarios;

internal static class TestStores
{
    public static IPreferenceStore Open(string folder) => new MemoryPreferenceStore();
}
