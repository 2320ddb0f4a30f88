using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Runtime.CompilerServices;

namespace SalonDay.Engine.Audio;

public enum Wave { Sine, Triangle, Square, Saw, Noise, PinkNoise }

/// <summary>One-pole filters are gentle tone controls; the biquads resonate with Q.</summary>
public enum FilterKind { None, LowPass1, HighPass1, LowPass, HighPass, BandPass }

/// <summary>What a sound is for, so a player can mix or silence groups (music switch, voice-over switch).</summary>
public enum SoundGroup { Effect, Voice, Music }

/// <summary>Three formant frequencies (Hz) at a time (seconds from the voice's start).</summary>
public readonly struct Formant
{
    public readonly float Time, F1, F2, F3;
    public Formant(float time, float f1, float f2, float f3) { Time = time; F1 = f1; F2 = f2; F3 = f3; }
    public Formant At(float time) => new(time, F1, F2, F3);
}

/// <summary>Child-sized vowel formants: a bright, small voice.</summary>
public static class Vowel
{
    public static readonly Formant A = new(0, 1030, 1370, 3170);   // "ah"
    public static readonly Formant Ae = new(0, 1010, 2320, 3320);  // "a" as in cat
    public static readonly Formant E = new(0, 690, 2610, 3570);    // "eh"
    public static readonly Formant Ih = new(0, 530, 2730, 3600);   // "i" as in hit
    public static readonly Formant I = new(0, 370, 3200, 3730);    // "ee"
    public static readonly Formant O = new(0, 680, 1060, 3180);    // "aw"
    public static readonly Formant U = new(0, 430, 1170, 3260);    // "oo"
    public static readonly Formant Uh = new(0, 850, 1590, 3360);   // "uh"
}

/// <summary>
/// One sounding layer: an oscillator (or noise) with pitch movement, filters, an ADSR envelope and
/// level modulation. Times are seconds from the voice's own start.
/// </summary>
public sealed class Voice
{
    public float Start;
    /// <summary>Gate time: the envelope releases after it. 0 or less: the voice lasts the whole sound (a bed).</summary>
    public float Length;

    public Wave Wave = Wave.Sine;
    public float Freq = 440f;
    /// <summary>Glide target in Hz (0: no glide); the glide runs over GlideTime, or over the gate when that is 0.</summary>
    public float FreqEnd;
    public float GlideTime;
    /// <summary>Pitch contour as (seconds, Hz) pairs; when set it replaces Freq and the glide.</summary>
    public float[] Pitch;
    public float VibratoRate, VibratoDepth /* semitones */, VibratoDelay;

    /// <summary>For Square: the share of the cycle spent high.</summary>
    public float PulseWidth = 0.5f;
    /// <summary>For Square: 0 keeps edges sharp, 1 rounds them almost to a sine.</summary>
    public float Softness = 0.5f;
    /// <summary>For Sine: extra partials as (ratio, level, decay seconds; 0 = as long as the note) triples.</summary>
    public float[] Partials;
    public int Unison = 1;
    public float Detune; // cents between the outermost unison copies

    public float Attack = 0.005f, Decay = 0.1f, Sustain = 1f, Release = 0.05f;
    public float Gain = 1f;
    /// <summary>Share sent to the recipe's echo.</summary>
    public float Send;

    public FilterKind Filter;
    public float Cutoff = 2000f, CutoffEnd, Q = 0.707f;
    /// <summary>Cutoff follows the envelope: cutoff * (1 + FilterEnv * envelope).</summary>
    public float FilterEnv;

    /// <summary>Vowel keyframes for a voice-like sound; the source passes through three formant resonators.</summary>
    public Formant[] Formants;
    /// <summary>Formant bandwidth scale (1 = about 130/170/250 Hz).</summary>
    public float FormantWidth = 1f;
    /// <summary>Noise mixed into the source before the filters (breathiness).</summary>
    public float Breath;

    public float TremoloRate, TremoloDepth;
    /// <summary>Random level wobble: new targets FlutterRate times a second, dipping by up to FlutterDepth.</summary>
    public float FlutterRate, FlutterDepth;
    public uint Seed;

    public Voice Clone()
    {
        var v = (Voice)MemberwiseClone();
        v.Pitch = Pitch == null ? null : (float[])Pitch.Clone();
        v.Partials = Partials == null ? null : (float[])Partials.Clone();
        v.Formants = Formants == null ? null : (Formant[])Formants.Clone();
        return v;
    }
}

/// <summary>
/// A line of notes played by one instrument. Notes is a small text: tokens separated by spaces,
/// each <c>pitch[/beats][@velocity]</c>; pitch is a note name (C4, F#5, Bb3), a chord (C4+E4+G4),
/// <c>x</c> (the instrument's own pitch, for drums) or <c>r</c> (rest). A length stays in force until
/// the next one; bar lines <c>|</c> are ignored.
/// </summary>
public sealed class Track
{
    public Voice Instrument;
    public string Notes;
    /// <summary>Share of each note's length held before the release.</summary>
    public float Gate = 0.85f;
    public float Offset; // beats
    public int Transpose;
    public float Velocity = 1f;
}

public sealed class SoundRecipe
{
    public string Name;
    /// <summary>Seconds; a loop repeats exactly this long.</summary>
    public float Duration;
    public bool Loop;
    /// <summary>Relative mix level (music about 0.35). Render applies it: play the samples as they are.</summary>
    public float Volume = 1f;
    public SoundGroup Group;

    public List<Voice> Voices = new();
    public List<Track> Tracks = new();
    public float Tempo = 120f;

    public float EchoTime, EchoFeedback, EchoDamp = 0.3f;
    /// <summary>Scale the mix to a common peak before limiting; off keeps the voices' own gains (for stems).</summary>
    public bool Normalize = true;
    /// <summary>
    /// When above 0, normalise to this RMS instead of the peak (before Volume), letting the limiter take
    /// peaks of up to 1.8 times full scale. Keeps dense and sparse music at one loudness.
    /// </summary>
    public float Loudness;

    public SoundRecipe Add(Voice v) { Voices.Add(v); return this; }
    public SoundRecipe Add(Track t) { Tracks.Add(t); return this; }
}

/// <summary>Small fixed-seed generator, so every render is the same.</summary>
public sealed class Rng
{
    uint _s;
    public Rng(uint seed) { _s = seed == 0 ? 0x9E3779B9u : seed; }
    public uint NextUInt() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);
    public float Range(float a, float b) => a + (b - a) * Next();
    public int Int(int lo, int hiExclusive) => lo + (int)(Next() * (hiExclusive - lo));
}

public static class Synth
{
    public const int DefaultSampleRate = 44100;

    const int Block = 16;              // control-rate step, samples
    const int TableBits = 11;
    const int TableSize = 1 << TableBits;
    const float MinAttack = 0.0008f;   // shorter onsets click
    const float MinRelease = 0.002f;
    const float LimiterKnee = 0.6f;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sin01(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        i &= TableSize - 1; // x can round up to TableSize itself
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float SinPhase(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        i &= TableSize - 1;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Note name such as C4, F#5 or Bb3 to its MIDI number (C4 = 60).</summary>
    public static int NoteNumber(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("empty note name");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new ArgumentException($"'{name}' is not a note name"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b')) { pc += name[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new ArgumentException($"'{name}' has no octave");
        return 12 * (octave + 1) + pc;
    }

    /// <summary>
    /// Mono samples in [-1, 1], (int)Math.Round(Duration * sampleRate) long. The mix is scaled to a
    /// common peak, softly limited and scaled by Volume. A loop's note tails wrap round to its start and
    /// its beds are cross-faded over the seam, so the end joins the start.
    /// </summary>
    public static float[] Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate too low");
        if (!(recipe.Duration > 0) || float.IsInfinity(recipe.Duration))
            throw new ArgumentOutOfRangeException(nameof(recipe), $"sound '{recipe.Name}': duration {recipe.Duration} is not a positive length");

        int n = (int)Math.Round(recipe.Duration * (double)sampleRate);
        var mix = new Mix { Dry = new float[n], N = n, Loop = recipe.Loop, Rate = sampleRate };
        if (n == 0) return mix.Dry;

        uint salt = 1;
        foreach (var v in recipe.Voices)
        {
            if (v == null) throw new ArgumentException($"sound '{recipe.Name}' has an empty voice");
            RenderVoice(v, mix, salt++ * 0x2545F491u);
        }
        for (int ti = 0; ti < recipe.Tracks.Count; ti++)
        {
            var track = recipe.Tracks[ti];
            if (track?.Instrument == null) throw new ArgumentException($"sound '{recipe.Name}': track {ti} has no instrument");
            if (!(recipe.Tempo > 0)) throw new ArgumentException($"sound '{recipe.Name}': tempo {recipe.Tempo} is not positive");
            float spb = 60f / recipe.Tempo;
            List<NoteEvent> notes;
            try { notes = ParseNotes(track.Notes ?? ""); }
            catch (ArgumentException e) { throw new ArgumentException($"sound '{recipe.Name}', track {ti}: {e.Message}", e); }
            var inst = track.Instrument;
            int k = 0;
            foreach (var note in notes)
            {
                var v = inst.Clone();
                v.Start = inst.Start + (track.Offset + note.Beat) * spb;
                v.Length = Math.Max(note.Beats * spb * track.Gate, 0.01f);
                v.Gain = inst.Gain * track.Velocity * note.Velocity;
                if (note.Midi >= 0)
                {
                    float hz = MidiToHz(note.Midi + track.Transpose);
                    float ratio = hz / inst.Freq;
                    v.Freq = hz;
                    if (inst.FreqEnd > 0) v.FreqEnd = inst.FreqEnd * ratio;
                    if (v.Pitch != null) for (int p = 1; p < v.Pitch.Length; p += 2) v.Pitch[p] *= ratio;
                }
                RenderVoice(v, mix, (uint)(ti + 7) * 0x9E3779B1u + (uint)(k++) * 0x85EBCA77u);
            }
        }

        if (mix.Send != null && recipe.EchoTime > 0) Echo(mix, recipe);
        Finish(mix, recipe);
        return mix.Dry;
    }

    sealed class Mix
    {
        public float[] Dry, Send;
        public int N, Rate;
        public bool Loop;
    }

    // ---------- voices ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void RenderVoice(Voice v, Mix mix, uint salt)
    {
        int sr = mix.Rate, N = mix.N;
        bool bed = v.Length <= 0;
        int releaseS = (int)(Math.Max(v.Release, MinRelease) * sr);
        int n0, total, gateS;
        int fade = 0;
        if (bed && mix.Loop)
        {
            // A bed in a loop runs past the end and is folded back over the start with a cross-fade.
            n0 = 0;
            fade = Math.Min((int)(0.08 * sr), N / 4);
            total = N + fade;
            gateS = int.MaxValue;
        }
        else
        {
            n0 = (int)Math.Round(v.Start * (double)sr);
            if (bed)
            {
                total = N - n0;
                gateS = Math.Max(total - releaseS, 1);
            }
            else
            {
                gateS = Math.Max((int)Math.Round(v.Length * (double)sr), 1);
                total = gateS + releaseS;
            }
            if (mix.Loop) { n0 %= N; if (n0 < 0) n0 += N; }
            else
            {
                if (n0 >= N || n0 + total <= 0) return;
                total = Math.Min(total, N - n0);
            }
        }
        if (total <= 0) return;

        bool wantSend = v.Send > 0;
        if (wantSend && mix.Send == null) mix.Send = new float[N];
        float[] buf = bed && mix.Loop ? new float[total] : null;

        var rng = new Rng((v.Seed != 0 ? v.Seed : salt) | 1u);
        int units = Math.Clamp(v.Unison, 1, 8);
        int parts = v.Partials != null && v.Wave == Wave.Sine ? v.Partials.Length / 3 : 0;
        var phase = new double[units];
        var partPhase = new double[units * parts];
        var detune = new double[units];
        for (int u = 0; u < units; u++)
        {
            double cents = units == 1 ? 0 : v.Detune * ((double)u / (units - 1) - 0.5);
            detune[u] = Math.Pow(2, cents / 1200.0);
        }
        // Unison copies start at scattered phases; a single voice starts at a zero crossing, not a peak.
        if (units > 1)
        {
            for (int i = 0; i < units; i++) phase[i] = rng.Next();
            for (int i = 0; i < partPhase.Length; i++) partPhase[i] = rng.Next();
        }
        else if (v.Wave == Wave.Triangle) phase[0] = 0.25;
        else if (v.Wave == Wave.Saw) phase[0] = 0.5;
        float unitNorm = 1f / MathF.Sqrt(units);

        var partRatio = new double[parts];
        var partLevel = new float[parts];
        var partMul = new float[parts];
        var partOn = new bool[parts];
        float partNorm = 1f;
        for (int p = 0; p < parts; p++)
        {
            partRatio[p] = v.Partials[p * 3];
            partLevel[p] = v.Partials[p * 3 + 1];
            float d = v.Partials[p * 3 + 2];
            partMul[p] = d > 0 ? MathF.Exp(-4.6f / (d * sr)) : 1f;
            partNorm += Math.Abs(partLevel[p]);
        }
        partNorm = 1f / partNorm;

        // envelope
        int attackS = Math.Max((int)(Math.Max(v.Attack, MinAttack) * sr), 1);
        float sustain = Math.Clamp(v.Sustain, 0f, 1f);
        float dMul = v.Decay > 0 ? MathF.Exp(-4.6f / (v.Decay * sr)) : 0f;
        float rMul = MathF.Exp(-4.6f / Math.Max(releaseS, 1));
        float env = 0f, dec = 1f, relE = 1f, relFrom = 0f;
        float attackInc = 1f / attackS, decRange = 1f - sustain;
        bool releasing = false;

        // square shaping
        float sqK = 1.5f + (1f - Math.Clamp(v.Softness, 0f, 1f)) * 10f;
        float sqC = MathF.Cos(MathF.PI * Math.Clamp(v.PulseWidth, 0.05f, 0.95f));
        float sqNorm = 1f / FastTanh(sqK * (1f - MathF.Abs(sqC)));
        float sqDc = 0f; // a narrow pulse sits off centre; take its mean out
        if (v.Wave == Wave.Square && sqC != 0f)
        {
            for (int i = 0; i < 256; i++) sqDc += FastTanh(sqK * (SinPhase(i / 256.0) - sqC)) * sqNorm;
            sqDc /= 256f;
        }

        var filt = new Biquad();
        float onePoleA = 0f, onePoleY = 0f;
        bool filtChanging = v.CutoffEnd > 0 || v.FilterEnv != 0;
        float filterSpan = bed ? total / (float)sr : Math.Max(v.Length, 1f / sr);
        if (v.Filter != FilterKind.None) SetFilter(v, v.Cutoff, sr, ref filt, ref onePoleA);

        var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
        bool formants = v.Formants != null && v.Formants.Length > 0;
        if (formants) SetFormants(v, 0f, v.Freq, sr, ref f1, ref f2, ref f3);

        float pb0 = 0, pb1 = 0, pb2 = 0;
        float flutPrev = 0f, flutNext = 0f, flutPos = 1f, flutStep = v.FlutterRate > 0 ? v.FlutterRate / sr * Block : 0f;
        float amp = 1f;
        float glideSpan = v.GlideTime > 0 ? v.GlideTime : Math.Max(v.Length, 1f / sr);
        float gain = v.Gain, send = v.Send, breath = v.Breath;
        Wave wave = v.Wave;
        bool noise = wave == Wave.Noise || wave == Wave.PinkNoise;
        float[] dry = mix.Dry, sendBuf = mix.Send;
        Span<float> blk = stackalloc float[Block];

        int idx = n0;
        for (int b0 = 0; b0 < total; b0 += Block)
        {
            int m = Math.Min(Block, total - b0);
            float t = b0 / (float)sr;

            // control rate: pitch, filter sweep, vowels, level wobble
            double f = noise ? 0 : Frequency(v, t, glideSpan);
            if (filtChanging && v.Filter != FilterKind.None)
            {
                float c = v.Cutoff;
                if (v.CutoffEnd > 0) c *= MathF.Pow(v.CutoffEnd / v.Cutoff, Math.Min(t / filterSpan, 1f));
                if (v.FilterEnv != 0) c *= Math.Max(1f + v.FilterEnv * env, 0.05f);
                SetFilter(v, c, sr, ref filt, ref onePoleA);
            }
            if (formants && v.Formants.Length > 1) SetFormants(v, t, (float)f, sr, ref f1, ref f2, ref f3);
            float target = 1f;
            if (v.TremoloDepth > 0) target *= 1f - v.TremoloDepth * 0.5f * (1f - Sin01(v.TremoloRate * t));
            if (flutStep > 0)
            {
                flutPos += flutStep;
                if (flutPos >= 1f) { flutPos -= 1f; flutPrev = flutNext; flutNext = rng.Next(); }
                float sm = flutPos * flutPos * (3 - 2 * flutPos);
                target *= 1f - v.FlutterDepth * (flutPrev + (flutNext - flutPrev) * sm);
            }
            if (b0 == 0) amp = target;
            float ampStep = (target - amp) / Block;

            // oscillators
            blk.Clear();
            for (int u = 0; u < units; u++)
            {
                double dt = f * detune[u] / sr;
                double ph = phase[u];
                switch (wave)
                {
                    case Wave.Sine:
                        for (int j = 0; j < m; j++) { blk[j] += SinPhase(ph); ph += dt; if (ph >= 1.0) ph -= 1.0; }
                        break;
                    case Wave.Triangle:
                        for (int j = 0; j < m; j++) { blk[j] += 4f * MathF.Abs((float)ph - 0.5f) - 1f; ph += dt; if (ph >= 1.0) ph -= 1.0; }
                        break;
                    case Wave.Square:
                        for (int j = 0; j < m; j++) { blk[j] += FastTanh(sqK * (SinPhase(ph) - sqC)) * sqNorm - sqDc; ph += dt; if (ph >= 1.0) ph -= 1.0; }
                        break;
                    case Wave.Saw:
                        for (int j = 0; j < m; j++) { blk[j] += 2f * (float)ph - 1f - PolyBlep(ph, dt); ph += dt; if (ph >= 1.0) ph -= 1.0; }
                        break;
                    case Wave.Noise:
                        for (int j = 0; j < m; j++) blk[j] += rng.Next() * 2f - 1f;
                        break;
                    default: // pink, Kellet's economy filter
                        for (int j = 0; j < m; j++)
                        {
                            float w = rng.Next() * 2f - 1f;
                            pb0 = 0.99765f * pb0 + w * 0.0990460f;
                            pb1 = 0.96300f * pb1 + w * 0.2965164f;
                            pb2 = 0.57000f * pb2 + w * 1.0526913f;
                            blk[j] += (pb0 + pb1 + pb2 + w * 0.1848f) * 0.22f;
                        }
                        break;
                }
                phase[u] = ph;
                for (int p = 0; p < parts; p++)
                {
                    double pdt = dt * partRatio[p];
                    if (pdt >= 0.45) continue; // past Nyquist it would fold back as noise
                    int k = u * parts + p;
                    double q = partPhase[k];
                    float lvl = partLevel[p], mul = partMul[p];
                    for (int j = 0; j < m; j++) { blk[j] += lvl * SinPhase(q); lvl *= mul; q += pdt; if (q >= 1.0) q -= 1.0; }
                    partPhase[k] = q;
                }
            }
            for (int p = 0; p < parts; p++) partLevel[p] *= MathF.Pow(partMul[p], m);
            float norm = (units > 1 ? unitNorm : 1f) * (parts > 0 ? partNorm : 1f);
            if (norm != 1f) for (int j = 0; j < m; j++) blk[j] *= norm;
            if (breath > 0) for (int j = 0; j < m; j++) blk[j] += breath * (rng.Next() * 2f - 1f);

            switch (v.Filter)
            {
                case FilterKind.None: break;
                case FilterKind.LowPass1: for (int j = 0; j < m; j++) { onePoleY += onePoleA * (blk[j] - onePoleY); blk[j] = onePoleY; } break;
                case FilterKind.HighPass1: for (int j = 0; j < m; j++) { onePoleY += onePoleA * (blk[j] - onePoleY); blk[j] -= onePoleY; } break;
                default: for (int j = 0; j < m; j++) blk[j] = filt.Run(blk[j]); break;
            }
            if (formants)
                for (int j = 0; j < m; j++) { float s = blk[j]; blk[j] = f1.Run(s) + 0.7f * f2.Run(s) + 0.35f * f3.Run(s); }

            // envelope and level
            for (int j = 0; j < m; j++)
            {
                int i = b0 + j;
                if (i == gateS) { releasing = true; relFrom = env; relE = 1f; }
                if (releasing)
                {
                    relE *= rMul;
                    env = relFrom * (relE - 0.01f) * (1f / 0.99f);
                    if (env < 0f) env = 0f;
                }
                else if (i < attackS) env += attackInc;
                else
                {
                    dec *= dMul;
                    env = sustain + decRange * dec;
                }
                blk[j] *= env * amp;
                amp += ampStep;
            }

            // out
            if (buf != null)
                for (int j = 0; j < m; j++) buf[b0 + j] = blk[j] * gain;
            else
            {
                for (int j = 0, at = idx; j < m; j++)
                {
                    dry[at] += blk[j] * gain;
                    if (++at == N) at = 0;
                }
                if (wantSend)
                {
                    float g = gain * send;
                    for (int j = 0, at = idx; j < m; j++)
                    {
                        sendBuf[at] += blk[j] * g;
                        if (++at == N) at = 0;
                    }
                }
                idx += m;
                if (idx >= N) idx -= N;
            }
            // a note without sustain that has died away is silent from here on
            if (buf == null && sustain == 0f && !releasing && b0 >= attackS && env < 1e-4f) break;
            if (releasing && env <= 0f && buf == null) break;
        }

        if (buf != null)
        {
            // fold the run-over back onto the start: equal-power for the uncorrelated bed
            for (int i = 0; i < N; i++)
            {
                float y = buf[i];
                if (i < fade)
                {
                    float w = (i + 0.5f) / fade * (MathF.PI / 2);
                    y = y * MathF.Sin(w) + buf[N + i] * MathF.Cos(w);
                }
                dry[i] += y;
                if (wantSend) sendBuf[i] += y * send;
            }
        }
    }

    static double Frequency(Voice v, float t, float glideSpan)
    {
        double f;
        var pc = v.Pitch;
        if (pc != null && pc.Length >= 2)
        {
            int last = pc.Length / 2 - 1;
            if (t <= pc[0]) f = pc[1];
            else if (t >= pc[last * 2]) f = pc[last * 2 + 1];
            else
            {
                int k = 0;
                while (k < last && pc[(k + 1) * 2] < t) k++;
                float t0 = pc[k * 2], t1 = pc[k * 2 + 2];
                double u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                u = u * u * (3 - 2 * u); // ease between keys, like a voice does
                f = pc[k * 2 + 1] * Math.Pow(pc[k * 2 + 3] / pc[k * 2 + 1], u);
            }
        }
        else if (v.FreqEnd > 0)
        {
            double u = Math.Min(t / glideSpan, 1f);
            f = v.Freq * Math.Pow(v.FreqEnd / v.Freq, u);
        }
        else f = v.Freq;

        if (v.VibratoDepth > 0 && v.VibratoRate > 0 && t > v.VibratoDelay)
        {
            double ramp = Math.Min((t - v.VibratoDelay) / 0.15, 1.0);
            f *= Math.Pow(2, v.VibratoDepth * ramp * Sin01(v.VibratoRate * (t - v.VibratoDelay)) / 12.0);
        }
        return Math.Clamp(f, 1.0, v.Wave == Wave.Noise || v.Wave == Wave.PinkNoise ? 1e6 : 20000.0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0f;
        if (t < dt) { double x = t / dt; return (float)(x + x - x * x - 1.0); }
        if (t > 1.0 - dt) { double x = (t - 1.0) / dt; return (float)(x * x + x + x + 1.0); }
        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float FastTanh(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    static void SetFilter(Voice v, float cutoff, int sr, ref Biquad b, ref float onePoleA)
    {
        float c = Math.Clamp(cutoff, 20f, 0.45f * sr);
        switch (v.Filter)
        {
            case FilterKind.LowPass1:
            case FilterKind.HighPass1:
                onePoleA = 1f - MathF.Exp(-2f * MathF.PI * c / sr);
                break;
            case FilterKind.LowPass: b.SetLowPass(c, v.Q, sr); break;
            case FilterKind.HighPass: b.SetHighPass(c, v.Q, sr); break;
            case FilterKind.BandPass: b.SetBandPass(c, v.Q, sr); break;
        }
    }

    static void SetFormants(Voice v, float t, float f0, int sr, ref Biquad a, ref Biquad b, ref Biquad c)
    {
        var keys = v.Formants;
        Formant k0 = keys[0], k1 = keys[0];
        float u = 0f;
        if (keys.Length > 1)
        {
            if (t >= keys[^1].Time) { k0 = k1 = keys[^1]; }
            else if (t > keys[0].Time)
            {
                int j = 0;
                while (j < keys.Length - 2 && keys[j + 1].Time < t) j++;
                k0 = keys[j]; k1 = keys[j + 1];
                float span = k1.Time - k0.Time;
                u = span > 0 ? (t - k0.Time) / span : 1f;
            }
        }
        float F(float x0, float x1) => x0 + (x1 - x0) * u;
        // A high voice has few harmonics per formant; wider resonators keep it from whistling.
        float w = v.FormantWidth * Math.Max(1f, f0 / 300f);
        a.SetBandPass(F(k0.F1, k1.F1), F(k0.F1, k1.F1) / (130f * w), sr);
        b.SetBandPass(F(k0.F2, k1.F2), F(k0.F2, k1.F2) / (170f * w), sr);
        c.SetBandPass(F(k0.F3, k1.F3), F(k0.F3, k1.F3) / (250f * w), sr);
    }

    struct Biquad
    {
        float b0, b1, b2, a1, a2, z1, z2;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float x)
        {
            float y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }

        void Set(double nb0, double nb1, double nb2, double a0, double na1, double na2)
        {
            b0 = (float)(nb0 / a0); b1 = (float)(nb1 / a0); b2 = (float)(nb2 / a0);
            a1 = (float)(na1 / a0); a2 = (float)(na2 / a0);
        }

        public void SetLowPass(float fc, float q, int sr)
        {
            double w = 2 * Math.PI * Math.Clamp(fc, 10f, 0.45f * sr) / sr, cs = Math.Cos(w), al = Math.Sin(w) / (2 * Math.Max(q, 0.1f));
            Set((1 - cs) / 2, 1 - cs, (1 - cs) / 2, 1 + al, -2 * cs, 1 - al);
        }

        public void SetHighPass(float fc, float q, int sr)
        {
            double w = 2 * Math.PI * Math.Clamp(fc, 10f, 0.45f * sr) / sr, cs = Math.Cos(w), al = Math.Sin(w) / (2 * Math.Max(q, 0.1f));
            Set((1 + cs) / 2, -(1 + cs), (1 + cs) / 2, 1 + al, -2 * cs, 1 - al);
        }

        /// <summary>Peak gain 1 at the centre.</summary>
        public void SetBandPass(float fc, float q, int sr)
        {
            double w = 2 * Math.PI * Math.Clamp(fc, 10f, 0.45f * sr) / sr, cs = Math.Cos(w), al = Math.Sin(w) / (2 * Math.Max(q, 0.1f));
            Set(al, 0, -al, 1 + al, -2 * cs, 1 - al);
        }
    }

    // ---------- mix ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Echo(Mix mix, SoundRecipe r)
    {
        int N = mix.N;
        int d = Math.Clamp((int)Math.Round(r.EchoTime * mix.Rate), 1, Math.Max(N - 1, 1));
        float fb = Math.Clamp(r.EchoFeedback, 0f, 0.95f);
        float damp = Math.Clamp(r.EchoDamp, 0f, 0.99f);
        var send = mix.Send;
        var line = (float[])send.Clone();
        float lp = 0f;
        // A loop's echo must be the same at the start as at the end: run the circular line until it settles.
        int passes = mix.Loop ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int n = 0; n < N; n++)
            {
                int j = n - d;
                float back = j >= 0 ? line[j] : mix.Loop ? line[j + N] : 0f;
                lp += (1f - damp) * (back - lp);
                line[n] = send[n] + fb * lp;
            }
        for (int n = 0; n < N; n++)
        {
            int j = n - d;
            mix.Dry[n] += j >= 0 ? line[j] : mix.Loop ? line[j + N] : 0f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Finish(Mix mix, SoundRecipe r)
    {
        var x = mix.Dry;
        int N = mix.N;
        float peak = 0f;
        for (int i = 0; i < N; i++) { float a = MathF.Abs(x[i]); if (a > peak) peak = a; }
        if (peak <= 1e-9f) { Array.Clear(x); return; }
        float g = r.Normalize ? 1f / peak : 1f, vol = Math.Clamp(r.Volume, 0f, 1f);
        if (r.Normalize && r.Loudness > 0)
        {
            double e = 0;
            for (int i = 0; i < N; i++) e += x[i] * (double)x[i];
            float rms = (float)Math.Sqrt(e / N);
            g = Math.Min(r.Loudness / rms, 1.8f / peak);
        }
        for (int i = 0; i < N; i++)
        {
            float s = x[i] * g, a = MathF.Abs(s);
            if (a > LimiterKnee) a = LimiterKnee + (1f - LimiterKnee) * FastTanh((a - LimiterKnee) / (1f - LimiterKnee));
            x[i] = MathF.CopySign(a, s) * vol;
        }
        if (!mix.Loop)
        {
            // a one-shot always starts and stops at rest
            int fin = Math.Min((int)(0.001 * mix.Rate), N / 2), fout = Math.Min((int)(0.004 * mix.Rate), N / 2);
            for (int i = 0; i < fin; i++) x[i] *= i / (float)fin;
            for (int i = 0; i < fout; i++) x[N - 1 - i] *= i / (float)fout;
        }
    }

    // ---------- notes ----------

    readonly struct NoteEvent
    {
        public readonly float Beat, Beats, Velocity;
        public readonly int Midi; // -1: the instrument's own pitch
        public NoteEvent(float beat, float beats, int midi, float velocity) { Beat = beat; Beats = beats; Midi = midi; Velocity = velocity; }
    }

    static readonly char[] Separators = { ' ', '\t', '\r', '\n', '|' };

    static List<NoteEvent> ParseNotes(string text)
    {
        var list = new List<NoteEvent>();
        float beat = 0f, len = 1f;
        foreach (var raw in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            string tok = raw;
            float vel = 1f;
            int at = tok.IndexOf('@');
            if (at >= 0)
            {
                if (!float.TryParse(tok.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out vel) || vel < 0)
                    throw new ArgumentException($"bad velocity in '{raw}'");
                tok = tok[..at];
            }
            int slash = tok.IndexOf('/');
            if (slash >= 0)
            {
                if (!float.TryParse(tok.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out len) || !(len > 0))
                    throw new ArgumentException($"bad length in '{raw}'");
                tok = tok[..slash];
            }
            if (tok == "r") { beat += len; continue; }
            if (tok == "x") list.Add(new NoteEvent(beat, len, -1, vel));
            else
                foreach (var name in tok.Split('+'))
                {
                    int m;
                    try { m = NoteNumber(name); }
                    catch (ArgumentException) { throw new ArgumentException($"bad note '{name}' in '{raw}'"); }
                    list.Add(new NoteEvent(beat, len, m, vel));
                }
            beat += len;
        }
        return list;
    }

    // ---------- files ----------

    /// <summary>16-bit PCM mono WAV, for listening and tools.</summary>
    public static void WriteWav(string path, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples)
        {
            float c = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(c * 32767f));
        }
    }
}
