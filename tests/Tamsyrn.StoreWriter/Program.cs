using System.Globalization;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Storage;

// Opens the preference store in a folder and writes "k0", "k1", … in a loop, printing "ack N" after each
// write has returned, so a test can kill it at any moment and check that no acknowledged write was lost.
// With "purchase" instead of a count it makes one purchase in a batch, as the shops do: it prints "step N" after
// each of its writes and waits for a line on standard input before the next, so a test can kill it between them.
if (args.Length == 2 && args[1] == "purchase")
    return Purchase(args[0]);
if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
{
    Console.Error.WriteLine("usage: Tamsyrn.StoreWriter <data-dir> <count | purchase>");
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

static int Purchase(string folder)
{
    using var store = SqlitePreferenceStore.Open(folder, Console.Error.WriteLine);
    store.SetInt("SP", 1000);
    store.SetInt("GOLD", 10);
    Console.Out.WriteLine("funded");
    Console.Out.Flush();
    using (store.Batch())
    {
        (string Key, int Value)[] steps = [("SP", store.GetInt("SP") - 700), ("GOLD", store.GetInt("GOLD") - 4), ("Sniper5", 1), ("Select", 4)];
        for (var i = 0; i < steps.Length; i++)
        {
            store.SetInt(steps[i].Key, steps[i].Value);
            Console.Out.WriteLine($"step {i}");
            Console.Out.Flush();
            if (Console.In.ReadLine() is null) return 1;
        }
    }
    Console.Out.WriteLine("bought");
    Console.Out.Flush();
    return 0;
}
