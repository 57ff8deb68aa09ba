/*
 * Gives the log and the wall clock a fixed time and checks that both report it instead of the
 * machine's.
 */
using Tamsyrn.Engine.Diagnostics;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Tests.Storage;

namespace Tamsyrn.Tests.Engine;

public sealed class ClockTests
{
    private static readonly DateTimeOffset Moment = new(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);

    [Fact]
    public void the_log_file_and_the_wall_clock_read_the_time_they_are_given()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tamsyrn-log-").FullName, "t.log");
        // The log is disposed before its file is read, so the line is written out and the file
        // free. Seven decimals and the Z show a UTC round-trip format.
        using (var log = new Log { ToStandardError = false, Clock = new FixedClock(Moment) })
        {
            log.OpenFile(path);
            log.Game("mission started");
        }
        Assert.Equal("2031-05-06T07:08:09.0000000Z [game] mission started", File.ReadAllLines(path).Single());
        Assert.Equal(Moment.UtcDateTime, new SystemWallClock(new FixedClock(Moment)).UtcNow);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }
}
