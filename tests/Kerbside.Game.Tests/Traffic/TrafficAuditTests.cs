using Kerbside.Game.Automation;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>
/// The town's traffic at twice the level's number of cars, the bus parked at its start, watched by the
/// traffic audit: a minute per seed, each at another frame rate (the ten-minute runs are the bench's).
/// </summary>
public class TrafficAuditTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 60f)]
    [InlineData(5, 30f)]
    [InlineData(11, 144f)]
    public void At_double_density_no_car_enters_a_house_another_car_or_the_wrong_side_and_none_runs_a_red(int seed, float fps)
    {
        var f = TrafficAudit.Run(seed, cars: 280, seconds: 60f, fps: fps);
        output.WriteLine(f.ToString());
        Assert.True(f.cars > 280);
        Assert.Equal(0, f.carsInBuildings);
        Assert.Equal(0f, f.kerbSamplePercent);
        Assert.Equal(0, f.overlapsOverHalfSecond);
        Assert.Equal(0, f.wrongSideEpisodes);
        Assert.Equal(0, f.redCrossings);
        // Held cars stand just before the line, queues two to three metres apart.
        Assert.True(f.heldStops > 0, "no car was ever held at a red");
        Assert.Equal(0, f.heldStopsOutside);
        Assert.InRange(f.queueGapMedian, 2f, 3f);
        Assert.Equal(0, f.queueGapsUnderOne);
        // Traffic where the bus is.
        Assert.Equal(0f, f.samplesWithoutCarNearBusPercent);
        Assert.True(f.carsNearBusMean >= 5f, $"{f.carsNearBusMean:F1} cars near the bus on average");
    }
}
