/*
 * Checks that clips rendered in the background and clips asked for by four threads at once are the
 * same arrays, and that an unknown name gives null and a logged error.
 */
using SalonDay.Engine;
using SalonDay.Game.Audio;
using Xunit;

namespace SalonDay.Tests.Audio;

public class SoundBankClipsTests
{
    [Fact]
    public void Clips_rendered_ahead_are_the_ones_played_and_each_is_rendered_once()
    {
        var log = new DebugLog();
        var bank = new SoundBankClips(log);
        bank.PrerenderAll();
        // asked from several threads while the background renders: one array per clip, whoever asks first
        var seen = new float[4][][];
        // Each pass writes only its own slot of seen, so the array needs no lock.
        Parallel.For(0, 4, t => seen[t] = SoundBank.Names.Select(bank.Samples).ToArray());
        foreach (var (name, i) in SoundBank.Names.Select((n, i) => (n, i)))
        {
            Assert.NotNull(seen[0][i]);
            Assert.True(seen[0][i].Length > 0, name);
            // Same compares references, so a second render with equal samples would still fail.
            for (int t = 1; t < 4; t++) Assert.Same(seen[0][i], seen[t][i]);
        }
        Assert.Null(bank.Samples("No_Such_Sound"));
        Assert.Contains(log.Errors, l => l.Contains("No_Such_Sound"));
        Assert.Empty(log.Errors.Where(l => !l.Contains("No_Such_Sound")));
    }
}
