using System.Diagnostics;
using Tamsyrn.Desktop.Host;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Tests.Host;

/// <summary>Video frames through the system's ffmpeg; skipped where ffmpeg is not installed, except under CI.</summary>
public sealed class VideoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tamsyrn-video-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static FfmpegVideo RequireFfmpeg()
    {
        if (FfmpegVideo.Decoder is { } decoder) return decoder;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("ffmpeg is not installed, and the video tests must run under CI (.ci/packages.txt installs it)");
        Skip.If(true, "ffmpeg is not installed: the video tests need it (.ci/packages.txt installs it)");
        return null!;
    }

    /// <summary>A one-second test pattern: the left half red, the right half blue.</summary>
    private string Make(string name, string codec)
    {
        var path = Path.Combine(_folder, name);
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=160x90:r=30:d=1", "-f", "lavfi", "-i", "color=c=blue:s=160x90:r=30:d=1",
                     "-filter_complex", "[0][1]hstack,format=yuv420p", "-c:v", codec, path })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    private static bool Wait(Func<bool> done)
    {
        // guards against a hung decoder only
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30)) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    [SkippableTheory]
    [InlineData("a.mp4", "libx264")]
    [InlineData("a.webm", "libvpx")]
    public void frames_arrive_in_order_at_the_asked_size_and_the_video_ends(string name, string codec)
    {
        var decoder = RequireFfmpeg();
        using var frames = decoder.Open(Make(name, codec), 64, 18, 30);
        var rgba = new byte[64 * 18 * 4];
        Assert.True(Wait(() => frames.TryCopy(0, rgba)), "no first frame");
        // the left edge red, the right edge blue, opaque
        Assert.True(rgba[0] > 200 && rgba[2] < 60 && rgba[3] == 255, $"left pixel {rgba[0]},{rgba[1]},{rgba[2]},{rgba[3]}");
        var right = (64 - 1) * 4;
        Assert.True(rgba[right + 2] > 200 && rgba[right] < 60, $"right pixel {rgba[right]},{rgba[right + 1]},{rgba[right + 2]}");
        // the decoder keeps a few frames ahead of the one asked for: asked for the last, it runs to the end of the file
        Assert.True(Wait(() =>
        {
            frames.TryCopy(29, rgba);
            return frames.Ended;
        }), "the video did not end");
        Assert.False(frames.Failed);
    }

    [SkippableFact]
    public void a_file_that_is_no_video_ends_without_a_frame()
    {
        var decoder = RequireFfmpeg();
        var path = Path.Combine(_folder, "junk.mp4");
        File.WriteAllBytes(path, [0, 1, 2, 3, 4, 5]);
        using IVideoFrames frames = decoder.Open(path, 64, 36, 30);
        Assert.True(Wait(() => frames.Ended));
        Assert.True(frames.Failed);
        Assert.False(frames.TryCopy(0, new byte[64 * 36 * 4]));
    }

    /// <summary>A second of video with a 440 Hz tone, without sound, or bytes that are no video at all.</summary>
    [SkippableTheory]
    [InlineData("tone.mp4", true, false)]
    [InlineData("silent.mp4", false, false)]
    [InlineData("junk.mp4", false, true)]
    public void a_sound_track_is_decoded_to_stereo_and_a_missing_or_broken_one_ends_without_hanging(string name, bool sound, bool broken)
    {
        var decoder = RequireFfmpeg();
        string path;
        if (broken)
        {
            path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, [0, 1, 2, 3, 4, 5]);
        }
        else
        {
            path = Path.Combine(_folder, name);
            var args = new List<string> { "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=64x36:r=30:d=1" };
            if (sound) args.AddRange(["-f", "lavfi", "-i", "sine=f=440:d=1:r=22050"]);
            args.AddRange(["-c:v", "libx264", "-pix_fmt", "yuv420p", "-shortest", path]);
            var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        using var track = decoder.OpenSound(path);
        var samples = new short[8192];
        long total = 0;
        var loudest = 0;
        Assert.True(Wait(() =>
        {
            // reading never waits: the main thread takes what is there
            var n = track.Read(samples);
            total += n;
            for (var i = 0; i < n; i++) loudest = Math.Max(loudest, Math.Abs((int)samples[i]));
            return track.Ended && n == 0;
        }), "the sound track did not end");
        Assert.Equal(broken, track.Failure is not null);
        if (sound)
        {
            // about a second of stereo at the engine's rate, resampled from the file's, and audible
            Assert.InRange(total, IVideoSound.SampleRate * 2 * 9 / 10, IVideoSound.SampleRate * 2 * 11 / 10);
            Assert.True(loudest > 1000, $"loudest sample {loudest}");
        }
        else Assert.Equal(0, total);
    }

    [SkippableFact]
    public void a_sound_track_stopped_midway_ends_quietly()
    {
        var decoder = RequireFfmpeg();
        var path = Path.Combine(_folder, "long.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-loglevel", "error", "-y", "-f", "lavfi", "-i", "sine=f=440:d=20", "-c:a", "aac", path })
            info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!)
        {
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        var track = decoder.OpenSound(path);
        var samples = new short[4096];
        Assert.True(Wait(() => track.Read(samples) > 0), "no samples");
        // a player closing the ad: the decoder, waiting with its few seconds read ahead, is stopped
        track.Dispose();
        Assert.True(Wait(() => track.Ended), "the stopped decoder did not end");
        Assert.Null(track.Failure);
    }
}
