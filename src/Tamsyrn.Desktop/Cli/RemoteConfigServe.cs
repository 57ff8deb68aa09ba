using System.Text;
using Tamsyrn.Engine.Platform.RemoteConfig;

namespace Tamsyrn.Desktop.Cli;

/// <summary><c>remote-config serve FILE [--port N]</c>: serves a file of remote-evaluation answers on 127.0.0.1 for trying plans.</summary>
public static class RemoteConfigServe
{
    public static int Run(string file, int? port, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        byte[] plan;
        try
        {
            plan = Engine.Core.BoundedFile.Read(file, OfrepClient.MaxBodyBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the game refuses a plan past 1 MiB, so a larger file is refused here before it is read
            stderr.WriteLine($"Cannot read the plan {file}: {e.Message}");
            return CommandLine.UsageError;
        }
        try
        {
            OfrepClient.Parse(plan);
        }
        catch (System.Text.Json.JsonException e)
        {
            stderr.WriteLine($"The plan {file} is not a remote-evaluation answer ({{\"flags\": [{{\"key\": …, \"value\": …}}]}}): {e.Message}");
            return CommandLine.UsageError;
        }
        if (LoopbackServe.Open(port, stderr) is not { } server) return CommandLine.UsageError;
        using (server)
        {
            server.SetPlan(plan);
            stdout.WriteLine($"Serving {Path.GetFullPath(file)} at {server.Address}");
            stdout.WriteLine($"Play with it: tamsyrn --remote-config {server.Address}   (Ctrl+C stops the server)");
            stdout.Flush();
            stop.WaitHandle.WaitOne();
        }
        return 0;
    }
}

/// <summary>The loopback server of the serve commands, on 127.0.0.1.</summary>
public static class LoopbackServe
{
    /// <summary>A server on <paramref name="port"/> (a free one when none), or null after one line on <paramref name="stderr"/>.</summary>
    public static LoopbackConfigServer? Open(int? port, TextWriter stderr)
    {
        if (port is < 0 or > 65535)
        {
            stderr.WriteLine("--port takes a number from 0 to 65535 (0 picks a free one).");
            return null;
        }
        try
        {
            return new LoopbackConfigServer(port ?? 0);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            stderr.WriteLine($"Cannot listen on 127.0.0.1:{port}: {e.Message}");
            return null;
        }
    }
}
