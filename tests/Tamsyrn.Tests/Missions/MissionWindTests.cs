/*
 * Checks the wind a mission is flown in, from the table row through to the player's weapon kit.
 * The first test loads a mission and compares the kit's wind with the row, the second works on the
 * table alone, and the third drives a bare KitWind by hand. Mission rows are shared data, so the
 * tests copy a row before altering it.
 */
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Tests.Missions;

public sealed class MissionWindTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    public void a_mission_starts_with_its_wind_measured_from_the_start_heading(int nb)
    {
        using var f = GameFixture.Missions(("CLevel", nb)).Load();
        var mission = MissionTable.Mission(nb);
        var (kmh, from) = mission.Wind();
        var wind = f.Get<PlayerWeapons>().Kit.Wind;
        Assert.Equal(kmh, wind.Kmh);
        Assert.Equal(from, wind.FromDegrees);
        Assert.Equal(mission.Start.Heading, wind.HeadingYaw);
        // gusts come with expert play, read as the setting stands
        Assert.False(wind.Gusts);
        f.Get<PlayerWeapons>().Kit.Ballistics = Tamsyrn.Game.Core.BallisticsMode.Expert;
        Assert.True(wind.Gusts);
    }

    [Fact]
    public void a_mission_without_wind_columns_draws_the_same_wind_each_time_and_bad_columns_are_refused()
    {
        var table = MissionTable.Data;
        var drawn = table.Missions.Where(m => m.WindKmh is null).Select(m => m.Wind()).ToList();
        // Runs the query a second time, so Wind() is called again on the same rows; a draw that
        // used fresh randomness would differ here.
        Assert.Equal(drawn, table.Missions.Where(m => m.WindKmh is null).Select(m => m.Wind()));
        Assert.All(drawn, w => Assert.InRange(w.Kmh, 0f, KitWind.MaxKmh));
        Assert.True(drawn.Select(w => w.From).Distinct().Count() > 10, "the drawn winds all blow from a few directions");
        Assert.Equal((0f, 0f), MissionTable.Mission(1).Wind());

        var missions = table.Missions.ToArray();
        // Alters a copied array and a copied record, so the shared table stays as loaded for other
        // tests.
        missions[4] = missions[4] with { WindKmh = 30f };
        Assert.Contains(MissionTable.Check(table with { Missions = missions }), p => p.Contains("windKmh"));
    }

    [Fact]
    public void a_wind_from_the_left_blows_to_the_right_of_the_heading()
    {
        var wind = new KitWind();
        // 18 km/h is 5 m/s, the length expected below. The from angle is relative to the heading:
        // 90 comes from the left, 0 from behind.
        wind.Set(18f, 90f, headingYaw: 90f);
        // facing +X, the right hand points to −Z
        var v = wind.At(0);
        Assert.Equal(0f, v.X, 1e-4f);
        Assert.Equal(-5f, v.Z, 1e-4f);
        wind.Set(18f, 0f, headingYaw: 90f);
        Assert.Equal(5f, wind.At(0).X, 1e-4f);
        wind.SetGusts(true, seed: 3);
        // One sample a second for two minutes. With the base at 18 km/h, the gusts must stray more
        // than 3 km/h both ways.
        var strengths = Enumerable.Range(0, 120).Select(t => wind.KmhAt(t)).ToList();
        Assert.True(strengths.Max() > 21f && strengths.Min() < 15f);
        wind.Set(40f, 0f, 0f);
        Assert.Equal(KitWind.MaxKmh, wind.Kmh);
    }
}
