/*
 * Builds every slide found in a set of chart folders and lets auto-play clear it, to catch shapes
 * that hand-made cases do not cover. ReadableCharts yields the charts that parse, and the shared
 * check walks their frames and slide paths. One judge and one generator cache serve all slides, so
 * each slide must go through Initialize, Update until judged, and Reset, in that order.
 */
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Slides;

public class ChartSlideTests
{
    /// <summary>The readable charts of the levels in <paramref name="folders"/>.</summary>
    private static IEnumerable<(string Name, SimaiChart Chart)> ReadableCharts(IEnumerable<string> folders)
    {
        // Ordinal order keeps the sequence of charts the same on every machine; folders without a
        // maidata.txt are passed over.
        foreach (var file in folders.Order(StringComparer.Ordinal)
                     .Select(d => Path.Combine(d, "maidata.txt")).Where(File.Exists))
        {
            // The chart texts are copied out so that the file can be closed before parsing, and is
            // not held open between yields.
            var texts = new List<(string, byte[])>();
            using (var simai = SimaiFile.FromPath(file))
            {
                simai.Enumerate((key, value) =>
                {
                    if (key.StartsWith("inote_", StringComparison.Ordinal))
                        texts.Add((key, value.ToArray()));
                });
            }
            foreach (var (key, text) in texts)
            {
                SimaiChart chart;
                try
                {
                    chart = SimaiConvert.Deserialize(text);
                }
                catch (SimaiException)
                {
                    continue; // the reader's own tests say which charts fail
                }
                yield return ($"{Path.GetFileName(Path.GetDirectoryName(file))} {key}", chart);
            }
        }
    }

    /// <summary>Our own fixtures: odd vertices, dense fields.</summary>
    [Fact]
    public void EverySlideOfTheFixtureChartsIsBuiltAndClearedByAutoPlay() =>
        EverySlideIsBuiltAndClearedByAutoPlay(Directory.GetDirectories(TestPaths.FixtureCharts));

    /// <summary>The chart authors' levels beside the repository.</summary>
    [RealChartsFact]
    public void EverySlideOfTheRealChartsIsBuiltAndClearedByAutoPlay() =>
        EverySlideIsBuiltAndClearedByAutoPlay(TestPaths.RealChartLevels());

    private static void EverySlideIsBuiltAndClearedByAutoPlay(IEnumerable<string> folders)
    {
        var generators = new SlideGeneratorCache();
        var judge = new SlideJudge(generators);
        var slides = 0;
        foreach (var (name, chart) in ReadableCharts(folders))
        {
            foreach (var frame in chart.noteFrames)
            {
                foreach (var path in frame.slidePaths)
                {
                    slides++;
                    judge.Initialize(frame, path, new SlideJudgeSettings(1, AutoPlay: true));
                    foreach (var segment in judge.Segments)
                    {
                        // Star position and remaining distance depend on this length, so a zero,
                        // infinite or NaN length must fail here, with the chart named.
                        Assert.True(float.IsFinite(segment.TotalLength) && segment.TotalLength > 0,
                            $"{name} at {frame.time}: segment {segment.SegmentIndex} is {segment.TotalLength} long");
                        // Only regular segments keep a single waypoint list to check; fans are
                        // covered by the auto-play run below.
                        if (segment is RegularSegmentJudge regular)
                        {
                            Assert.True(regular.Waypoints.Count > 0,
                                $"{name} at {frame.time}: segment {segment.SegmentIndex} has no waypoints");
                        }
                    }

                    // Auto-play reports as the star arrives (a fan clears by the clock once its star is there) and
                    // leaves no arrow behind.
                    var end = judge.EndTime;
                    double? judgedAt = null;
                    // Runs at 60 frames a second from a second before the star note, and gives up
                    // a second after the end so that a slide that is never judged cannot loop
                    // forever.
                    for (var time = frame.time - 1.0; judgedAt is null && time < end + 1.0; time += 1 / 60.0)
                    {
                        if (judge.Update(time, SensorStates.None, out _))
                            judgedAt = time;
                    }
                    // A judgedAt of null fails both comparisons, so a slide never judged is
                    // reported here too. The upper bound allows the one frame by which the clock
                    // can step over the end.
                    Assert.True(judgedAt >= end - 1e-6 && judgedAt <= end + 1 / 60.0 + 1e-6,
                        $"{name} at {frame.time}: judged at {judgedAt}, ends at {end}");
                    // The first uncleared arrow equals the arrow count when none is left.
                    Assert.All(judge.Segments, s => Assert.Equal(s.ArrowCount, s.FirstUnclearedArrow));
                    judge.Reset();
                }
            }
        }
        // Without this the test would pass on empty folders or when no chart could be read.
        Assert.True(slides > 0);
    }
}
