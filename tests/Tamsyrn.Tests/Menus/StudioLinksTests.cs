/*
 * Checks the studio's link table, the buttons that depend on it and the privacy panel. The table
 * tests read StudioLinks directly, both the built-in Table and small JSON texts given to Parse.
 * The others run a GameFixture, one with a two-object scene and one with the real main menu, and
 * look at the scene objects afterwards. RepoRoot ties the last test to a checkout, because it
 * reads a document from the repository.
 */
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

/// <summary>The studio's addresses come from one table; the privacy text is shown in the game.</summary>
public sealed class StudioLinksTests
{
    [Fact]
    public void every_address_in_the_table_is_an_https_placeholder_under_the_reserved_example_domain()
    {
        var t = StudioLinks.Table;
        foreach (var address in new[] { t.RateUs, t.MoreGames, t.Privacy })
        {
            var uri = new Uri(address);
            Assert.Equal("https", uri.Scheme);
            Assert.True(uri.Host == "example" || uri.Host.EndsWith(".example", StringComparison.Ordinal), address);
        }
    }

    [Theory]
    [InlineData("""{ "rateUs": "http://tamsyrn.example/rate" }""", "rateUs is not an https address")]
    [InlineData("""{ "privacy": "javascript:alert(1)" }""", "privacy is not an https address")]
    [InlineData("""{ "shop": "https://tamsyrn.example" }""", "shop")]
    public void a_bad_table_is_refused_with_a_message(string json, string message)
    {
        // ThrowsAny accepts an exception of whatever type, so what is pinned here is the wording:
        // the message has to name the offending key.
        var e = Assert.ThrowsAny<Exception>(() => StudioLinks.Parse(json));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void an_empty_address_leaves_its_button_out()
    {
        var table = StudioLinks.Parse("""{ "rateUs": "", "privacy": "https://tamsyrn.example/privacy" }""");
        Assert.Equal("", table.RateUs);
        Tamsyrn.Engine.Core.SceneObject? rate = null, privacy = null;
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            rate = scene.Create("Rate");
            rate.Add(new HiddenWithoutAddress { Address = table.RateUs });
            privacy = scene.Create("Privacy");
            privacy.Add(new HiddenWithoutAddress { Address = table.Privacy });
        }
        ));
        // The scene callback assigns rate and privacy, so both are read after the load, when
        // HiddenWithoutAddress has switched off the object whose address is empty.
        f.Load("S");
        Assert.False(rate!.ActiveSelf);
        Assert.True(privacy!.ActiveSelf);
    }

    [Fact]
    public void the_privacy_panel_shows_the_text_of_docs_privacy_with_its_web_address()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "PRIVACY.md"));
        // Both sides pass through the same plain-text form, so rewording the document fails here
        // unless the text shown in the game changes with it.
        Assert.Equal(StudioLinks.PlainText(doc), StudioLinks.PrivacyText);
        using var f = GameFixture.Menus().Load("MainMenu");
        var panel = f.Runtime.FindAll<PrivacyPanel>().Single();
        panel.Open();
        f.Frames(1);
        var texts = new List<UiText>();
        panel.Owner.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text.StartsWith("Tamsyrn keeps what it needs", StringComparison.Ordinal) && UiSystem.IsDrawn(t.Owner));
        Assert.Contains(texts, t => t.Text == "On the web: " + StudioLinks.Table.Privacy);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file; past the
    /// drive's root it throws, so a run outside the repository fails with a clear reason.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tamsyrn.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root");
    }
}
