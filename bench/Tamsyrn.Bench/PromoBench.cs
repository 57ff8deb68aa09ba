/*
 * Times main-menu frames while a picture downloads and while queued analytics events are exported,
 * and prints the results. Run makes three downloads from one loopback server, then three pairs of
 * event runs, without and with an exporter that sends to a second one. Each run gets a fresh
 * runtime from Menu and ticks it on a 60 Hz schedule, timing only the tick. RawServer answers on
 * background tasks in the same process, so it shares the machine with the frames but does not run
 * inside them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tamsyrn.Engine;
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Game;
using Tamsyrn.Game.Promo;
using Tamsyrn.Storage;
using Tamsyrn.Storage.Export;

namespace Tamsyrn.Bench;

/// <summary>
/// Frame-time checks of the event banner's download and of sending usage events, on the main menu headless:
/// <c>dotnet run -c Release --project bench/Tamsyrn.Bench -- promo</c>. Frames are paced at 60 Hz; a frame's time is
/// its <see cref="Runtime.Tick"/>. Both servers are loopback servers of this program.
/// </summary>
public static class PromoBench
{
    private const double Step = 1.0 / 60.0;

    public static int Run()
    {
        var jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "pictures", "large.jpg"));
        Console.WriteLine($"picture: {jpeg.Length / 1048576.0:0.00} MiB JPEG");
        using var images = new RawServer(_ => (200, "image/jpeg", jpeg));
        for (var i = 0; i < 3; i++) Download(images.Base + "/large.jpg");

        using var collector = new RawServer(_ => (200, "application/x-protobuf", []));
        var pairs = new List<(double Without, double With, double Rate)>();
        // The two runs of a pair go back to back, so a slow drift in machine speed touches both
        // and largely cancels in their ratio.
        for (var i = 0; i < 3; i++)
        {
            var without = Events(null);
            var with = Events(collector.Base);
            pairs.Add((without.P99, with.P99, with.Rate));
            Console.WriteLine($"pair {i + 1}: p99 without {without.P99 * 1000:0.0} µs, with {with.P99 * 1000:0.0} µs, ratio {with.P99 / without.P99:0.00}; " +
                $"{with.Rate:0} events/s; longest frame while sending {with.LongestWhileSending * 1000:0.0} µs ({with.FramesWhileSending} frames)");
        }
        // Ratios and rates are sorted separately, so the two medians may come from different
        // pairs. Index 1 is the middle only because there are three pairs.
        var ratios = pairs.Select(p => p.With / p.Without).Order().ToList();
        var rates = pairs.Select(p => p.Rate).Order().ToList();
        Console.WriteLine($"median of 3 pairs: p99 ratio {ratios[1]:0.00}, {rates[1]:0} events/s");
        return 0;
    }

    private static Runtime Menu(MemoryPreferenceStore? prefs = null, PlatformServices? services = null)
    {
        var runtime = GameApp.CreateRuntime(prefs ?? new MemoryPreferenceStore(), services ?? new PlatformServices(), 1, new Log { ToStandardError = false });
        runtime.Scenes.Load("MainMenu");
        runtime.EndOfFrame(frameEnded: false);
        for (var i = 0; i < 30; i++) runtime.Tick();
        // the picture that ships with the game is in before anything is measured
        var slot = runtime.FindAll<OrvikEvents>().First(e => e.Analytics_Name == "Event1");
        var until = Stopwatch.StartNew();
        // The texture is checked between ticks for at most five seconds; after that the runtime is
        // returned as it is.
        while (slot.AD!.Texture is null && until.Elapsed < TimeSpan.FromSeconds(5))
        {
            runtime.WaitForDueWork(TimeSpan.FromSeconds(1));
            runtime.Tick();
        }
        return runtime;
    }

    /// <summary>Frames while slot 1 downloads and decodes the picture; the frame that takes it in is the main-thread part.</summary>
    private static void Download(string address)
    {
        using var runtime = Menu();
        var slot = runtime.FindAll<OrvikEvents>().First(e => e.Analytics_Name == "Event1");
        // Kept so that a different texture later marks the frame that took the download in.
        // DownloadImage is private and found by name, so renaming it still compiles but fails here
        // at run time.
        var before = slot.AD!.Texture;
        // the remote picture, as fresh remote values with Check set would ask for it
        typeof(OrvikEvents).GetMethod("DownloadImage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(slot, [address]);
        var frames = new List<double>();
        double? applied = null;
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        // Ends on the frame that changes the texture, or after ten seconds.
        while (clock.Elapsed.TotalSeconds < 10)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Tick();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames.Add(ms);
            if (applied is null && slot.AD.Texture != before) { applied = ms; break; }
            // The schedule advances from the clock's start, not from the last wake-up, so errors
            // do not add up: if the second frame ends at 20 ms it sleeps 13.3 ms to reach 33.3 ms.
            // A late frame does not sleep.
            next += Step;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var texture = slot.AD.Texture!;
        Console.WriteLine($"download: {texture.Width}x{texture.Height} after {clock.Elapsed.TotalMilliseconds:0} ms over {frames.Count} frames; " +
            $"longest frame {frames.Max():0.000} ms, median {Median(frames):0.000} ms; frame that took the picture in {applied:0.000} ms");
    }

    /// <summary>Paced frames while 10,000 queued events go to <paramref name="collector"/> (none: the same frames, nothing sent).</summary>
    private static (double P99, double Rate, double LongestWhileSending, int FramesWhileSending) Events(string? collector)
    {
        var folder = Directory.CreateTempSubdirectory("tamsyrn-bench-").FullName;
        try
        {
            // Declared first and so disposed last: exporter, runtime and queue are all closed
            // before the finally block deletes their folder.
            using var queue = AnalyticsQueue.Open(folder, _ => { }, TimeProvider.System)!;
            var e = new AnalyticsEvent("level_complete", new Dictionary<string, int> { ["level_index"] = 12 });
            // The whole backlog is queued before the clock starts, and in the run without a
            // collector too, so both runs begin with the same queue.
            for (var i = 0; i < 10_000; i++) queue.Enqueue(e);
            using var runtime = Menu();
            var clock = Stopwatch.StartNew();
            using var exporter = collector is null ? null : new AnalyticsExporter(queue.FilePath,
                new ExportOptions { Endpoint = new Uri(collector), GameVersion = "bench", InstallId = "bench" }, () => true, _ => { });
            var frames = new List<double>();
            double? done = null;
            var next = 0.0;
            var longest = 0.0;
            var sending = 0;
            // Runs the full four seconds even when sending ends early, so both runs give about 240
            // frames to compare.
            while (clock.Elapsed.TotalSeconds < 4)
            {
                var start = Stopwatch.GetTimestamp();
                runtime.Tick();
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frames.Add(ms);
                // Tested before done is set below, so the frame that first sees everything sent
                // still counts as a sending frame.
                if (done is null && exporter is not null)
                {
                    longest = Math.Max(longest, ms);
                    sending++;
                }
                // Checked once a frame, so the finish time is only as fine as the frame step. A
                // null exporter does not match, which leaves the rate at 0.
                if (done is null && exporter is { Sent: >= 10_000 }) done = clock.Elapsed.TotalSeconds;
                next += Step;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            frames.Sort();
            // With 240 sorted frames the index is 237, the third slowest. Sending that finishes at
            // 2.5 s gives 4,000 events/s.
            return (frames[(int)(frames.Count * 0.99)], done is { } d ? 10_000 / d : 0, longest, sending);
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // losing the measured result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, so the caller's frame order is kept. An even count takes the upper middle
        // value, and the list must not be empty.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>A loopback HTTP/1.1 server that reads each request whole and answers with one fixed body.</summary>
    private sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which Base reads back once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Func<string, (int Status, string Type, byte[] Body)> _answer;
        private readonly CancellationTokenSource _stop = new();

        public RawServer(Func<string, (int, string, byte[])> answer)
        {
            _answer = answer;
            // Started before the constructor returns, so Base already holds the real port and
            // clients can connect at once.
            _listener.Start();
            _ = Task.Run(Accept);
        }

        public string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each connection has its own task, so one kept open does not hold up the next.
                _ = Task.Run(() => Serve(client));
            }
        }

        private async Task Serve(TcpClient client)
        {
            using var _ = client;
            try
            {
                var stream = client.GetStream();
                var buffer = new MemoryStream();
                var chunk = new byte[65536];
                while (true)
                {
                    // one connection may carry several requests
                    int end;
                    // GetBuffer returns the whole backing array, so the search is cut to the bytes
                    // written. It starts from the beginning after each read, which finds a blank
                    // line split across two reads.
                    while ((end = buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOf("\r\n\r\n"u8)) < 0)
                    {
                        var n = await stream.ReadAsync(chunk, _stop.Token);
                        if (n == 0) return;
                        buffer.Write(chunk, 0, n);
                    }
                    var head = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, end);
                    var length = 0;
                    // The header name with its colon is 15 characters, so "Content-Length: 42"
                    // gives 42. Without the header the body counts as empty.
                    foreach (var line in head.Split("\r\n"))
                        if (line.StartsWith("content-length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                    // The 4 is the blank line's own bytes: a 100-byte head with a 50-byte body
                    // needs 154 bytes.
                    while (buffer.Length < end + 4 + length)
                    {
                        var n = await stream.ReadAsync(chunk, _stop.Token);
                        if (n == 0) return;
                        buffer.Write(chunk, 0, n);
                    }
                    var rest = buffer.ToArray()[(end + 4 + length)..];
                    // Bytes past this request begin the next one and are carried over. They are
                    // written into an empty stream because one built over the array could not grow
                    // and would refuse GetBuffer.
                    buffer = new MemoryStream();
                    buffer.Write(rest);
                    // The second word of the request line is the path, "/large.jpg" in "GET
                    // /large.jpg HTTP/1.1".
                    var (status, type, body) = _answer(head.Split(' ')[1]);
                    // The length tells the client where the body ends, so the connection can stay
                    // open for another request.
                    var answer = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} OK\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\n\r\n");
                    await stream.WriteAsync(answer, _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                }
            }
            catch (Exception)
            {
                // the client went away
            }
        }

        public void Dispose()
        {
            // Cancelling ends the pending accept and reads; the tasks are not waited for.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
