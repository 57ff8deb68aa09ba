using System.Globalization;
using Tamsyrn.Storage;

// Opens the preference store in a folder and writes "k0", "k1", … in a loop, printing "ack N" after each
// write has returned, so a test can kill it at any moment and check that no acknowledged write was lost.
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Tamsyrn.StoreWriter <data-dir> <count>");
    return 2;
}

using var store = SqlitePreferenceStore.Open(args[0], Console.Error.WriteLine);
var output = Console.Out;
for (int i = 0; i < count; i++)
{
    store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
    store.SetInt("last", i);
    output.WriteLine($"ack {i}");
    output.Flush();
}
output.WriteLine("done");
return 0;
