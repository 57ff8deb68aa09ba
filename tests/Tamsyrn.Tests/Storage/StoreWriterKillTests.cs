/*
 * Starts a separate store writer process, kills it at a chosen moment and reopens its folder to
 * see what survived. The child reports progress as lines on standard output, and those lines tell
 * the test when to kill and what must be on disk. One test streams numbered writes and kills
 * partway; the other steps through a purchase, answering each reported step with "next". Each must
 * see the child exit before opening the store, because a live writer holds the folder.
 */
using System.Diagnostics;
using Tamsyrn.Storage;
using Xunit;

namespace Tamsyrn.Tests.Storage;

public sealed class StoreWriterKillTests : IDisposable
{
    // guards against a hung child only; nothing here measures speed
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Far below the 200,000 writes asked for, so the writer is still busy when it is killed.
    /// </summary>
    private const int AcksBeforeKill = 400;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_write_acknowledged_before_a_kill_is_there_after_reopening()
    {
        using var guard = new CancellationTokenSource(HangGuard);
        using var writer = StartWriter(_folder.Path, count: 200_000);
        try
        {
            await WriteAndKill(writer, guard.Token);
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion or an expired guard would
            // otherwise leave the child running.
            if (!writer.HasExited)
                writer.Kill();
        }
    }

    private async Task WriteAndKill(Process writer, CancellationToken cancel)
    {
        // Reading starts now so that a full error pipe cannot block the child.
        var errors = writer.StandardError.ReadToEndAsync(cancel);

        // Starting at -1 makes "ack 0" the first line expected; the loop ends with lastAck at 399.
        int lastAck = -1;
        while (lastAck + 1 < AcksBeforeKill)
        {
            string? line = await writer.StandardOutput.ReadLineAsync(cancel);
            if (line is null)
                Assert.Fail($"the writer stopped early: {await errors}");
            lastAck = ParseAck(line, lastAck);
        }

        // the running writer holds the folder, also against another process
        Assert.Throws<StoreLockedException>(() => SqlitePreferenceStore.Open(_folder.Path, _ => { }));

        writer.Kill();
        await writer.WaitForExitAsync(cancel);
        // Acknowledgements still in the pipe at the kill count as promises too, so lastAck may
        // rise well past 399 here.
        foreach (string line in (await writer.StandardOutput.ReadToEndAsync(cancel)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.NotEqual("done", line);
            lastAck = ParseAck(line, lastAck);
        }
        Assert.Equal("", await errors);

        var log = new LogLines();
        using var store = SqlitePreferenceStore.Open(_folder.Path, log.Add);
        Assert.Empty(log.Lines);
        for (int i = 0; i <= lastAck; i++)
            Assert.Equal(i, store.GetInt($"k{i}"));
        // The writer may have saved a value and died before acknowledging it, so "last" may be
        // ahead of lastAck but not behind.
        Assert.True(store.GetInt("last") >= lastAck, $"\"last\" is {store.GetInt("last")}, acknowledged {lastAck}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(null)]
    public async Task A_purchase_killed_between_its_writes_keeps_none_of_them_and_one_that_ends_keeps_all(int? killAfterStep)
    {
        using var guard = new CancellationTokenSource(HangGuard);
        using var writer = StartWriter(_folder.Path, "purchase", redirectInput: true);
        try
        {
            Assert.Equal("funded", await writer.StandardOutput.ReadLineAsync(guard.Token));
            // Killing after step 3 is the closest case: all four steps were reported, but the last
            // "next" was never sent. With null the comparison below is never true, and the loop
            // runs to its end.
            for (var step = 0; step < 4; step++)
            {
                Assert.Equal($"step {step}", await writer.StandardOutput.ReadLineAsync(guard.Token));
                if (step == killAfterStep)
                {
                    writer.Kill();
                    break;
                }
                await writer.StandardInput.WriteLineAsync("next");
                await writer.StandardInput.FlushAsync(guard.Token);
            }
            if (killAfterStep is null)
                Assert.Equal("bought", await writer.StandardOutput.ReadLineAsync(guard.Token));
            await writer.WaitForExitAsync(guard.Token);
        }
        finally
        {
            if (!writer.HasExited)
                writer.Kill();
        }

        using var store = SqlitePreferenceStore.Open(_folder.Path, _ => { });
        var state = (store.GetInt("SP"), store.GetInt("GOLD"), store.GetInt("Sniper5"), store.GetInt("Select"));
        // A finished purchase takes 700 SP and 4 GOLD and sets the other two; a killed one must
        // show the funded state, with no mix of both.
        Assert.Equal(killAfterStep is null ? (300, 6, 1, 4) : (1000, 10, 0, 0), state);
    }

    private static int ParseAck(string line, int previous)
    {
        // Acknowledgements must be consecutive, so after 4 only "ack 5" passes; a gap or repeat
        // fails.
        Assert.Equal($"ack {previous + 1}", line);
        return previous + 1;
    }

    private static Process StartWriter(string folder, int count) =>
        StartWriter(folder, count.ToString(System.Globalization.CultureInfo.InvariantCulture), redirectInput: false);

    private static Process StartWriter(string folder, string mode, bool redirectInput)
    {
        // The text file beside the test assembly holds the writer's path; trimming drops a
        // trailing newline.
        string assembly = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "storewriter.path")).Trim();
        Assert.True(File.Exists(assembly), $"the store writer was not built at {assembly}");

        // The dotnet command line sets DOTNET_HOST_PATH to its own host; without it, dotnet is
        // looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(mode);
        return Process.Start(start) ?? throw new InvalidOperationException("the store writer did not start");
    }
}
