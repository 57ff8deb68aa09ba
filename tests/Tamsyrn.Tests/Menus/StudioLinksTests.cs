/*
 * Checks the table of studio addresses, what happens when a link is opened, and the privacy panel.
 * StudioLinks.Parse turns JSON into a table or throws, and an address in it may be empty; the
 * tests follow such an empty address into a button that goes inactive and into LinkOpening, which
 * then does nothing. Tests that need a scene load it through GameFixture, act on a component and
 * run a frame before they read the drawn or recorded result. The fixture's recording services
 * stand where a browser and a share dialog would be, so opened and shared addresses can be read
 * back as lists.
 */
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Tests.Menus;

/// <summary>The studio's addresses come from one table; the privacy text is shown in the game.</summary>
public sealed class StudioLinksTests
{
    [Fact]
    public void the_table_ships_without_addresses_until_the_studio_has_pages_and_no_menu_text_shows_one()
    {
        var t = StudioLinks.Table;
        Assert.Equal(["", "", ""], new[] { t.RateUs, t.MoreGames, t.Privacy });
        using var f = GameFixture.Menus().Load("MainMenu");
        f.Runtime.FindAll<PrivacyPanel>().Single().Open();
        f.Frames(1);
        // every text of the menu scene, shown or not: none carries a web address
        var texts = new List<UiText>();
        foreach (var root in f.Runtime.Scene!.RootList) root.GetAllInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        // Two searches are needed: "://" finds an address with a scheme, ".example" finds a bare
        // host name written without one.
        Assert.DoesNotContain(texts, x => x.Text.Contains("://", StringComparison.Ordinal) || x.Text.Contains(".example", StringComparison.Ordinal));
        // and the buttons that would lead to a page or share its address are not there to press
        foreach (var handler in new[] { "RateUs_", "MoreByUs_", "PrivacyPolicy_", "shareText" })
            Assert.All(f.Bound("MainMenu_NewScript", handler), b => Assert.False(UiSystem.IsDrawn(b.Owner), handler));
        // Assert.All also passes on an empty sequence, so a scene without such a button satisfies
        // this; a button that is bound must not be drawn.
        foreach (var handler in new[] { "Rate_us", "More_Games" })
            Assert.All(f.Bound("GameMain", handler), b => Assert.False(UiSystem.IsDrawn(b.Owner), handler));
    }

    [Fact]
    public void a_link_that_cannot_be_opened_says_so_and_copies_its_address_through_the_share_service()
    {
        using var f = GameFixture.Menus().Load("MainMenu");
        // a script run has no browser: every link fails the way a desktop without one does
        LinkOpening.Open(f.Runtime, "https://studio.test/rate");
        f.Frames(1);
        // The opener records the address although the opening fails, so one call leaves the same
        // address in both lists: first tried, then shared.
        Assert.Equal(["https://studio.test/rate"], ((Tamsyrn.Engine.Scenarios.RecordingLinkOpener)f.Runtime.Services.Links).Opened);
        Assert.Equal(["https://studio.test/rate"], ((Tamsyrn.Engine.Scenarios.RecordingShareService)f.Runtime.Services.Share).Shared);
        Assert.Equal(LinkOpening.CannotOpenNotice, f.Runtime.Ui.Notice);
        // an empty address opens nothing and says nothing
        LinkOpening.Open(f.Runtime, "");
        f.Frames(1);
        // Still one entry, the one from the first call, so the empty address did not reach the
        // opener.
        Assert.Single(((Tamsyrn.Engine.Scenarios.RecordingLinkOpener)f.Runtime.Services.Links).Opened);
    }

    /// <summary>
    /// The rows cover plain http, a scheme that is no web address, and an unknown key. The expected
    /// text is a fragment, so the rest of the message may change freely.
    /// </summary>
    [Theory]
    [InlineData("""{ "rateUs": "http://tamsyrn.example/rate" }""", "rateUs is not an https address")]
    [InlineData("""{ "privacy": "javascript:alert(1)" }""", "privacy is not an https address")]
    [InlineData("""{ "shop": "https://tamsyrn.example" }""", "shop")]
    public void a_bad_table_is_refused_with_a_message(string json, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => StudioLinks.Parse(json));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void an_empty_address_leaves_its_button_out()
    {
        var table = StudioLinks.Parse("""{ "rateUs": "", "privacy": "https://tamsyrn.example/privacy" }""");
        Assert.Equal("", table.RateUs);
        // Assigned inside the scene callback, so they may be read only after the scene has been
        // built, hence the "!" in the asserts.
        Tamsyrn.Engine.Core.SceneObject? rate = null, privacy = null;
        using var f = GameFixture.WithScenes(("S", scene =>
        {
            rate = scene.Create("Rate");
            rate.Add(new HiddenWithoutAddress { Address = table.RateUs });
            privacy = scene.Create("Privacy");
            privacy.Add(new HiddenWithoutAddress { Address = table.Privacy });
        }
        ));
        f.Load("S");
        Assert.False(rate!.ActiveSelf);
        Assert.True(privacy!.ActiveSelf);
    }

    [Fact]
    public void the_privacy_panel_shows_the_text_of_docs_privacy()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "PRIVACY.md"));
        // The document goes through the same PlainText conversion as the game's text, so an edit
        // to one without the other fails here.
        Assert.Equal(StudioLinks.PlainText(doc), StudioLinks.PrivacyText);
        using var f = GameFixture.Menus().Load("MainMenu");
        var panel = f.Runtime.FindAll<PrivacyPanel>().Single();
        panel.Open();
        f.Frames(1);
        var texts = new List<UiText>();
        panel.Owner.GetAllInChildren(texts);
        Assert.Contains(texts, t => t.Text.StartsWith("Tamsyrn keeps what it needs", StringComparison.Ordinal) && UiSystem.IsDrawn(t.Owner));
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file. Above the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tamsyrn.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root");
    }
}
