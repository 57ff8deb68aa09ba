/*
 * Holds the in-memory and the SQLite preference stores to one set of rules, so that either can
 * stand behind IPreferenceStore. Small text scripts are crossed with both kinds of store, and one
 * interpreter runs each script step by step through the interface. The SQLite store is then closed
 * and reopened to show that its snapshot survives. Two further tests fix the order of snapshots
 * and the moments at which Changed is raised.
 */
using System.Globalization;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class PreferenceStoreSemanticsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs each script with each kind of store, so a line added here is run against both. Steps
    /// are separated by "; " and fields by "|", so neither may occur inside a key.
    /// </summary>
    public static TheoryData<string, string> Scripts()
    {
        // each step is "set|key|value", "add|key|n" (read, change, write back), "del|key", "expect|key|value" or "has|key|bool"
        string[] scripts =
        [
            "expect|CLevel|0; has|CLevel|false; expect||0",
            "set|Lock2|1; expect|Lock2|1; expect|lock2|0; expect|LOCK2|0; has|lock2|false",
            "set|lock2|5; set|Lock2|1; expect|lock2|5; expect|Lock2|1",
            "set|Kill|7; del|Kill; expect|Kill|0; has|Kill|false",
            "del|TotalKill; expect|TotalKill|0; has|TotalKill|false",
            "set|Grenade|5; add|Grenade|5; add|Grenade|5; expect|Grenade|15",
            "add|SP|50; add|SP|-20; expect|SP|30",
            "set|SP|2147483647; set|GOLD|-2147483648; expect|SP|2147483647; expect|GOLD|-2147483648",
            "set|Game Type|3; expect|Game Type|3; expect|GameType|0; expect|Game  Type|0",
            "set|Sound|0; has|Sound|true; expect|Sound|0",
            "set|CLevel|12; set|CLevel|13; expect|CLevel|13",
            "set|Money|500; set|Money|500; expect|Money|500; del|Money; set|Money|500; expect|Money|500",
            "set|Délai ✓|9; expect|Délai ✓|9; expect|Delai ✓|0",
        ];
        var data = new TheoryData<string, string>();
        foreach (string kind in (string[])["memory", "sqlite"])
        {
            foreach (string script in scripts)
                data.Add(kind, script);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Store_follows_the_saved_state_rules(string kind, string script)
    {
        var store = Create(kind);
        try
        {
            // The split needs the exact "; " with its space; keys are not trimmed, which lets
            // "Game Type" and "Game  Type" count as different keys.
            foreach (string step in script.Split("; "))
            {
                string[] part = step.Split('|');
                switch (part[0])
                {
                    case "set":
                        store.SetInt(part[1], Number(part[2]));
                        break;
                    case "add":
                        // Goes through GetInt and SetInt because the interface is exercised as a
                        // caller would use it: with no stored value the read gives 0, so
                        // "add|SP|50" then "add|SP|-20" ends at 30.
                        store.SetInt(part[1], store.GetInt(part[1]) + Number(part[2]));
                        break;
                    case "del":
                        store.DeleteKey(part[1]);
                        break;
                    case "expect":
                        Assert.True(Number(part[2]) == store.GetInt(part[1]), $"after \"{step}\": {part[1]} reads {store.GetInt(part[1])}");
                        break;
                    case "has":
                        Assert.True(bool.Parse(part[2]) == store.HasKey(part[1]), $"after \"{step}\"");
                        break;
                    default:
                        throw new InvalidOperationException(step);
                }
            }

            // Only the SQLite store has anything to reopen; the memory store ends with its script.
            if (store is SqlitePreferenceStore durable)
            {
                // The snapshot is taken before closing, and the store must be closed before the
                // reopen because a second opener is refused while the first holds the folder. The
                // finally block then disposes it again, so Dispose has to tolerate a second call.
                var before = durable.Snapshot();
                durable.Dispose();
                using var reopened = SqlitePreferenceStore.Open(_folder.Path, line => Assert.Fail(line));
                Assert.Equal(before, reopened.Snapshot());
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Snapshot_is_ordered_by_key_ordinal(string kind)
    {
        var store = Create(kind);
        try
        {
            foreach (string key in (string[])["Lock2", "lock2", "Lock10", "Game Type", "CLevel", "Sniper1"])
                store.SetInt(key, key.Length);

            // Ordinal order compares character codes: "Lock10" precedes "Lock2" because '1' is
            // below '2', and "lock2" comes last because lower-case letters follow upper-case ones.
            Assert.Equal(["CLevel", "Game Type", "Lock10", "Lock2", "Sniper1", "lock2"], store.Snapshot().Select(pair => pair.Key));
            Assert.Equal(5, store.Snapshot()[^1].Value);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Store_reports_each_change_of_a_value_and_nothing_else(string kind)
    {
        var store = Create(kind);
        try
        {
            var changed = new List<string>();
            store.Changed += changed.Add;
            store.SetInt("SP", 100);
            store.SetInt("SP", 100);
            store.SetInt("SP", 120);
            store.SetInt("Sound", 0);
            store.DeleteKey("SP");
            store.DeleteKey("SP");
            store.DeleteKey("Never");
            // The repeated 100 is silent, as are the second delete and the delete of an unknown
            // key. Sound is reported although it is set to 0, the value a missing key reads as,
            // because the key itself is new.
            Assert.Equal(["SP", "SP", "Sound", "SP"], changed);
            Assert.Equal(0, store.GetInt("SP"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// The SQLite store's log callback fails the test, so a script passes only if opening and
    /// writing log nothing.
    /// </summary>
    private IPreferenceStore Create(string kind) => kind switch
    {
        "memory" => new MemoryPreferenceStore(),
        "sqlite" => SqlitePreferenceStore.Open(_folder.Path, line => Assert.Fail(line)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Invariant parsing keeps scripts independent of the machine's culture; a number outside 32
    /// bits throws instead of wrapping.
    /// </summary>
    private static int Number(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
