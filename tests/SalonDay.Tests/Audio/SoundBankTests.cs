/*
 * Checks the recipes held in SoundBank and the Synth code that renders them to float samples. The
 * bank tests read each rendered clip from one shared RenderedBank and reduce it with Rms,
 * LoudestWindow, BandSpectrum or Pitch to a level, a spectrum or a frequency that can be held to a
 * range. The synth tests mainly build small recipes of their own, so a change to the bank's
 * content doesn't disturb them, and they borrow SeamIsSmooth and Pitch from the bank tests. The
 * cached arrays are shared between tests, so a test must only read them.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using SalonDay.Engine.Audio;
using SalonDay.Game.Audio;
using Xunit;

namespace SalonDay.Tests.Audio;

/// <summary>Every sound renders once per test run; the tests share the samples.</summary>
public sealed class RenderedBank
{
    /// <summary>
    /// GetOrAdd may run its factory twice when two threads ask for a new name together, but it
    /// stores one array and hands that one to both.
    /// </summary>
    readonly ConcurrentDictionary<string, float[]> _cache = new();
    public float[] this[string name] => _cache.GetOrAdd(name, n => Synth.Render(SoundBank.Get(n)));
}

public class SoundBankTests : IClassFixture<RenderedBank>
{
    const int Rate = Synth.DefaultSampleRate;
    readonly RenderedBank _bank;
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and passes the same bank to all
    /// of them, which is what makes the cache pay off.
    /// </summary>
    public SoundBankTests(RenderedBank bank) { _bank = bank; }

    // the sound objects the scenes find by name
    static readonly string[] GameSounds =
    {
        "Button_Sound1", "Button_Sound2", "Button_Sound3", "Button_Sound4", "Button_Sound5",
        "Win_Sound1", "Win_Sound2", "Win_Sound3", "Win_Sound4", "Win_Sound5",
        "PopUp_Sound", "PopUp_Back_Sound", "Right_Sound", "Wrong_Sound", "Up_Sound", "Down_Sound",
        "Shower_Sound", "Shower_Sound2", "Soap_Sound", "Towel_Sound", "Towel_Sound2", "Skin_Sound", "Mask_Sound",
        "Clock_Sound", "Steamer_Sound", "Pimple_Sound", "Pimple_Gone_Sound", "Spa_Sound", "Entry_Sound", "Dress_Sound",
        "Hi_Sound", "Laugh_Sound", "Proud_Sound", "Leave_Sound", "Splash_Jingle", "Coin_Sound",
        "Music_1", "Music_2", "Music_3",
    };

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever the order of Names or the
        // machine's culture.
        foreach (var n in SoundBank.Names.OrderBy(n => n, StringComparer.Ordinal)) data.Add(n);
        return data;
    }

    [Fact]
    public void Bank_holds_every_sound_the_game_plays_and_nothing_for_unknown_names()
    {
        var missing = GameSounds.Where(n => SoundBank.Get(n) == null).ToList();
        Assert.Empty(missing);
        // Lookup is exact and case-sensitive, and a miss or a null name gives null instead of an
        // exception.
        Assert.Null(SoundBank.Get("Button_Sound6"));
        Assert.Null(SoundBank.Get("button_sound1"));
        Assert.Null(SoundBank.Get(null));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_renders_to_its_length_in_range_audible_clean_and_the_same_each_time(string name)
    {
        var recipe = SoundBank.Get(name);
        Assert.Equal(name, recipe.Name);
        var x = _bank[name];

        // The same rounding as Length_is_duration_times_rate_rounded expects; a truncated length
        // would come out one sample short for many durations.
        Assert.Equal((int)Math.Round(recipe.Duration * Rate), x.Length);
        Assert.All(x, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
        Assert.True(Rms(x, 0, x.Length) > 0.01, $"{name} is (nearly) silent");

        // Three length rules apply: music loops for 12 to 24 s, one-shots last at most 1.5 s (2.5
        // s for the jingle), and looping effects have no limit here.
        if (recipe.Group == SoundGroup.Music)
        {
            Assert.True(recipe.Loop, $"{name} must loop");
            Assert.InRange(recipe.Duration, 12f, 24f);
        }
        else if (!recipe.Loop)
            Assert.InRange(recipe.Duration, 0.05f, name == "Splash_Jingle" ? 2.5f : 1.5f);

        if (recipe.Loop)
        {
            // the join is a step no larger than the steps just before and after it
            Assert.True(SeamIsSmooth(x), $"{name} clicks where the loop joins: step {Math.Abs(x[0] - x[^1]):0.0000}");
        }
        else
        {
            // A one-shot that starts or stops away from zero makes the speaker jump, which is
            // heard as a click.
            Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{name} starts or ends off rest");
        }

        // a caller may change the recipe it got without changing the next one
        recipe.Volume = 0f;
        // Voices and instruments are nested objects, so zeroing them also catches a Get that
        // copies only the outer recipe: the next render would then be silent and differ from x.
        // The comparison proves as well that two separate renders give identical samples.
        foreach (var v in recipe.Voices) v.Gain = 0f;
        foreach (var t in recipe.Tracks) t.Instrument.Gain = 0f;
        Assert.Equal(x, Synth.Render(SoundBank.Get(name)));
    }

    /// <summary>
    /// Each row is a whole array passed as the single argument, so a group of variants is compared
    /// within one test case.
    /// </summary>
    public static TheoryData<string[]> Variants => new()
    {
        new[] { "Button_Sound1", "Button_Sound2", "Button_Sound3", "Button_Sound4", "Button_Sound5" },
        new[] { "Win_Sound1", "Win_Sound2", "Win_Sound3", "Win_Sound4", "Win_Sound5" },
        new[] { "Music_1", "Music_2", "Music_3" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Variants_of_a_sound_are_audibly_different(string[] names)
    {
        var spectra = names.Select(n => BandSpectrum(_bank[n])).ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // Both spectra sum to 1, so the distance runs from 0 (same balance) to 2 (no band
                // in common). Passing 0.25 means that more than an eighth of the energy sits in
                // different bands.
                double d = spectra[i].Zip(spectra[j], (a, b) => Math.Abs(a - b)).Sum();
                Assert.True(d > 0.25, $"{names[i]} and {names[j]} sound alike (spectral distance {d:0.00})");
            }
    }

    [Fact]
    public void Music_is_mixed_below_the_effects()
    {
        // an effect is heard at its loudest moment; the music plays under it all along
        var effects = SoundBank.Names.Where(n => SoundBank.Get(n).Group != SoundGroup.Music)
            .Select(n => LoudestWindow(_bank[n], Rate / 20)).OrderBy(r => r).ToList();
        // The median keeps one very loud or very quiet effect from moving the reference level.
        double typicalEffect = effects[effects.Count / 2];
        foreach (var m in new[] { "Music_1", "Music_2", "Music_3" })
        {
            // Minus 6 dB is about half the amplitude: a music level of 0.05 against a typical
            // effect of 0.10 gives 20 * log10(0.5) = -6.02, which just passes.
            double db = 20 * Math.Log10(Rms(_bank[m], 0, _bank[m].Length) / typicalEffect);
            Assert.True(db < -6, $"{m} is only {-db:0.0} dB below the effects");
        }
    }

    [Theory]
    [InlineData("Hi_Sound")]
    [InlineData("Laugh_Sound")]
    [InlineData("Proud_Sound")]
    [InlineData("Leave_Sound")]
    public void The_girls_voice_is_pitched_like_a_cartoon_girl(string name)
    {
        Assert.Equal(SoundGroup.Voice, SoundBank.Get(name).Group);
        var x = _bank[name];
        var pitches = new List<double>();
        int frame = 1024;
        // Frames overlap by half, and those with a level of 0.08 or less are skipped because
        // silence and fading tails have no dependable pitch. The median of the rest then shrugs
        // off a few frames misread by an octave.
        for (int at = 0; at + frame < x.Length; at += frame / 2)
            if (Rms(x, at, frame) > 0.08) pitches.Add(Pitch(x, at, frame));
        Assert.NotEmpty(pitches);
        pitches.Sort();
        Assert.InRange(pitches[pitches.Count / 2], 300, 650);
    }

    // ---------- measures ----------

    static double Rms(float[] x, int from, int count)
    {
        // Squares are summed in double, since a float total would lose small terms over a long
        // clip.
        double e = 0;
        for (int i = from; i < from + count; i++) e += x[i] * (double)x[i];
        // The Max turns an empty range into 0 instead of a division by zero.
        return Math.Sqrt(e / Math.Max(count, 1));
    }

    /// <summary>
    /// Slides a window along in quarter-window steps and keeps the highest level. A clip shorter
    /// than the window gives 0, and up to a quarter window at the very end may go unmeasured.
    /// </summary>
    static double LoudestWindow(float[] x, int window)
    {
        double best = 0;
        for (int at = 0; at + window <= x.Length; at += window / 4) best = Math.Max(best, Rms(x, at, window));
        return best;
    }

    /// <summary>
    /// Compares the jump from the last sample to the first with the largest step between neighbours
    /// in the first and last 256 samples. The clip must hold at least window samples, or the
    /// indexing runs out of range.
    /// </summary>
    internal static bool SeamIsSmooth(float[] x, int window = 256)
    {
        double local = 0;
        for (int i = 0; i < window - 1; i++)
        {
            local = Math.Max(local, Math.Abs(x[i + 1] - x[i]));
            local = Math.Max(local, Math.Abs(x[x.Length - 1 - i] - x[x.Length - 2 - i]));
        }
        // The factor 1.5 allows a join slightly steeper than its surroundings, and 1e-4 keeps a
        // loop with flat ends, where local is 0, from failing on rounding.
        return Math.Abs(x[0] - x[^1]) <= 1.5 * local + 1e-4;
    }

    /// <summary>Average energy in 40 log-spaced bands from 80 Hz to 16 kHz, summing to 1.</summary>
    static double[] BandSpectrum(float[] x)
    {
        const int n = 2048, bands = 40;
        var sum = new double[bands];
        var re = new double[n];
        var im = new double[n];
        // The Max guarantees one frame even for a clip shorter than n; the samples missing from it
        // are filled with zeros below.
        for (int at = 0; at < Math.Max(x.Length - n, 1); at += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                // A Hann window fades each frame to zero at its edges, so the cut itself doesn't
                // smear energy across the bands.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                re[i] = at + i < x.Length ? x[at + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double f = k * (double)Rate / n;
                if (f < 80 || f >= 16000) continue;
                // The skip above keeps b within 0 to 39: 80 Hz gives 0, 1000 Hz gives ln(12.5) /
                // ln(200) * 40 = 19.07, so band 19, and 16000 Hz would give 40, one past the end.
                int b = (int)(Math.Log(f / 80) / Math.Log(16000.0 / 80) * bands);
                sum[b] += re[k] * re[k] + im[k] * im[k];
            }
        }
        double total = sum.Sum();
        // Dividing by the total removes loudness, so two clips differ only by their tone. A silent
        // clip gives NaN, and NaN fails the distance check.
        return sum.Select(s => s / total).ToArray();
    }

    /// <summary>
    /// In-place radix-2 transform: it reorders the input by bit-reversed index, then merges blocks
    /// of 2, 4, 8 and so on. The length must be a power of two, and the result overwrites both
    /// arrays.
    /// </summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            // Adds one to j from its top bit downwards, so j is always i with its bits reversed.
            // For n = 8, i = 1 gives j = 4 and i = 3 gives j = 6.
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i < j moves each pair once; without the test the second visit
            // would undo the swap.
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    // The b half must be written before the a half, because it needs the old value
                    // of a.
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }

    /// <summary>Fundamental by autocorrelation, searched from 150 Hz to 1 kHz.</summary>
    internal static double Pitch(float[] x, int at, int count)
    {
        // A lag is a period in samples, so the highest frequency gives the shortest lag. At 44100
        // Hz the search runs from 44 to 294, and count must be well above the longest lag for the
        // sums to mean anything.
        int minLag = Rate / 1000, maxLag = Rate / 150;
        var r = new double[maxLag + 1];
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double s = 0;
            for (int i = at; i + lag < at + count; i++) s += x[i] * (double)x[i + lag];
            r[lag] = s;
        }
        // Entries below minLag were never filled, so they are left out of the maximum.
        double top = r.Skip(minLag).Max();
        // the first lag near the top, so an octave below never wins
        int best = Enumerable.Range(minLag, maxLag - minLag + 1).First(l => r[l] >= 0.85 * top && (l == maxLag || r[l] >= r[l + 1]));
        // Lags are whole samples, so the result is stepped: at 44100 Hz, 440 Hz has a period of
        // 100.2 samples, which is found as lag 100 and returned as 441. Callers therefore test a
        // range. A silent frame returns the shortest lag, about 1 kHz.
        return Rate / (double)best;
    }
}

public class SynthTests
{
    const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// The name "test" matters: the refused-duration test looks for it in the error message.
    /// </summary>
    static SoundRecipe Tone(float duration, bool loop, params Voice[] voices)
    {
        var r = new SoundRecipe { Name = "test", Duration = duration, Loop = loop };
        r.Voices.AddRange(voices);
        return r;
    }

    /// <summary>
    /// At 44100 Hz, 0.1234 s is 5441.94 samples and must become 5442, which tells rounding from
    /// truncation.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 44100)]
    [InlineData(0.1234f, 44100, 5442)]
    [InlineData(0.1234f, 22050, 2721)]
    [InlineData(16f, 48000, 768000)]
    public void Length_is_duration_times_rate_rounded(float duration, int rate, int expected)
    {
        Assert.Equal(expected, Synth.Render(Tone(duration, false, new Voice { Length = duration }), rate).Length);
    }

    [Fact]
    public void A_loops_note_tail_wraps_round_to_its_start()
    {
        // a note starting 0.1 s before the end still rings 0.05 s after a loop's start, never in a one-shot
        var note = new Voice { Freq = 440, Start = 0.9f, Length = 0.3f, Release = 0.05f };
        var looped = Synth.Render(Tone(1f, true, note.Clone()));
        var once = Synth.Render(Tone(1f, false, note.Clone()));
        // The note sounds from 0.9 to 1.2 s, so 1.05 s wraps round to 0.05 s in the loop. In the
        // one-shot that moment lies before the note starts, hence exactly zero.
        int at = (int)(0.05 * Rate);
        Assert.True(Peak(looped, at, 200) > 0.3f);
        Assert.Equal(0f, Peak(once, at, 200));
        Assert.True(SoundBankTests.SeamIsSmooth(looped));
    }

    [Fact]
    public void A_bed_in_a_loop_is_joined_smoothly_though_its_cycles_do_not_fit()
    {
        // At 233.3 Hz, half a second holds 116.65 cycles, so a plain cut would join the loop in
        // the middle of a cycle.
        var hum = new Voice { Freq = 233.3f, Length = 0, Wave = Wave.Triangle };
        var x = Synth.Render(Tone(0.5f, true, hum));
        Assert.True(SoundBankTests.SeamIsSmooth(x));
        Assert.True(Math.Abs(x[0]) > 0.05f || Math.Abs(x[^1]) > 0.05f); // no fade to silence at the join
    }

    [Theory]
    [InlineData(10.0, true)]
    [InlineData(10.25, false)]
    public void The_seam_check_flags_a_cut_cycle(double cycles, bool smooth)
    {
        // Ten whole cycles end next to where they began. With 10.25 the last sample is close to 1
        // and the first is 0, a jump far above the wave's largest step of about 0.015.
        var x = Enumerable.Range(0, 4410).Select(i => (float)Math.Sin(2 * Math.PI * cycles * i / 4410)).ToArray();
        Assert.Equal(smooth, SoundBankTests.SeamIsSmooth(x));
    }

    [Fact]
    public void Notes_sound_at_their_beat_and_pitch()
    {
        var r = new SoundRecipe { Name = "test", Duration = 3f, Tempo = 60 };
        // At 60 beats a minute a beat is one second: A4 starts at 0, the rest fills the next
        // second and E5 starts at 2 s. The gate of 0.5 ends each note halfway through its beat.
        r.Add(new Track { Instrument = new Voice { Attack = 0.01f, Release = 0.02f }, Notes = "A4/1 r | E5/1", Gate = 0.5f });
        var x = Synth.Render(r);
        // Starting 4000 samples in skips the attack, and the 8192 samples measured end before the
        // gate closes.
        Assert.InRange(SoundBankTests.Pitch(x, 4000, 8192), 430, 450);
        Assert.Equal(0f, Peak(x, (int)(1.2 * Rate), (int)(0.6 * Rate)));
        Assert.InRange(SoundBankTests.Pitch(x, 2 * Rate + 4000, 8192), 650, 670);
    }

    /// <summary>
    /// The cases are an unknown letter, a zero length, a missing octave and a word after @ where it
    /// can't be read.
    /// </summary>
    [Theory]
    [InlineData("C4/1 H4/1", "H4")]
    [InlineData("C4/0 D4", "C4/0")]
    [InlineData("C/1", "C")]
    [InlineData("C4@loud", "C4@loud")]
    public void Bad_notes_fail_naming_the_sound_and_the_token(string notes, string token)
    {
        var r = new SoundRecipe { Name = "Broken_Tune", Duration = 1f };
        r.Add(new Track { Instrument = new Voice(), Notes = notes });
        var e = Assert.Throws<ArgumentException>(() => Synth.Render(r));
        Assert.Contains("Broken_Tune", e.Message);
        Assert.Contains(token, e.Message);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_duration_that_is_not_a_length_is_refused(float duration)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Render(Tone(duration, false, new Voice())));
        Assert.Contains("test", e.Message);
    }

    [Fact]
    public void Renders_running_at_once_match_one_alone()
    {
        var names = SoundBank.Names.Where(n => !n.StartsWith("Music", StringComparison.Ordinal)).ToArray();
        var alone = names.ToDictionary(n => n, n => Synth.Render(SoundBank.Get(n)));
        var together = new ConcurrentDictionary<string, float[]>();
        // Listing the names twice lets one sound render on two threads at once, which would expose
        // state shared between renders.
        Parallel.ForEach(names.Concat(names), n => together[n] = Synth.Render(SoundBank.Get(n)));
        foreach (var n in names) Assert.Equal(alone[n], together[n]);
    }

    [Fact]
    public void Wav_file_holds_16_bit_mono_pcm_clipped_to_full_scale()
    {
        string path = Path.Combine(Path.GetTempPath(), $"synth-test-{Guid.NewGuid():N}.wav");
        try
        {
            Synth.WriteWav(path, new[] { 0f, 0.5f, -1f, 2f, -3f }, 22050);
            // The reader is disposed when the try block ends, before the finally deletes the file;
            // Windows refuses to delete a file that is still open.
            using var r = new BinaryReader(File.OpenRead(path));
            Assert.Equal("RIFF", new string(r.ReadChars(4)));
            // The RIFF size counts what follows it: 36 header bytes plus five samples of two
            // bytes.
            Assert.Equal(36 + 10, r.ReadInt32());
            Assert.Equal("WAVEfmt ", new string(r.ReadChars(8)));
            Assert.Equal(16, r.ReadInt32());
            Assert.Equal(1, r.ReadInt16());      // PCM
            Assert.Equal(1, r.ReadInt16());      // mono
            Assert.Equal(22050, r.ReadInt32());
            Assert.Equal(44100, r.ReadInt32());  // bytes a second
            Assert.Equal(2, r.ReadInt16());
            Assert.Equal(16, r.ReadInt16());
            Assert.Equal("data", new string(r.ReadChars(4)));
            Assert.Equal(10, r.ReadInt32());
            var samples = Enumerable.Range(0, 5).Select(_ => r.ReadInt16()).ToArray();
            // Full scale is 32767 both ways, so -1 gives -32767 and never -32768. Half scale is
            // 16383.5 and rounds to 16384, while 2 and -3 are clipped instead of wrapping round.
            Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767 }, samples);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Max throws on an empty sequence, so from must lie inside the clip; a count that runs past
    /// the end is just cut short.
    /// </summary>
    static float Peak(float[] x, int from, int count) => x.Skip(from).Take(count).Select(MathF.Abs).Max();
}
