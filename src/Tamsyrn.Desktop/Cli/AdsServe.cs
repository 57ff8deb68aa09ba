using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Game.Ads.Vast;

namespace Tamsyrn.Desktop.Cli;

/// <summary>
/// <c>ads serve FOLDER [--port N]</c>: serves the VAST responses and creatives of a folder on 127.0.0.1 for
/// trying them in the game, with "{base}" in the responses made its own address; prints each ping it receives.
/// </summary>
public static class AdsServe
{
    public static int Run(string folderPath, int? port, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        var (folder, error) = VastFolder.Read(folderPath);
        if (folder is null)
        {
            stderr.WriteLine($"Cannot serve {folderPath}: {error}.");
            return CommandLine.UsageError;
        }
        if (LoopbackServe.Open(port, stderr) is not { } server) return CommandLine.UsageError;
        using (server)
        {
            var gate = new object();
            server.Pinged += target =>
            {
                lock (gate)
                {
                    stdout.WriteLine($"ping {VastFolder.PingName(target)}  GET {target}");
                    stdout.Flush();
                }
            };
            folder.ServeOn(server);
            var address = server.Address.ToString().TrimEnd('/');
            lock (gate)
            {
                foreach (var skipped in folder.Skipped) stdout.WriteLine($"Not served: {skipped}");
                stdout.WriteLine($"Serving {Path.GetFullPath(folderPath)} at {address}");
                foreach (var name in folder.Names.Where(n => n.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)))
                    stdout.WriteLine($"  VAST tag: {address}/{name}");
                stdout.WriteLine("Put a tag in ads.json beside settings.json: \"vast\": { \"interstitial\": \"URL\", \"rewarded\": \"URL\" }   (Ctrl+C stops the server)");
                stdout.Flush();
            }
            stop.WaitHandle.WaitOne();
        }
        return 0;
    }
}
