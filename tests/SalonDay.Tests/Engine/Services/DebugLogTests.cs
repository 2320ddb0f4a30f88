/*
 * Checks that DebugLog keeps repeated lines in writing order, passes them to its sinks and shares
 * one string between equal texts.
 */
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine.Services;

public class DebugLogTests
{
    [Fact]
    public void A_line_written_again_and_again_is_kept_once_in_order_and_costs_no_new_string()
    {
        var log = new DebugLog();
        var seen = new List<string>();
        log.Sinks.Add((_, t) => seen.Add(t));
        for (int i = 0; i < 5000; i++)
        {
            // The interpolation builds a new string on each pass, so the shared instance asserted
            // below, for the first and last scene lines (0 and 9998), must come from the log.
            log.Info($"scene {3} 'Loading' loaded");
            log.Warning($"round {i}");
        }
        var lines = log.Lines;
        Assert.Equal(10_000, lines.Count);
        Assert.Equal(10_000, log.Count);
        Assert.Equal("round 4999", lines[^1]);
        Assert.Equal(lines, seen);
        // the repeated text shares one string: a long run does not keep thousands of copies
        Assert.Same(lines[0], lines[9998]);
        Assert.Equal(5000, log.Entries.Count(e => e.level == LogLevel.Warning));
    }
}
