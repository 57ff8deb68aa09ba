/*
 * Tests the desktop host's link opening, network reachability and display check without starting a
 * browser or depending on the machine's network or display. The code under test takes its outside
 * steps as delegates, and the tests pass in ones that count calls or return a fixed answer. The
 * link filter decides first, and the opener then reports each failure through one log line and one
 * call of the failure callback.
 */
using System.Net;
using Tamsyrn.Desktop.Host.Platform;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Tests.Host;

public sealed class DesktopServicesTests
{
    /// <summary>
    /// A link needs an http or https scheme in any letter case and a host. Spaces and line breaks
    /// are refused, and so is a leading dash, which a command would read as an option. Shell
    /// characters may pass, because no shell reads the link.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a?b=c&refer=utm_source=Tamsyrn", true)]
    [InlineData("https://example.org:8443/path#frag", true)]
    [InlineData("https://user@example.org/", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("example.org", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("https://", false)]
    [InlineData("https:///path-only", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--version", false)]
    [InlineData("-https://example.org", false)]
    [InlineData("https://example.org/;reboot&x=$(id)", true)] // harmless: it reaches xdg-open as one argument
    public void only_absolute_http_and_https_links_pass_the_filter(string url, bool openable)
    {
        Assert.Equal(openable, LinkFilter.IsOpenable(url));
    }

    [Fact]
    public void an_opened_link_reaches_xdg_open_as_its_only_argument_without_a_shell()
    {
        const string url = "https://example.org/a?x=1&y=$(reboot);z&`id`";
        // This only builds the start information; no process is started.
        var info = XdgLinkOpener.StartInfoFor(url);
        Assert.NotNull(info);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        // .NET refuses to start a process that has both Arguments and ArgumentList filled, so the
        // link must be in the list alone.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void a_refused_link_starts_nothing_and_logs_one_line()
    {
        var log = new List<string>();
        var started = 0;
        var failed = 0;
        // The start delegate would report success, so a link that got past the filter would show
        // as one start and no failure.
        var opener = new XdgLinkOpener(log.Add, (_, _) => { started++; return true; });
        opener.Open("file:///home/user/.ssh/id_rsa", () => failed++);
        Assert.Equal(0, started);
        Assert.Equal(1, failed);
        Assert.Single(log);
        Assert.Contains("not opened", log[0]);
    }

    [Fact]
    public void a_link_that_cannot_be_handed_over_or_finds_no_browser_fails_once_with_one_line()
    {
        // xdg-open missing: the line names the package it comes with
        var log = new List<string>();
        var failed = 0;
        // Returning false means that the program could not be started, which is reported at once,
        // before Open returns.
        new XdgLinkOpener(log.Add, (_, _) => false).Open("https://example.org", () => failed++);
        Assert.Equal(1, failed);
        Assert.Contains("xdg-utils", Assert.Single(log));

        // xdg-open started but ended in failure later: no browser
        log.Clear();
        Action? ended = null;
        // Returning true means that the program started. Its end callback is kept here so that the
        // test decides when the failure arrives.
        new XdgLinkOpener(log.Add, (_, end) => { ended = end; return true; }).Open("https://example.org", () => failed++);
        // The counter carries over from the first half: it is still 1 after Open and becomes 2
        // only when the end callback runs.
        Assert.Equal(1, failed);
        Assert.Empty(log);
        ended!();
        Assert.Equal(2, failed);
        Assert.Contains("no browser", Assert.Single(log));
    }

    /// <summary>
    /// The two flags are "up" and "loopback", followed by the addresses. One interface that is up,
    /// not loopback and has a non-loopback address is enough, and a link-local IPv6 address counts.
    /// The last case shows that the address is checked as well as the flag.
    /// </summary>
    public static TheoryData<string, NetworkReachability.InterfaceInfo[], bool> InterfaceCases => new()
    {
        { "none", [], false },
        { "loopback only", [new(true, true, [IPAddress.Loopback])], false },
        { "ethernet up with address", [new(true, true, [IPAddress.Loopback]), new(true, false, [IPAddress.Parse("192.168.1.20")])], true },
        { "ethernet down", [new(false, false, [IPAddress.Parse("192.168.1.20")])], false },
        { "up without address", [new(true, false, [])], false },
        { "up with ipv6 address", [new(true, false, [IPAddress.Parse("fe80::1")])], true },
        { "non-loopback interface carrying a loopback address", [new(true, false, [IPAddress.IPv6Loopback])], false },
    };

    [Theory]
    [MemberData(nameof(InterfaceCases))]
    public void reachability_needs_an_interface_that_is_up_not_loopback_and_addressed(string caseName, NetworkReachability.InterfaceInfo[] interfaces, bool reachable)
    {
        // The case name is the failure message, since a bare true or false would not tell which
        // set of interfaces failed.
        Assert.True(reachable == NetworkReachability.AnyUsable(interfaces), caseName);
    }

    [Fact]
    public void offline_forces_not_reachable_without_asking_the_interfaces()
    {
        var asked = 0;
        // The probe would answer true, so the false result can only come from the forced flag, and
        // the count shows that the probe was not asked.
        var status = new NetworkReachability(forcedOffline: true, () => { asked++; return true; });
        Assert.False(status.IsReachable);
        Assert.Equal(0, asked);
        Assert.True(new NetworkReachability(false, () => true).IsReachable);
    }

    /// <summary>
    /// An empty variable counts as unset. The first two rows let the display open, so their problem
    /// comes from the variables alone; the next two have a variable set but fail to open. A null
    /// expectation means that no problem is reported.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":99", null, false, "\":99\" could not be opened")]
    [InlineData(null, "wayland-0", false, "only WAYLAND_DISPLAY")]
    [InlineData(":0", null, true, null)]
    [InlineData(null, "wayland-0", true, null)]
    public void the_display_check_names_the_problem_and_points_to_headless(string? x11, string? wayland, bool opens, string? expected)
    {
        // A dictionary takes the place of the process environment, so the result does not depend
        // on where the tests run.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        var problem = DisplayProbe.FindProblem(k => env.GetValueOrDefault(k), _ => opens);
        if (expected is null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        // Whatever the cause, the message must offer the headless option and stay on one line.
        Assert.Contains("--headless", problem);
        Assert.DoesNotContain('\n', problem);
    }
}
