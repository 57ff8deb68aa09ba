using Tamsyrn.Engine.UI;

namespace Tamsyrn.Tests.Engine;

/// <summary>Texts kept by value: made once each, started afresh when full, and sound when games share one cache.</summary>
public sealed class TextsByValueTests
{
    [Fact]
    public void a_value_seen_again_gets_the_same_text_until_the_cache_starts_afresh()
    {
        var made = 0;
        var texts = new TextsByValue<int>(n => { made++; return "n" + n; }, capacity: 2);
        var first = texts[1];
        Assert.Same(first, texts[1]);
        Assert.Equal("n2", texts[2]);
        Assert.Equal(2, made);
        // full: the third value starts the cache afresh, so 1 is made again
        Assert.Equal("n3", texts[3]);
        Assert.Equal("n1", texts[1]);
        Assert.Equal(4, made);
    }

    [Fact]
    public void games_on_several_threads_share_one_cache_without_corrupting_it()
    {
        // the HUD's caches are shared by every game in the process, as tests run them side by side
        var texts = new TextsByValue<int>(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), capacity: 64);
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, thread =>
        {
            for (var i = 0; i < 20_000; i++)
            {
                var n = (i * 7 + thread * 13) % 200;
                Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[n]);
            }
        });
    }
}
