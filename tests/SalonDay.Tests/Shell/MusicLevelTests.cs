using SalonDay.Engine;
using SalonDay.Engine.Audio;
using SalonDay.Game.Audio;
using Xunit;

namespace SalonDay.Tests.Shell;

public class MusicLevelTests
{
    static float[] Render(string name) => Synth.Render(SoundBank.Get(name));

    static double Db(double rms) => 20 * Math.Log10(rms);

    /// <summary>A short sound is heard at its loudest: the loudest 100 ms (or the whole of a shorter one).</summary>
    static double LoudestRms(float[] x)
    {
        int w = Math.Min(4410, x.Length);
        double best = 0;
        for (int i = 0; i + w <= x.Length; i += Math.Max(1, w / 2))
        {
            double e = 0;
            for (int j = i; j < i + w; j++) e += x[j] * (double)x[j];
            best = Math.Max(best, Math.Sqrt(e / w));
        }
        return best;
    }

    /// <summary>A music loop is a steady bed: its level is the average over the whole loop.</summary>
    static double MeanRms(float[] x) => Math.Sqrt(x.Sum(s => s * (double)s) / x.Length);

    [Fact]
    public void Menu_music_plays_clearly_but_below_the_button_sounds()
    {
        var h = GameRig.Launch(scene: 2);
        h.Step();
        var tracks = h.Require("BackGround_Sound").transform.Children.Select(c => c.gameObject.GetComponent<AudioSource>()).ToArray();
        Assert.Equal(3, tracks.Length);
        double buttons = Enumerable.Range(1, 5).Select(i => Db(LoudestRms(Render("Button_Sound" + i)))).Average();
        foreach (var t in tracks)
        {
            // the bank already mixes music under the effects; a quiet source on top would bury it
            double below = buttons - Db(MeanRms(Render(t.clip.name)) * t.volume);
            Assert.InRange(below, 4, 10);
        }
    }
}
