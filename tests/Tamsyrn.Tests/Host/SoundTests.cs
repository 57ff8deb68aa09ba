/*
 * Checks the generated sound clips, the WAV format they are stored in, and the cache that keeps
 * them on disk. The clip tests run once for each entry of the sound bank and measure its samples.
 * The cache tests build a new SoundCache on the same folder to act as a later start of the game,
 * damage the file in between, and count log lines. A second class holds the names the game plays
 * against the names the bank can make.
 */
using Tamsyrn.Desktop.Host.Audio;
using Tamsyrn.Engine.Platform.Audio;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Host;

public sealed class SoundTests : IDisposable
{
    private static readonly SoundBank Bank = new(Tamsyrn.Game.GameApp.Clips);

    /// <summary>
    /// Only the name is chosen here; the cache creates the folder when it writes, so Dispose has to
    /// allow for it being absent.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tamsyrn-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string> Clips => new(Bank.All.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void every_clip_is_audible_unclipped_and_the_same_each_time(string name)
    {
        var entry = Bank.Find(name)!;
        var a = entry.Generate();
        Assert.Equal(a, entry.Generate());
        // Between a fiftieth of a second (20 ms) and 30 seconds of samples.
        Assert.InRange(a.Length, SynthTools.SampleRate / 50, SynthTools.SampleRate * 30);
        // Widened to int first, because Math.Abs throws for short.MinValue.
        var peak = a.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        // The average level catches a clip that has one loud peak and is otherwise silent.
        var rms = Math.Sqrt(a.Average(s => (double)s * s));
        Assert.True(rms > 200, $"{name} is nearly silent (rms {rms:0})");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void loops_join_without_a_jump_and_one_shots_end_near_silence(string name)
    {
        var entry = Bank.Find(name)!;
        var a = entry.Generate();
        if (entry.Loops)
        {
            // the step across the seam is no bigger than the steps inside the loop
            var seam = Math.Abs(a[0] - a[^1]);
            // Sorts the steps between neighbouring samples and takes the one 99% of the way up:
            // with 1000 samples there are 999 steps and index 990 is used. The index stays inside
            // the list only for clips of more than 100 samples.
            var typical = Enumerable.Range(1, a.Length - 1).Select(i => Math.Abs(a[i] - a[i - 1])).OrderBy(x => x).ElementAt(a.Length * 99 / 100);
            Assert.True(seam <= typical, $"{name}: seam step {seam}, 99th percentile step {typical}");
        }
        else
        {
            var tail = a[^64..].Max(s => Math.Abs((int)s));
            Assert.True(tail < 1200, $"{name} ends at level {tail}");
        }
    }

    [Fact]
    public void a_wav_round_trips_and_foreign_or_broken_files_are_rejected()
    {
        // Includes both ends of the 16-bit range, where a scaling or sign error would show.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var bytes = WavFile.Encode(samples, 22050);
        Assert.Equal(samples, WavFile.Decode(bytes, 22050));
        Assert.Null(WavFile.Decode(bytes, 44100));
        // 40 bytes end inside the 44-byte header.
        Assert.Null(WavFile.Decode(bytes.AsSpan(0, 40), 22050));
        Assert.Null(WavFile.Decode("not a wave file at all"u8, 22050));
        var stereo = (byte[])bytes.Clone();
        // Byte 22 is the low byte of the channel count, so this claims two channels.
        stereo[22] = 2;
        Assert.Null(WavFile.Decode(stereo, 22050));
    }

    [Fact]
    public void the_cache_writes_each_clip_once_and_remakes_a_broken_file()
    {
        var log = new List<string>();
        var first = new SoundCache(Bank, _dir, log.Add);
        var click = first.Get(Sounds.Click)!;
        var file = first.FileOf(Sounds.Click)!;
        Assert.StartsWith(Path.Combine(_dir, "audio-cache"), file);
        // A new cache object cannot answer from the first one's memory, and the empty log shows
        // that the stored file was accepted.
        Assert.Equal(click, new SoundCache(Bank, _dir, log.Add).Get(Sounds.Click));
        Assert.Empty(log);

        File.WriteAllText(file, "garbage");
        Assert.Equal(click, new SoundCache(Bank, _dir, log.Add).Get(Sounds.Click));
        Assert.Contains("making it again", Assert.Single(log));
        // The file on disk must be repaired too, not just the returned samples.
        Assert.Equal(click, WavFile.Decode(File.ReadAllBytes(file), SynthTools.SampleRate));
    }

    public static TheoryData<string> Tampered => ["random samples", "silent samples", "one sample changed", "no checksum", "truncated"];

    /// <summary>A cache file with a sound header but other samples than the cache made is made again, not played.</summary>
    [Theory]
    [MemberData(nameof(Tampered))]
    public void a_cache_file_whose_samples_do_not_match_what_the_cache_made_is_made_again(string tampering)
    {
        var log = new List<string>();
        var click = new SoundCache(Bank, _dir, log.Add).Get(Sounds.Click)!;
        var file = new SoundCache(Bank, _dir, log.Add).FileOf(Sounds.Click)!;
        var bytes = File.ReadAllBytes(file);
        // The samples follow the 44-byte header at two bytes each. The span looks into the array,
        // so writing to it changes bytes directly.
        var data = bytes.AsSpan(44, click.Length * 2);
        switch (tampering)
        {
            case "random samples": new Random(5).NextBytes(data); break;
            case "silent samples": data.Clear(); break;
            // Byte 100 is the low byte of sample 50, so that sample shifts by just 64.
            case "one sample changed": data[100] ^= 0x40; break;
            case "no checksum": bytes = WavFile.Encode(click, SynthTools.SampleRate)[..(44 + click.Length * 2)]; break;
            case "truncated": bytes = bytes[..(bytes.Length - 10)]; break;
        }
        File.WriteAllBytes(file, bytes);
        // Except for the truncated one, these files still decode as ordinary WAV, so it is the
        // comparison of samples that must reject them.
        Assert.NotNull(WavFile.Decode(bytes, SynthTools.SampleRate) ?? (tampering == "truncated" ? click : null));

        Assert.Equal(click, new SoundCache(Bank, _dir, log.Add).Get(Sounds.Click));
        Assert.Contains("making it again", Assert.Single(log));
        Assert.Equal(click, WavFile.DecodeChecked(File.ReadAllBytes(file), SynthTools.SampleRate));
    }

    [Fact]
    public void an_unknown_clip_or_an_unwritable_cache_still_leaves_the_game_running()
    {
        var log = new List<string>();
        File.WriteAllText(_dir, "a file where the data folder should be");
        try
        {
            var cache = new SoundCache(Bank, _dir, log.Add);
            // An unknown name gives null and no log line; the one line counted below belongs to
            // the two clips that cannot be stored.
            Assert.Null(cache.Get("NoSuchClip"));
            Assert.NotNull(cache.Get(Sounds.Hit));
            Assert.NotNull(cache.Get(Sounds.Click));
            Assert.Single(log);
        }
        finally
        {
            // Dispose removes only a folder, so the file in its place is deleted here.
            File.Delete(_dir);
        }
    }
}

public sealed class SoundNameTests
{
    private static readonly SoundBank Bank = new(Tamsyrn.Game.GameApp.Clips);

    /// <summary>What the game plays: its table of clips, and the clips its content tables name.</summary>
    public static TheoryData<string> PlayedClips => new(Sounds.All
        .Concat(WeaponTable.Default.Weapons.Select(w => w.Sound))
        .Concat(MissionTable.Data.Areas.Select(a => a.Ambience))
        .Distinct());

    [Theory]
    [MemberData(nameof(PlayedClips))]
    public void every_clip_the_game_plays_is_in_its_table_and_made_by_the_host(string clip)
    {
        // Weapons and areas name their clips as plain text, so a misspelt name would show up only
        // here.
        Assert.Contains(clip, Sounds.All);
        Assert.Equal(clip, Bank.Find(clip)?.Name);
    }

    [Fact]
    public void the_host_makes_exactly_the_game_clips_by_their_exact_names()
    {
        // Sorting both sides makes the order irrelevant, while a missing, extra or repeated name
        // still fails.
        Assert.Equal(Sounds.All.Order(StringComparer.Ordinal), Bank.All.Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.Equal(Sounds.All.Count, Sounds.All.Distinct().Count());
        // Find must match exactly: differences in case, spacing or punctuation give nothing.
        foreach (var near in new[] { "RifleShot", "Click", "CLICK", "riflesho t", "menu_music", "music-menu" })
            Assert.Null(Bank.Find(near));
    }
}
