/*
 * Runs the ad server's command-line entry point against a temporary folder, first with input it
 * must refuse and then as a live server on the loopback address. xUnit makes a new instance for
 * each test case, so each case gets its own folder, which Dispose removes. The live test runs the
 * server on a background task, learns its address from what it prints, sends requests, cancels it,
 * and then checks the exit code and the printed lines.
 */
using System.Text;
using Tamsyrn.Desktop.Cli;

namespace Tamsyrn.Tests.Host;

public sealed class AdsServeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tamsyrn-adsserve-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so cleanup
        // does not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("missing", null, "is not a folder")]
    [InlineData("empty", null, "holds no .xml")]
    [InlineData("too large", null, "larger than 1 MiB")]
    [InlineData("good", 70000, "--port takes a number")]
    public void a_folder_it_cannot_serve_or_a_wrong_port_is_one_line_and_exit_2(string setup, int? port, string said)
    {
        // The "missing" path is never created. "empty" matches none of these setups, so the server
        // gets an existing folder with no files.
        var folder = setup == "missing" ? Path.Combine(_folder, "nothing") : _folder;
        // 1024 * 1024 + 1 is 1,048,577 bytes, one byte over the limit.
        if (setup == "too large") File.WriteAllBytes(Path.Combine(_folder, "big.xml"), new byte[1024 * 1024 + 1]);
        // This folder can be served, so port 70000, above the highest TCP port 65535, is the only
        // thing left to refuse.
        if (setup == "good") File.WriteAllText(Path.Combine(_folder, "tag.xml"), "<VAST version=\"4.2\"/>");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, AdsServe.Run(folder, port, stdout, stderr, CancellationToken.None));
        Assert.Contains(said, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public async Task it_serves_regular_files_with_base_made_its_address_and_prints_each_ping()
    {
        File.WriteAllText(Path.Combine(_folder, "tag.xml"), "<VAST version=\"4.2\"><Error>{base}/track/error?code=[ERRORCODE]</Error></VAST>");
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not served");
        // The link points to a file that is itself served, so the 404 below comes from its being a
        // link, not from its content.
        File.CreateSymbolicLink(Path.Combine(_folder, "link.xml"), Path.Combine(_folder, "tag.xml"));
        var stdout = new SyncWriter();
        using var stop = new CancellationTokenSource();
        // Run does not return until the token is cancelled, hence the task. Port 0 lets the system
        // pick a free port, which is why the address has to be read from the output.
        var run = Task.Run(() => AdsServe.Run(_folder, 0, stdout, new StringWriter(), stop.Token));
        string? address = null;
        // Polls for up to 200 * 20 ms, about four seconds. Without a match the group is an empty
        // string, which is turned into null so that the loop goes on.
        for (var i = 0; i < 200 && address is null; i++)
        {
            await Task.Delay(20);
            address = System.Text.RegularExpressions.Regex.Match(stdout.Text, @"at (http://127\.0\.0\.1:\d+)").Groups[1].Value is { Length: > 0 } a ? a : null;
        }
        Assert.NotNull(address);
        using var http = new HttpClient();
        var body = await http.GetStringAsync(address + "/tag.xml");
        Assert.Contains(address + "/track/error?code=[ERRORCODE]", body);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(address + "/link.xml")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.NoContent, (await http.GetAsync(address + "/track/error?code=303")).StatusCode);
        stop.Cancel();
        // Waiting for Run to return comes before the output checks, so the server has finished
        // printing by then.
        Assert.Equal(0, await run);
        Assert.Contains("ping error:303  GET /track/error?code=303", stdout.Text);
        Assert.Contains("Not served: link.xml: not a regular file", stdout.Text);
        Assert.Contains("Not served: notes.txt", stdout.Text);
    }

    /// <summary>
    /// The server's task writes while the test polls, and StringBuilder is not thread-safe, so
    /// reading and writing take the same lock.
    /// </summary>
    private sealed class SyncWriter : TextWriter
    {
        private readonly StringBuilder _text = new();
        public override Encoding Encoding => Encoding.UTF8;
        public string Text { get { lock (_text) return _text.ToString(); } }
        public override void Write(char value) { lock (_text) _text.Append(value); }
    }
}
