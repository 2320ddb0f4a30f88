/*
 * Describes the game's effects, voice lines and music as data; no audio is rendered here. Get
 * looks a name up in one static table of factory methods, runs the factory and stamps the name on
 * the new recipe. A factory starts from a recipe with its duration and volume set, often through
 * Fx, Chime, Loop, Speech or Song, then adds voices made by small builders such as Ping, Hiss,
 * Bell and Glock. The music factories add tracks instead, whose notes are text put together by
 * Repeat, Arp and Chords. Scattered details such as droplets come from fixed seeds, so a sound is
 * laid out the same way on each call.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using SalonDay.Engine.Audio;

namespace SalonDay.Game.Audio;

/// <summary>
/// Every sound of the game, as synth recipes keyed by the sound object's name. Get builds a fresh
/// recipe each call, so a caller may change it without touching anyone else's.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Holds factories, not finished recipes: filling the table runs none of them, and a recipe's
    /// cost is paid in Get.
    /// </summary>
    static readonly Dictionary<string, Func<SoundRecipe>> Recipes = Build();

    /// <summary>
    /// These are the table's own keys, so the names listed here and the names Get accepts cannot
    /// drift apart.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>The recipe for a sound object's name, or null when the game has no such sound.</summary>
    public static SoundRecipe Get(string name)
    {
        // The null test has to come first, since a dictionary lookup throws on a null key. The
        // match is exact, including upper and lower case.
        if (name == null || !Recipes.TryGetValue(name, out var make)) return null;
        var r = make();
        // The name is set here from the key, so the factories leave it out and a renamed key needs
        // no second change.
        r.Name = name;
        return r;
    }

    /// <summary>
    /// Keys are the sound objects' names and need not resemble the method names: "Down_Sound" is
    /// made by PickUp and "Up_Sound" by PutDown. Because entries are written with an index, a key
    /// listed twice raises no error and the later line wins.
    /// </summary>
    static Dictionary<string, Func<SoundRecipe>> Build() => new()
    {
        ["Button_Sound1"] = Button1,
        ["Button_Sound2"] = Button2,
        ["Button_Sound3"] = Button3,
        ["Button_Sound4"] = Button4,
        ["Button_Sound5"] = Button5,
        ["Win_Sound1"] = Win1,
        ["Win_Sound2"] = Win2,
        ["Win_Sound3"] = Win3,
        ["Win_Sound4"] = Win4,
        ["Win_Sound5"] = Win5,
        ["PopUp_Sound"] = PopUp,
        ["PopUp_Back_Sound"] = PopUpBack,
        ["Right_Sound"] = Right,
        ["Wrong_Sound"] = Wrong,
        ["Down_Sound"] = PickUp,
        ["Up_Sound"] = PutDown,
        ["Shower_Sound"] = Shower,
        ["Shower_Sound2"] = Shower2,
        ["Soap_Sound"] = Soap,
        ["Towel_Sound"] = Towel,
        ["Towel_Sound2"] = Towel2,
        ["Mask_Sound"] = Mask,
        ["Skin_Sound"] = Skin,
        ["Clock_Sound"] = Clock,
        ["Steamer_Sound"] = Steamer,
        ["Pimple_Sound"] = Pimple,
        ["Pimple_Gone_Sound"] = PimpleGone,
        ["Snip_Sound"] = Snip,
        ["Dab_Sound"] = Dab,
        ["Brush_Sound"] = Brush,
        ["Spa_Sound"] = Spa,
        ["Entry_Sound"] = Entry,
        ["Dress_Sound"] = Dress,
        ["Hi_Sound"] = Hi,
        ["Laugh_Sound"] = Laugh,
        ["Proud_Sound"] = Proud,
        ["Leave_Sound"] = Leave,
        ["Splash_Jingle"] = SplashJingle,
        ["Coin_Sound"] = Coins,
        ["Shutter_Sound"] = Shutter,
        ["Saved_Sound"] = Saved,
        ["Music_1"] = Music1,
        ["Music_2"] = Music2,
        ["Music_3"] = Music3,
    };

    // ---------- building blocks ----------

    static SoundRecipe Fx(float duration, float volume) => new() { Duration = duration, Volume = volume, Group = SoundGroup.Effect };

    /// <summary>
    /// With sustain at 0 the tone fades by itself, and decay sets both the fade and the held
    /// length. A decay of 0.08 gives a length of 0.08 s and a release of 0.04 s. It takes a
    /// frequency, so callers with a note name wrap it in Hz.
    /// </summary>
    static Voice Ping(Wave wave, float hz, float start, float decay, float gain = 1f) => new()
    {
        Wave = wave, Freq = hz, Start = start, Length = decay, Attack = 0.001f, Decay = decay, Sustain = 0f,
        Release = decay * 0.5f, Gain = gain,
    };

    /// <summary>
    /// Attack and release scale with the length, so one builder serves both swishes and clicks: 0.2
    /// s swells for 0.1 s and releases over 0.12 s, while 0.006 s is up in 0.003 s. The band moves
    /// from the first frequency to the second; passing the same value twice keeps it still.
    /// </summary>
    static Voice Hiss(float start, float length, float from, float to, float q, float gain, Wave noise = Wave.Noise) => new()
    {
        Wave = noise, Start = start, Length = length, Filter = FilterKind.BandPass, Cutoff = from, CutoffEnd = to, Q = q,
        Attack = length * 0.5f, Decay = 0.1f, Sustain = 1f, Release = length * 0.6f, Gain = gain,
    };

    /// <summary>
    /// Goes through the MIDI note number, so recipes can name notes with sharps or flats, as in
    /// "F#6" and "Bb5".
    /// </summary>
    static float Hz(string note) => Synth.MidiToHz(Synth.NoteNumber(note));

    // Glockenspiel-like bar: the free bar's inharmonic partials ring briefly above the fundamental.
    static Voice Glock(string note, float start, float decay = 0.7f, float gain = 1f) => new()
    {
        Wave = Wave.Sine, Freq = Hz(note), Start = start, Length = decay, Attack = 0.001f, Decay = decay, Sustain = 0f,
        Release = 0.2f, Gain = gain, Send = 0.35f,
        Partials = new[] { 2.76f, 0.45f, decay * 0.35f, 5.4f, 0.2f, decay * 0.18f, 8.93f, 0.08f, decay * 0.1f },
    };

    /// <summary>
    /// Partials are written in threes: a multiple of the base frequency, a gain and a ring time
    /// scaled from decay. With decay 0.9 the partial at twice the pitch gets 0.54 s and the highest
    /// about 0.11 s, so the tone starts bright and mellows. The near-whole multiples make it sound
    /// more clearly pitched than Glock.
    /// </summary>
    static Voice Bell(string note, float start, float decay = 0.9f, float gain = 1f) => new()
    {
        Wave = Wave.Sine, Freq = Hz(note), Start = start, Length = decay, Attack = 0.002f, Decay = decay, Sustain = 0f,
        Release = 0.25f, Gain = gain, Send = 0.3f,
        Partials = new[] { 2f, 0.5f, decay * 0.6f, 3f, 0.25f, decay * 0.35f, 4.16f, 0.18f, decay * 0.2f, 5.43f, 0.1f, decay * 0.12f },
    };

    // A plucked string: a saw whose low-pass closes as the note dies.
    static Voice Pluck(string note, float start, float decay = 0.5f, float gain = 1f) => new()
    {
        Wave = Wave.Saw, Freq = Hz(note), Start = start, Length = decay, Attack = 0.002f, Decay = decay, Sustain = 0f,
        Release = 0.15f, Gain = gain, Filter = FilterKind.LowPass, Cutoff = 900f, FilterEnv = 4f, Q = 0.8f, Send = 0.3f,
    };

    /// <summary>
    /// Copies are joined by a space so the last note of one and the first of the next stay
    /// separate. No "|" is put between them, so bar lines in the note text are there for the reader
    /// and the timing comes from the lengths alone.
    /// </summary>
    static string Repeat(string bar, int times) => string.Join(" ", Enumerable.Repeat(bar, times));

    /// <summary>Broken chords: for each chord (notes separated by spaces) play its notes in the given order, one per step.</summary>
    static string Arp(string[] chords, int[] order, float step, float beatsPerChord)
    {
        // Neither a chord nor the order may be empty, because both lengths are used as divisors
        // below.
        var sb = new StringBuilder();
        // Rounded rather than cut, so a quotient a hair under a whole number does not lose a step.
        // Four beats at a step of 0.5 give 8 notes per chord.
        int steps = (int)Math.Round(beatsPerChord / step);
        foreach (var chord in chords)
        {
            // The chords use the same space-separated form that Chords takes, so one array can
            // feed both the pad and the arpeggio of a song.
            var notes = chord.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The order starts afresh on each chord and wraps when it is shorter than the steps.
            // "C4 E4 G4" with order 0, 1, 2, 1 and 8 steps gives C4 E4 G4 E4 twice, each followed
            // by "/0.5". The second remainder keeps an index inside a chord with fewer notes. The
            // invariant culture matters: a comma locale would write "0,5".
            for (int i = 0; i < steps; i++)
                sb.Append(notes[order[i % order.Length] % notes.Length]).Append('/').Append(step.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }
        // A space is left at the end, after the last note.
        return sb.ToString();
    }

    /// <summary>
    /// The plus signs make the notes sound together: "C4 E4 G4" for 4 beats becomes "C4+E4+G4/4".
    /// Separate the notes by one space exactly, since each space turns into a plus.
    /// </summary>
    static string Chords(string[] chords, float beats) =>
        string.Join(" ", chords.Select(c => c.Replace(' ', '+') + "/" + beats.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The thump is the fast fall from 140 to 48 Hz within 0.07 s. Drum tracks write "x" for a hit
    /// and name no note, so the pitch has to be set here. Each call makes a new voice, which lets
    /// SplashJingle move one kick and leave the other at the start.
    /// </summary>
    static Voice Kick() => new()
    {
        Wave = Wave.Sine, Freq = 140f, FreqEnd = 48f, GlideTime = 0.07f, Attack = 0.001f, Decay = 0.28f, Sustain = 0f,
        Release = 0.06f, Gain = 0.9f,
    };

    /// <summary>
    /// Noise has no pitch of its own, so the band around 1700 Hz gives the clap its character. It
    /// is the one drum here with a Send, which puts a little of it into the echo.
    /// </summary>
    static Voice Clap() => new()
    {
        Wave = Wave.Noise, Filter = FilterKind.BandPass, Cutoff = 1700f, Q = 0.9f, Attack = 0.002f, Decay = 0.14f,
        Sustain = 0f, Release = 0.05f, Gain = 0.8f, Send = 0.15f,
    };

    /// <summary>
    /// The high-pass at 7500 Hz and the 0.04 s decay keep the tick clear of melody and chords. The
    /// gain is low because bright noise stands out easily.
    /// </summary>
    static Voice Hat() => new()
    {
        Wave = Wave.Noise, Filter = FilterKind.HighPass, Cutoff = 7500f, Q = 0.7f, Attack = 0.001f, Decay = 0.04f,
        Sustain = 0f, Release = 0.02f, Gain = 0.22f,
    };

    /// <summary>
    /// The 0.012 s attack, against 0.001 s in Hat, turns the hit into a soft "ch". Keep it well
    /// below the half-beat spacing Music2 plays it at, about 0.31 s.
    /// </summary>
    static Voice Shaker() => new()
    {
        Wave = Wave.Noise, Filter = FilterKind.BandPass, Cutoff = 6000f, Q = 1.2f, Attack = 0.012f, Decay = 0.06f,
        Sustain = 0f, Release = 0.03f, Gain = 0.3f,
    };

    // ---------- buttons: five short pops ----------

    // bubble "bloop" upward
    static SoundRecipe Button1() => Fx(0.12f, 0.75f)
        .Add(new Voice { Wave = Wave.Sine, Freq = 480f, FreqEnd = 1250f, GlideTime = 0.045f, Length = 0.05f, Attack = 0.001f, Decay = 0.07f, Sustain = 0f, Release = 0.03f })
        .Add(Hiss(0, 0.006f, 2500f, 2500f, 2f, 0.25f));

    // woody tick
    static SoundRecipe Button2() => Fx(0.09f, 0.7f)
        .Add(new Voice { Wave = Wave.Triangle, Freq = 1150f, FreqEnd = 760f, GlideTime = 0.03f, Length = 0.03f, Attack = 0.001f, Decay = 0.045f, Sustain = 0f, Release = 0.02f })
        .Add(new Voice { Wave = Wave.Sine, Freq = 2300f, Length = 0.015f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.01f, Gain = 0.35f });

    // two-tone blip
    static SoundRecipe Button3() => Fx(0.17f, 0.65f)
        .Add(Ping(Wave.Sine, 880f, 0f, 0.05f))
        .Add(Ping(Wave.Sine, 1320f, 0.055f, 0.08f));

    // soft rounded pluck
    static SoundRecipe Button4() => Fx(0.16f, 0.65f)
        .Add(new Voice
        {
            Wave = Wave.Square, Softness = 0.8f, Freq = 660f, FreqEnd = 700f, Length = 0.1f, Attack = 0.001f, Decay = 0.11f,
            Sustain = 0f, Release = 0.04f, Filter = FilterKind.LowPass, Cutoff = 900f, FilterEnv = 3f,
        });

    // water-drop: a quick fall with an overtone
    static SoundRecipe Button5() => Fx(0.12f, 0.75f)
        .Add(new Voice
        {
            Wave = Wave.Sine, Freq = 1700f, FreqEnd = 430f, GlideTime = 0.06f, Length = 0.07f, Attack = 0.001f, Decay = 0.08f,
            Sustain = 0f, Release = 0.03f, Partials = new[] { 2f, 0.3f, 0.03f },
        });

    // ---------- praise chimes ----------

    static SoundRecipe Chime(float duration) => new()
    {
        Duration = duration, Volume = 0.8f, Group = SoundGroup.Effect, EchoTime = 0.11f, EchoFeedback = 0.3f, EchoDamp = 0.4f,
    };

    // major arpeggio up to a ringing top note
    static SoundRecipe Win1() => Chime(1.2f)
        .Add(Glock("C6", 0f, 0.5f)).Add(Glock("E6", 0.07f, 0.5f)).Add(Glock("G6", 0.14f, 0.5f))
        .Add(Glock("C7", 0.21f, 0.85f, 1.1f)).Add(Ping(Wave.Sine, 4186f, 0.3f, 0.2f, 0.15f));

    // pentatonic sparkle run
    static SoundRecipe Win2()
    {
        // Six notes start 0.045 s apart, the last at 0.225 s, and their gain climbs from 0.6 to
        // 0.9, so the run grows towards its top.
        var r = Chime(1.1f);
        string[] run = { "D6", "E6", "F#6", "A6", "B6", "D7" };
        for (int i = 0; i < run.Length; i++)
            r.Add(new Voice
            {
                Wave = Wave.Triangle, Freq = Hz(run[i]), Start = i * 0.045f, Length = 0.25f, Attack = 0.002f, Decay = 0.3f,
                Sustain = 0f, Release = 0.15f, Gain = 0.6f + i * 0.06f, Send = 0.4f, Filter = FilterKind.LowPass, Cutoff = 7000f,
            });
        // 0.27 s is where a seventh note would start (6 × 0.045). The bar repeats the top D7 there
        // and lets it ring, so move it along if the run's length or spacing changes.
        r.Add(Glock("D7", 0.27f, 0.7f, 0.7f));
        return r;
    }

    // "ta-da": a pick-up chord, then the full chord
    static SoundRecipe Win3() => Chime(1.3f)
        .Add(Bell("G5", 0f, 0.25f, 0.6f)).Add(Bell("B5", 0f, 0.25f, 0.5f))
        .Add(Bell("C6", 0.16f, 1f)).Add(Bell("E6", 0.16f, 1f, 0.8f)).Add(Bell("G6", 0.16f, 1f, 0.7f))
        .Add(Glock("C7", 0.16f, 0.9f, 0.6f));

    // rising fourth-and-third twinkle with a shimmering top
    static SoundRecipe Win4()
    {
        // Three bells 0.09 s apart lead to the top note at 0.27 s, which keeps the same spacing.
        var r = Chime(1.15f);
        r.Add(Bell("F5", 0f, 0.35f, 0.7f)).Add(Bell("A5", 0.09f, 0.35f, 0.7f)).Add(Bell("C6", 0.18f, 0.35f, 0.8f));
        // Kept in a variable because Bell has no parameters for vibrato; it is added to the recipe
        // once that is set.
        var top = Bell("F6", 0.27f, 0.8f);
        top.VibratoRate = 7f; top.VibratoDepth = 0.15f; top.VibratoDelay = 0.1f;
        // Two very quiet pings, C8 then A7, come in while the top bell rings and add the glitter
        // without being heard as melody.
        r.Add(top).Add(Ping(Wave.Sine, Hz("C8"), 0.33f, 0.15f, 0.12f)).Add(Ping(Wave.Sine, Hz("A7"), 0.4f, 0.15f, 0.1f));
        return r;
    }

    // harp strum up a major-seventh chord
    static SoundRecipe Win5()
    {
        // Strings are struck 0.035 s apart, the last at 0.175 s. Each lasts much longer than that
        // gap, so the notes pile up into one chord as on a harp.
        var r = Chime(1.25f);
        string[] strum = { "Bb5", "D6", "F6", "A6", "Bb6", "D7" };
        for (int i = 0; i < strum.Length; i++) r.Add(Pluck(strum[i], i * 0.035f, 0.6f, 0.7f));
        // F7 is a chord note above the last string, and it starts just after the strum has ended.
        r.Add(Glock("F7", 0.22f, 0.6f, 0.5f));
        return r;
    }

    // ---------- pop-ups ----------

    static SoundRecipe PopUp() => Fx(0.4f, 0.55f)
        .Add(Hiss(0f, 0.2f, 450f, 3600f, 1.1f, 1f, Wave.PinkNoise))
        .Add(new Voice { Wave = Wave.Sine, Freq = 420f, FreqEnd = 900f, Start = 0.15f, Length = 0.05f, Attack = 0.005f, Decay = 0.08f, Sustain = 0f, Release = 0.05f, Gain = 0.35f });

    /// <summary>
    /// PopUp in reverse: the noise band falls from 3600 to 450 Hz instead of rising, and the tone
    /// drops from 900 to 380 Hz. The noise voice is written out because Hiss would fade in over
    /// half its length, 0.07 s here, and closing needs the quicker 0.03 s start.
    /// </summary>
    static SoundRecipe PopUpBack() => Fx(0.36f, 0.55f)
        .Add(new Voice
        {
            Wave = Wave.PinkNoise, Length = 0.14f, Attack = 0.03f, Decay = 0.15f, Sustain = 0.6f, Release = 0.16f,
            Filter = FilterKind.BandPass, Cutoff = 3600f, CutoffEnd = 450f, Q = 1.1f,
        })
        .Add(new Voice { Wave = Wave.Sine, Freq = 900f, FreqEnd = 380f, Length = 0.08f, Attack = 0.004f, Decay = 0.1f, Sustain = 0f, Release = 0.05f, Gain = 0.3f });

    // ---------- judgements ----------

    static SoundRecipe Right() => new SoundRecipe { Duration = 0.7f, Volume = 0.75f, EchoTime = 0.09f, EchoFeedback = 0.25f }
        .Add(Bell("E6", 0f, 0.3f, 0.8f)).Add(Bell("A6", 0.09f, 0.55f));

    // a gentle "uh-oh": two soft notes falling a minor third
    static SoundRecipe Wrong() => Fx(0.55f, 0.55f)
        .Add(new Voice { Wave = Wave.Triangle, Freq = Hz("G4"), Length = 0.13f, Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.06f, Filter = FilterKind.LowPass1, Cutoff = 1500f })
        .Add(new Voice
        {
            Wave = Wave.Triangle, Freq = Hz("E4"), FreqEnd = Hz("D4"), Start = 0.17f, Length = 0.22f, Attack = 0.01f, Decay = 0.3f,
            Sustain = 0.5f, Release = 0.12f, Filter = FilterKind.LowPass1, Cutoff = 1200f, VibratoRate = 5f, VibratoDepth = 0.25f,
        });

    // ---------- tool taps ----------

    // finger down on a tool: a light rising tap
    static SoundRecipe PickUp() => Fx(0.08f, 0.55f)
        .Add(new Voice { Wave = Wave.Sine, Freq = 320f, FreqEnd = 640f, GlideTime = 0.03f, Length = 0.03f, Attack = 0.001f, Decay = 0.04f, Sustain = 0f, Release = 0.02f })
        .Add(Hiss(0f, 0.005f, 2200f, 2200f, 1.5f, 0.3f));

    // tool let go: a softer falling tap
    static SoundRecipe PutDown() => Fx(0.09f, 0.55f)
        .Add(new Voice { Wave = Wave.Sine, Freq = 520f, FreqEnd = 230f, GlideTime = 0.04f, Length = 0.04f, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.025f })
        .Add(new Voice { Wave = Wave.Noise, Length = 0.008f, Attack = 0.001f, Decay = 0.01f, Sustain = 0f, Release = 0.01f, Filter = FilterKind.LowPass, Cutoff = 1300f, Gain = 0.4f });

    // ---------- water, foam, rubbing ----------

    static SoundRecipe Loop(float duration, float volume) => new() { Duration = duration, Loop = true, Volume = volume, Group = SoundGroup.Effect };

    /// <summary>
    /// Scatters short rising blips over the whole length of the recipe, so the recipe's Duration
    /// has to be set before the call. Each blip glides up to between 1.3 and 1.8 times its starting
    /// pitch, which is what makes it sound like a drop.
    /// </summary>
    static void Droplets(SoundRecipe r, uint seed, int count, float lowHz, float highHz, float gain)
    {
        // The seed fixes the pattern. The draws are taken in a set order (pitch, glide, start,
        // gain), so adding or moving one changes the drops that follow it as well.
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            // Drawn once and kept, because the end of the glide is worked out from the same pitch.
            float hz = rng.Range(lowHz, highHz);
            r.Add(new Voice
            {
                Wave = Wave.Sine, Freq = hz, FreqEnd = hz * rng.Range(1.3f, 1.8f), Start = rng.Range(0, r.Duration),
                Length = 0.012f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.015f, Gain = gain * rng.Range(0.4f, 1f),
            });
        }
    }

    /// <summary>
    /// Two noise beds make the water: a bright one around 3800 Hz for the spray and a deeper one
    /// around 1000 Hz for the body. Their flutter rates differ, 14 and 9, so the two do not waver
    /// in step.
    /// </summary>
    static SoundRecipe Shower()
    {
        var r = Loop(2f, 0.45f)
            .Add(new Voice { Wave = Wave.Noise, Filter = FilterKind.BandPass, Cutoff = 3800f, Q = 0.6f, FlutterRate = 14f, FlutterDepth = 0.3f, Gain = 0.8f })
            .Add(new Voice { Wave = Wave.PinkNoise, Filter = FilterKind.BandPass, Cutoff = 1000f, Q = 0.5f, FlutterRate = 9f, FlutterDepth = 0.4f, Gain = 0.8f });
        // 45 drops over 2 s is about 22 a second, enough to blur into the spray rather than be
        // counted.
        Droplets(r, 11, 45, 1500f, 3500f, 0.35f);
        return r;
    }

    // the second rinse: a rounder, lower spray with more drips
    static SoundRecipe Shower2()
    {
        var r = Loop(2.2f, 0.45f)
            .Add(new Voice { Wave = Wave.Noise, Filter = FilterKind.BandPass, Cutoff = 3000f, Q = 0.7f, FlutterRate = 10f, FlutterDepth = 0.35f, Gain = 0.6f })
            .Add(new Voice { Wave = Wave.PinkNoise, Filter = FilterKind.BandPass, Cutoff = 700f, Q = 0.5f, FlutterRate = 6f, FlutterDepth = 0.4f, Gain = 0.9f });
        // More drops than in Shower, 60 over 2.2 s or about 27 a second, and lower ones: 800 to
        // 2200 Hz against 1500 to 3500 Hz.
        Droplets(r, 23, 60, 800f, 2200f, 0.4f);
        return r;
    }

    /// <summary>
    /// At 2.5 tremolo cycles a second, 1.6 s holds exactly 4. If the length or the rate changes,
    /// their product has to stay a whole number or the rubbing will stumble at the seam.
    /// </summary>
    static SoundRecipe Soap()
    {
        // the tremolo period divides the loop, so the rubbing rhythm runs straight through the seam
        var r = Loop(1.6f, 0.4f)
            .Add(new Voice { Wave = Wave.PinkNoise, Filter = FilterKind.BandPass, Cutoff = 2200f, Q = 1f, TremoloRate = 2.5f, TremoloDepth = 0.6f, Gain = 0.7f });
        // As in Droplets, the fixed seed keeps the same foam on each call.
        var rng = new Rng(37);
        // 90 bubbles over 1.6 s is about 56 a second, dense enough to be heard as a fizz. The 1.6
        // in the start range below repeats the loop length, so the two numbers change together.
        for (int i = 0; i < 90; i++)
        {
            float hz = rng.Range(1800f, 5200f);
            r.Add(new Voice
            {
                Wave = Wave.Sine, Freq = hz, FreqEnd = hz * 1.35f, Start = rng.Range(0f, 1.6f), Length = rng.Range(0.004f, 0.01f),
                Attack = 0.001f, Decay = 0.012f, Sustain = 0f, Release = 0.008f, Gain = rng.Range(0.1f, 0.35f),
            });
        }
        return r;
    }

    /// <summary>
    /// Lays back-and-forth rubbing over the recipe, one stroke per equal share of its Duration,
    /// which must be set first. Use an even count: strokes alternate, so with an odd one the loop
    /// would end and begin on a forward stroke.
    /// </summary>
    static void Strokes(SoundRecipe r, int count, float lowHz, float highHz, float q, Wave noise, float gain)
    {
        // Times inside a stroke are shares of this period, so they fit at any tempo. Held part and
        // release take 0.55 + 0.4 = 0.95 of it, which leaves a short gap before the next stroke.
        // In Towel the period is 1.6 / 4 = 0.4 s and a stroke is over after 0.38 s.
        float period = r.Duration / count;
        for (int i = 0; i < count; i++)
        {
            // Forward strokes sweep the band upwards; backward ones sweep it down at 0.8 of the
            // gain, so the ear can tell the two directions apart.
            bool forth = i % 2 == 0;
            r.Add(new Voice
            {
                Wave = noise, Start = i * period, Length = period * 0.55f, Attack = period * 0.35f, Decay = 0.1f, Sustain = 1f,
                Release = period * 0.4f, Filter = FilterKind.BandPass, Cutoff = forth ? lowHz : highHz, CutoffEnd = forth ? highHz : lowHz,
                Q = q, Gain = forth ? gain : gain * 0.8f, FlutterRate = 30f, FlutterDepth = 0.25f,
            });
        }
    }

    /// <summary>
    /// Four strokes of 0.4 s each, two there and two back.
    /// </summary>
    static SoundRecipe Towel()
    {
        var r = Loop(1.6f, 0.45f);
        Strokes(r, 4, 900f, 1700f, 1.1f, Wave.PinkNoise, 1f);
        // A faint steady layer around 500 Hz fills the gaps between strokes, so the towel never
        // seems to leave the skin.
        r.Add(new Voice { Wave = Wave.PinkNoise, Filter = FilterKind.BandPass, Cutoff = 500f, Q = 0.7f, Gain = 0.15f });
        return r;
    }

    /// <summary>
    /// Brisker and brighter than Towel: strokes of 0.3 s instead of 0.4 s, a higher band, and plain
    /// noise in place of pink, with no layer underneath.
    /// </summary>
    static SoundRecipe Towel2()
    {
        var r = Loop(1.2f, 0.4f);
        Strokes(r, 4, 1400f, 2500f, 1.5f, Wave.Noise, 1f);
        return r;
    }

    // cream smeared in slow strokes, with small wet clicks
    static SoundRecipe Mask()
    {
        var r = Loop(2f, 0.45f);
        // Strokes of 0.5 s in a low, narrow band (Q 2, against 1.1 in Towel) give the thick, slow
        // feel of cream.
        Strokes(r, 4, 650f, 1100f, 2f, Wave.PinkNoise, 1f);
        var rng = new Rng(53);
        // Each click is a 0.006 s Hiss falling to 900 Hz. The start range of 0 to 2 matches the 2
        // s loop, so keep them equal.
        for (int i = 0; i < 14; i++)
            r.Add(Hiss(rng.Range(0f, 2f), 0.006f, rng.Range(1200f, 2000f), 900f, 3f, rng.Range(0.3f, 0.6f)));
        return r;
    }

    // fresh skin after the steam: a soft swish and a few twinkles
    static SoundRecipe Skin() => Fx(0.9f, 0.55f)
        .Add(Hiss(0f, 0.25f, 1800f, 6000f, 0.9f, 0.8f, Wave.PinkNoise))
        .Add(Ping(Wave.Sine, Hz("C7"), 0.2f, 0.25f, 0.25f)).Add(Ping(Wave.Sine, Hz("E7"), 0.28f, 0.25f, 0.22f))
        .Add(Ping(Wave.Sine, Hz("G7"), 0.36f, 0.25f, 0.2f)).Add(Ping(Wave.Sine, Hz("C8"), 0.44f, 0.35f, 0.18f));

    // tick at the start, tock halfway
    static SoundRecipe Clock() => Loop(1f, 0.65f)
        .Add(Hiss(0f, 0.004f, 3600f, 3600f, 4f, 0.8f)).Add(Ping(Wave.Sine, 2500f, 0f, 0.02f, 0.5f))
        .Add(Hiss(0.5f, 0.004f, 2200f, 2200f, 4f, 0.7f)).Add(Ping(Wave.Sine, 1650f, 0.5f, 0.025f, 0.5f));

    /// <summary>
    /// Two noise bands with slow, unequal flutter, 6 and 3, so the steam breathes without a clear
    /// beat. The lower band sits at 0.4 gain to add body under the hiss.
    /// </summary>
    static SoundRecipe Steamer() => Loop(1.5f, 0.35f)
        .Add(new Voice { Wave = Wave.Noise, Filter = FilterKind.BandPass, Cutoff = 3800f, Q = 0.45f, FlutterRate = 6f, FlutterDepth = 0.2f })
        .Add(new Voice { Wave = Wave.PinkNoise, Filter = FilterKind.BandPass, Cutoff = 900f, Q = 0.8f, FlutterRate = 3f, FlutterDepth = 0.3f, Gain = 0.4f });

    // ---------- pimples ----------

    static SoundRecipe Pimple() => Fx(0.42f, 0.55f)
        .Add(new Voice
        {
            Wave = Wave.Triangle, Freq = 170f, FreqEnd = 330f, Length = 0.2f, Attack = 0.03f, Decay = 0.2f, Sustain = 0.8f, Release = 0.04f,
            TremoloRate = 28f, TremoloDepth = 0.7f, Filter = FilterKind.LowPass, Cutoff = 900f,
        })
        .Add(new Voice { Wave = Wave.Sine, Freq = 950f, FreqEnd = 320f, Start = 0.25f, GlideTime = 0.04f, Length = 0.04f, Attack = 0.001f, Decay = 0.06f, Sustain = 0f, Release = 0.04f })
        .Add(Hiss(0.25f, 0.005f, 2000f, 2000f, 1.5f, 0.3f));

    // scissors closing twice: two bright, dry clicks with a metallic ring
    static SoundRecipe Snip() => Fx(0.22f, 0.5f)
        .Add(Hiss(0f, 0.012f, 5200f, 4200f, 3f, 0.9f))
        .Add(new Voice { Wave = Wave.Sine, Freq = 3100f, Length = 0.01f, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.03f, Gain = 0.25f })
        .Add(Hiss(0.1f, 0.012f, 4800f, 3900f, 3f, 0.8f))
        .Add(new Voice { Wave = Wave.Sine, Freq = 2900f, Start = 0.1f, Length = 0.01f, Attack = 0.001f, Decay = 0.05f, Sustain = 0f, Release = 0.03f, Gain = 0.22f });

    // cream patted on: a soft, low, damp puff
    // a makeup tool stroking the skin: a soft airy swish with a faint twinkle
    static SoundRecipe Brush() => Fx(0.26f, 0.32f)
        .Add(Hiss(0f, 0.16f, 3200f, 1700f, 0.9f, 0.8f, Wave.PinkNoise))
        .Add(Glock("E7", 0.03f, 0.18f, 0.12f));

    /// <summary>
    /// The noise stays low, falling from 700 to 350 Hz, and a sine sinks from 210 to 150 Hz under
    /// it. Keeping both dark is what makes the pat sound damp rather than like a click.
    /// </summary>
    static SoundRecipe Dab() => Fx(0.2f, 0.45f)
        .Add(Hiss(0f, 0.06f, 700f, 350f, 1.2f, 1f, Wave.PinkNoise))
        .Add(new Voice { Wave = Wave.Sine, Freq = 210f, FreqEnd = 150f, GlideTime = 0.05f, Length = 0.05f, Attack = 0.004f, Decay = 0.08f, Sustain = 0f, Release = 0.04f, Gain = 0.5f });

    /// <summary>
    /// A pop falling from 1250 to 380 Hz, answered by G6, B6 and D7, a major chord climbing 0.06 s
    /// at a time from 0.08 s. It is built directly rather than by Fx because it also sets an echo.
    /// </summary>
    static SoundRecipe PimpleGone() => new SoundRecipe { Duration = 0.7f, Volume = 0.7f, EchoTime = 0.08f, EchoFeedback = 0.25f }
        .Add(new Voice { Wave = Wave.Sine, Freq = 1250f, FreqEnd = 380f, GlideTime = 0.05f, Length = 0.05f, Attack = 0.001f, Decay = 0.07f, Sustain = 0f, Release = 0.04f })
        .Add(Glock("G6", 0.08f, 0.3f, 0.5f)).Add(Glock("B6", 0.14f, 0.3f, 0.5f)).Add(Glock("D7", 0.2f, 0.45f, 0.6f));

    // ---------- photo studio ----------

    // a camera shutter: a bright click, a short mechanical whirr, a second click
    static SoundRecipe Shutter() => Fx(0.32f, 0.6f)
        .Add(Hiss(0f, 0.015f, 6000f, 3500f, 2.5f, 1f))
        .Add(new Voice { Wave = Wave.Square, Freq = 180f, FreqEnd = 140f, GlideTime = 0.08f, Start = 0.02f, Length = 0.08f, Attack = 0.005f, Decay = 0.05f, Sustain = 0.3f, Release = 0.03f, Filter = FilterKind.LowPass, Cutoff = 900f, Gain = 0.25f })
        .Add(Hiss(0.14f, 0.012f, 5200f, 3000f, 2.5f, 0.8f))
        .Add(new Voice { Wave = Wave.Sine, Freq = 2400f, Start = 0.14f, Length = 0.01f, Attack = 0.001f, Decay = 0.04f, Sustain = 0f, Release = 0.02f, Gain = 0.3f });

    // the picture is in the album: two sparkly bell notes going up
    static SoundRecipe Saved() => new SoundRecipe { Duration = 0.9f, Volume = 0.6f, EchoTime = 0.11f, EchoFeedback = 0.3f }
        .Add(Bell("C6", 0f, 0.35f, 0.7f)).Add(Bell("G6", 0.1f, 0.4f, 0.8f)).Add(Glock("C7", 0.22f, 0.5f, 0.5f));

    // ---------- spa moments ----------

    static SoundRecipe Spa()
    {
        // The long echo, 0.16 s with 0.35 fed back, carries the run on after its notes have faded.
        var r = new SoundRecipe { Duration = 1.5f, Volume = 0.6f, EchoTime = 0.16f, EchoFeedback = 0.35f, EchoDamp = 0.5f };
        // A five-note scale without F or B, so the notes can ring over one another without a
        // clash.
        string[] gliss = { "C5", "D5", "E5", "G5", "A5", "C6", "D6", "E6" };
        // Starts are 0.05 s apart, the last at 0.35 s, while each note takes 0.5 s to decay; the
        // whole run is still sounding when it reaches the top.
        for (int i = 0; i < gliss.Length; i++)
            r.Add(new Voice
            {
                Wave = Wave.Triangle, Freq = Hz(gliss[i]), Start = i * 0.05f, Length = 0.3f, Attack = 0.002f, Decay = 0.5f, Sustain = 0f,
                Release = 0.2f, Filter = FilterKind.LowPass1, Cutoff = 3000f, Gain = 0.6f, Send = 0.5f,
            });
        // A C major chord underneath fades in over 0.3 s, reaching full level about when the run
        // arrives. It is held for 0.9 s and released over 0.45 s, so it ends at 1.35 s, inside the
        // 1.5 s recipe.
        foreach (var n in new[] { "C4", "E4", "G4" })
            r.Add(new Voice
            {
                Wave = Wave.Sine, Freq = Hz(n), Length = 0.9f, Attack = 0.3f, Decay = 0.3f, Sustain = 0.8f, Release = 0.45f, Gain = 0.35f,
                Partials = new[] { 2f, 0.25f, 0f, 3f, 0.08f, 0f },
            });
        return r;
    }

    /// <summary>
    /// A rising swish of 0.12 s, then a bar at 0.14 s that starts while the swish is dying away, so
    /// the two are heard as one gesture.
    /// </summary>
    static SoundRecipe Entry() => new SoundRecipe { Duration = 0.45f, Volume = 0.55f, EchoTime = 0.08f, EchoFeedback = 0.2f }
        .Add(Hiss(0f, 0.12f, 700f, 2600f, 1f, 0.8f, Wave.PinkNoise))
        .Add(Glock("A6", 0.14f, 0.25f, 0.6f));

    // fabric swish: a quick sweep up, then a smaller one back
    static SoundRecipe Dress() => Fx(0.45f, 0.6f)
        .Add(new Voice { Wave = Wave.Noise, Length = 0.07f, Attack = 0.07f, Release = 0.12f, Filter = FilterKind.BandPass, Cutoff = 1200f, CutoffEnd = 3200f, Q = 0.8f, FlutterRate = 40f, FlutterDepth = 0.3f })
        .Add(new Voice { Wave = Wave.Noise, Start = 0.14f, Length = 0.06f, Attack = 0.06f, Release = 0.14f, Filter = FilterKind.BandPass, Cutoff = 2600f, CutoffEnd = 1400f, Q = 0.8f, Gain = 0.6f, FlutterRate = 40f, FlutterDepth = 0.3f })
        .Add(new Voice { Wave = Wave.PinkNoise, Length = 0.1f, Attack = 0.05f, Release = 0.15f, Filter = FilterKind.BandPass, Cutoff = 700f, Q = 0.6f, Gain = 0.4f });

    // ---------- the girl's voice ----------

    static SoundRecipe Speech(float duration) => new() { Duration = duration, Volume = 0.7f, Group = SoundGroup.Voice };

    // a glottal buzz through moving vowel formants
    static Voice Vocal(float start, float length, float[] pitch, params Formant[] vowels) => new()
    {
        Wave = Wave.Saw, Start = start, Length = length, Pitch = pitch, Formants = vowels, Attack = 0.025f, Decay = 0.1f,
        Sustain = 1f, Release = 0.08f, Breath = 0.06f, VibratoRate = 6f, VibratoDepth = 0.3f, VibratoDelay = 0.12f,
        Filter = FilterKind.LowPass1, Cutoff = 3500f, // a throat is softer than a raw buzz
    };

    // "h": breath shaped like the vowel that follows
    static Voice Aspirate(float start, float length, Formant vowel, float gain = 0.5f) => new()
    {
        Wave = Wave.Noise, Start = start, Length = length, Formants = new[] { vowel }, FormantWidth = 1.6f, Attack = length * 0.6f,
        Sustain = 1f, Release = 0.03f, Gain = gain, Filter = FilterKind.LowPass1, Cutoff = 6000f,
    };

    /// <summary>
    /// Pitch is a list of pairs, time from the voice's start and then frequency: 400 Hz at 0, 530
    /// at 0.1 s, down to 370 at 0.42 s. That last point lies past the 0.33 s length so the voice
    /// keeps falling through its release. The breath lasts to 0.06 s and the voice enters at 0.05
    /// s, which joins the "h" to the vowel.
    /// </summary>
    static SoundRecipe Hi() => Speech(0.6f)
        .Add(Aspirate(0f, 0.06f, Vowel.A))
        .Add(Vocal(0.05f, 0.33f, new[] { 0f, 400f, 0.1f, 530f, 0.25f, 480f, 0.42f, 370f }, Vowel.A, Vowel.A.At(0.09f), Vowel.Ih.At(0.22f), Vowel.I.At(0.32f)));

    // "hee-hee-hee": quick syllables stepping down
    static SoundRecipe Laugh()
    {
        var r = Speech(1f);
        // Peak pitch of each syllable in Hz; the number of entries also sets the number of
        // syllables.
        float[] tops = { 640f, 600f, 570f, 540f, 500f };
        for (int i = 0; i < tops.Length; i++)
        {
            // A syllable must fit in this 0.15 s step. A short one ends at 0.03 + 0.075 + 0.04 =
            // 0.145 s, just before the next breath.
            float t = i * 0.15f;
            bool last = i == tops.Length - 1;
            // The last syllable is about twice as long, so the laugh settles instead of stopping
            // short. It ends near 0.83 s, within the 1 s recipe.
            float len = last ? 0.16f : 0.075f;
            r.Add(Aspirate(t, 0.035f, Vowel.I, 0.45f));
            // Each syllable jumps from 0.9 of its peak to the peak in 0.03 s, then sinks. The
            // first goes 576, 640, 589 Hz; the last falls further, 450, 500, 390 Hz.
            var v = Vocal(t + 0.03f, len, new[] { 0f, tops[i] * 0.9f, 0.03f, tops[i], len, tops[i] * (last ? 0.78f : 0.92f) }, Vowel.I, Vowel.Ih.At(len));
            // Vocal's own attack and release suit long vowels. At 0.025 and 0.08 s they would
            // smear a 0.075 s syllable into the next one, so both are cut, and vibrato is turned
            // off.
            v.Attack = 0.012f; v.Release = 0.04f; v.VibratoDepth = 0f;
            r.Add(v);
        }
        return r;
    }

    // "wow!": rounded lips open wide and close again while the pitch climbs and falls
    static SoundRecipe Proud() => Speech(0.85f)
        .Add(Vocal(0f, 0.55f, new[] { 0f, 330f, 0.14f, 520f, 0.35f, 560f, 0.6f, 400f },
            Vowel.U, Vowel.U.At(0.04f), Vowel.A.At(0.2f), Vowel.A.At(0.34f), Vowel.U.At(0.55f)));

    // "bye-bye!": lips burst open into an "ah" gliding to "ee", twice
    static SoundRecipe Leave()
    {
        // The mouth shape for closed lips, at time 0. Its low formants open to the "ah" within
        // 0.035 s, and that quick move is what the ear takes for a "b".
        var lips = new Formant(0, 250f, 800f, 2600f);
        var r = Speech(0.95f);
        // The first word is held to 0.2 s and released by 0.28 s, leaving a tiny gap before the
        // second at 0.3 s.
        var a = Vocal(0f, 0.2f, new[] { 0f, 450f, 0.08f, 520f, 0.2f, 490f }, lips, Vowel.A.At(0.035f), Vowel.A.At(0.1f), Vowel.I.At(0.22f));
        // Half of Vocal's usual attack, because a slower fade-in would hide the opening of the
        // lips.
        a.Attack = 0.012f;
        // The second word is longer, 0.35 s against 0.2 s, and its pitch only falls, from 560 to
        // 400 Hz, so it closes the phrase.
        var b = Vocal(0.3f, 0.35f, new[] { 0f, 560f, 0.1f, 540f, 0.35f, 400f }, lips, Vowel.A.At(0.035f), Vowel.A.At(0.14f), Vowel.I.At(0.34f));
        b.Attack = 0.012f;
        return r.Add(a).Add(b);
    }

    // ---------- jingles ----------

    static SoundRecipe SplashJingle()
    {
        var r = new SoundRecipe { Duration = 2.2f, Volume = 0.75f, EchoTime = 0.15f, EchoFeedback = 0.3f, EchoDamp = 0.45f };
        // Plucks climb 0.12 s apart, the last at 0.36 s, and lead into the big chord at 0.5 s.
        string[] up = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < up.Length; i++) r.Add(Pluck(up[i], i * 0.12f, 0.4f, 0.8f));
        // Two bars strike with the chord at 0.5 s, and the top bell follows 0.12 s later, the same
        // step as the plucks.
        r.Add(Glock("E6", 0.5f, 0.6f, 0.7f)).Add(Glock("G6", 0.5f, 0.6f, 0.6f)).Add(Bell("C7", 0.62f, 1.3f, 0.9f));
        // A soft saw pad in C major opens with the landing. It is held to 1.5 s and released by
        // 2.05 s, before the 2.2 s recipe ends.
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
            r.Add(new Voice
            {
                Wave = Wave.Saw, Unison = 2, Detune = 14f, Freq = Hz(n), Start = 0.5f, Length = 1.0f, Attack = 0.08f, Decay = 0.4f,
                Sustain = 0.6f, Release = 0.55f, Filter = FilterKind.LowPass, Cutoff = 1400f, Gain = 0.22f,
            });
        // This second kick is moved to 0.5 s to land with the chord; the one added beside it keeps
        // its start and opens the jingle.
        var kick = Kick(); kick.Start = 0.5f;
        // The hiss begins at 0.45 s and takes 0.1 s to swell, so it sweeps upwards across the
        // landing.
        r.Add(Kick()).Add(kick).Add(Hiss(0.45f, 0.2f, 5000f, 9000f, 0.8f, 0.35f));
        return r;
    }

    // a small burst of coins
    static SoundRecipe Coins()
    {
        var r = new SoundRecipe { Duration = 0.85f, Volume = 0.6f, EchoTime = 0.07f, EchoFeedback = 0.2f };
        // Start times of the coins, unevenly spaced so they seem to tumble. Each pairs with the
        // entry of the same index in shift, so both arrays need the same length.
        float[] at = { 0f, 0.07f, 0.15f, 0.21f, 0.3f, 0.36f };
        int[] shift = { 0, 2, -1, 3, 1, 5 };
        for (int i = 0; i < at.Length; i++)
        {
            // Turns semitones into a frequency factor: 0 gives 1, 5 gives about 1.335 and -1 about
            // 0.944. Both notes of a coin use it, so their interval stays the same.
            float k = MathF.Pow(2f, shift[i] / 12f);
            // The first of a coin's two notes is held flat for 0.045 s and then cut, since the
            // second enters at 0.05 s.
            r.Add(new Voice { Wave = Wave.Square, Softness = 0.85f, Freq = Hz("B6") * k, Start = at[i], Length = 0.045f, Attack = 0.001f, Sustain = 1f, Release = 0.01f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 7000f });
            // The second note, a fourth higher, carries the ring: it has no sustain but a 0.22 s
            // decay, and it alone feeds the echo.
            r.Add(new Voice { Wave = Wave.Square, Softness = 0.85f, Freq = Hz("E7") * k, Start = at[i] + 0.05f, Length = 0.2f, Attack = 0.001f, Decay = 0.22f, Sustain = 0f, Release = 0.08f, Gain = 0.5f, Filter = FilterKind.LowPass, Cutoff = 8000f, Send = 0.3f });
        }
        return r;
    }

    // ---------- music loops ----------

    static SoundRecipe Song(float tempo, int bars, float echoBeats) => new()
    {
        Duration = bars * 4 * 60f / tempo, Loop = true, Volume = 0.35f, Loudness = 0.2f, Group = SoundGroup.Music, Tempo = tempo,
        EchoTime = echoBeats * 60f / tempo, EchoFeedback = 0.3f, EchoDamp = 0.5f,
    };

    // C major, I-V-vi-IV, marimba over a soft pad
    static SoundRecipe Music1()
    {
        // 8 bars of 4 beats at 120 beats a minute last 16 s, and an echo of 0.75 beat is 0.375 s.
        // Each track below has to fill the same 32 beats, or it will not meet the others at the
        // loop point.
        var r = Song(120f, 8, 0.75f);
        // Voiced with neighbouring notes close together rather than each root at the bottom, so
        // the pad glides between chords instead of jumping.
        string[] chords = { "C4 E4 G4", "B3 D4 G4", "A3 C4 E4", "A3 C4 F4" };
        // Four chords of 4 beats cover half the song, so the row is played twice.
        string[] twice = chords.Concat(chords).ToArray();
        var marimba = new Voice
        {
            Wave = Wave.Sine, Attack = 0.002f, Decay = 0.45f, Sustain = 0f, Release = 0.1f, Gain = 1f, Send = 0.3f,
            Partials = new[] { 4f, 0.3f, 0.06f, 9.9f, 0.06f, 0.02f },
        };
        // In the note text a length after "/" holds until the next one is given: "G5/.5 E5 G5 A5
        // G5/1 E5" is four half beats and two whole ones, 4 beats in all. Check that sum for a bar
        // after editing it.
        r.Add(new Track
        {
            Instrument = marimba, Gate = 1f,
            Notes = "G5/.5 E5 G5 A5 G5/1 E5 | D5/.5 E5 F5 E5 D5/1 B4 | C5/.5 E5 A5 G5 E5/1 C5 | D5/.5 E5 F5 A5 G5/2 |" +
                    "G5/.5 E5 G5 C6 B5/1 G5 | A5/.5 G5 F5 E5 D5/1 G5 | E5/.5 F5 G5 A5 C6/1 A5 | A5/1 G5 E5 D5",
        });
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Saw, Unison = 2, Detune = 12f, Attack = 0.12f, Decay = 0.5f, Sustain = 0.7f, Release = 0.35f, Filter = FilterKind.LowPass, Cutoff = 1100f, Gain = 0.16f },
            Notes = Chords(twice, 4), Gate = 0.95f,
        });
        // The pad's own chords, broken into half beats and raised 12 semitones to sit clear of it.
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Triangle, Attack = 0.002f, Decay = 0.18f, Sustain = 0f, Release = 0.05f, Gain = 0.25f, Filter = FilterKind.LowPass1, Cutoff = 2500f },
            Notes = Arp(twice, new[] { 0, 1, 2, 1 }, 0.5f, 4), Transpose = 12,
        });
        // Four bars on the chord roots C, G, A and F, played twice to match the doubled chords. A
        // changed chord needs its bar changed here too.
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Saw, Attack = 0.004f, Decay = 0.3f, Sustain = 0.45f, Release = 0.06f, Filter = FilterKind.LowPass, Cutoff = 350f, FilterEnv = 2.5f, Q = 1f, Gain = 0.6f },
            Notes = Repeat("C3/1 C3/.5 G2/.5 C3/1 G2/1 | G2/1 G2/.5 D3/.5 G2/1 B2/1 | A2/1 A2/.5 E3/.5 A2/1 E2/1 | F2/1 F2/.5 C3/.5 F2/1 A2/1", 2),
        });
        // "x" is a hit and "r" a rest: the kick falls on beats 1 and 3, the clap below answers on
        // 2 and 4.
        r.Add(new Track { Instrument = Kick(), Notes = Repeat("x/1 r x r", 8) });
        r.Add(new Track { Instrument = Clap(), Notes = Repeat("r/1 x r x", 8) });
        // A half-beat rest and then a hit puts the hat between the beats. The pattern is one beat
        // long, hence 32 copies where the one-bar patterns need 8.
        r.Add(new Track { Instrument = Hat(), Notes = Repeat("r/.5 x", 32) });
        return r;
    }

    // F major, I-vi-IV-V, a breathy flute over electric-piano chords
    static SoundRecipe Music2()
    {
        // 32 beats at 96 beats a minute last 20 s, and the half-beat echo comes to 0.3125 s.
        var r = Song(96f, 8, 0.5f);
        string[] chords = { "F3 A3 C4", "D3 F3 A3", "Bb2 D3 F3", "C3 E3 G3" };
        string[] twice = chords.Concat(chords).ToArray();
        r.Add(new Track
        {
            Instrument = new Voice
            {
                Wave = Wave.Sine, Attack = 0.06f, Decay = 0.3f, Sustain = 0.8f, Release = 0.15f, Breath = 0.04f,
                VibratoRate = 5f, VibratoDepth = 0.2f, VibratoDelay = 0.2f, Partials = new[] { 2f, 0.2f, 0f, 3f, 0.06f, 0f }, Gain = 0.75f, Send = 0.35f,
            },
            Gate = 0.9f,
            Notes = "A5/1.5 C6/.5 A5/1 F5 | D5/1.5 F5/.5 A5/2 | Bb5/1 A5/.5 G5 F5/1 D5 | E5/1.5 F5/.5 G5/2 |" +
                    "A5/1 C6 D6 C6 | A5/1.5 F5/.5 D5/2 | D6/1 C6/.5 Bb5 A5/1 G5 | E5/1 G5 C6 Bb5",
        });
        // The order has 8 entries for 8 steps, so the figure runs once per chord: F3 A3 C4 A3 F3
        // C4 A3 C4, sounded an octave up. A gate above 1 lets each note ring into the next, like a
        // held pedal.
        r.Add(new Track
        {
            Instrument = new Voice
            {
                Wave = Wave.Sine, Attack = 0.003f, Decay = 0.9f, Sustain = 0.2f, Release = 0.25f, Gain = 0.6f, Send = 0.2f,
                Partials = new[] { 2f, 0.35f, 0.25f, 3f, 0.1f, 0.12f, 7f, 0.04f, 0.03f },
            },
            Notes = Arp(twice, new[] { 0, 1, 2, 1, 0, 2, 1, 2 }, 0.5f, 4), Transpose = 12, Gate = 1.4f,
        });
        // The roots F, D, B flat and C with the fifth as the long third note; four bars, played
        // twice.
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Sine, Attack = 0.01f, Decay = 0.4f, Sustain = 0.6f, Release = 0.1f, Gain = 0.9f, Partials = new[] { 2f, 0.25f, 0f } },
            Notes = Repeat("F2/1.5 F2/.5 C3/2 | D2/1.5 D2/.5 A2/2 | Bb1/1.5 Bb1/.5 F2/2 | C2/1.5 C2/.5 G2/2", 2),
        });
        // The two hits have the same rhythm as the bass, 1.5 beats and then 0.5, so change the two
        // together.
        r.Add(new Track { Instrument = Kick(), Notes = Repeat("x/1.5 x/.5 r/2", 8), Velocity = 0.8f });
        r.Add(new Track { Instrument = Clap(), Notes = Repeat("r/1 x/1 r/1 x/1", 8), Velocity = 0.6f });
        // The number after "@" sets the strength of a hit. Full, 0.6, 0.8, 0.6 gives the even half
        // beats a light sway; the pattern is 2 beats long, so 16 copies fill the song.
        r.Add(new Track { Instrument = Shaker(), Notes = Repeat("x/.5 x@0.6 x@0.8 x@0.6", 16) });
        return r;
    }

    // D major, bouncy: a soft pulse lead, off-beat chords and an octave bass
    static SoundRecipe Music3()
    {
        // 32 beats at 138 beats a minute last about 13.9 s, and the 0.75-beat echo comes to about
        // 0.33 s.
        var r = Song(138f, 8, 0.75f);
        // Eight chords, one for each bar, so this row is not doubled as in the other two songs.
        string[] chords = { "D4 F#4 A4", "D4 G4 B4", "C#4 E4 A4", "D4 F#4 A4", "D4 F#4 B4", "D4 G4 B4", "E4 G4 B4", "C#4 E4 A4" };
        r.Add(new Track
        {
            Instrument = new Voice
            {
                Wave = Wave.Square, PulseWidth = 0.35f, Softness = 0.6f, Attack = 0.008f, Decay = 0.25f, Sustain = 0.55f, Release = 0.08f,
                Filter = FilterKind.LowPass, Cutoff = 1800f, FilterEnv = 1.2f, VibratoRate = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.15f,
                Gain = 0.55f, Send = 0.3f,
            },
            Gate = 0.8f,
            Notes = "F#5/.5 A5 D6 A5 F#5 E5 D5/1 | G5/.5 B5 D6 B5 A5/1 G5 | E5/.5 A5 C#6 A5 G5 F#5 E5/1 | F#5/1 A5 D6/2 |" +
                    "D6/.5 C#6 B5 F#5 B5/1 D6 | B5/.5 A5 G5 D5 G5/1 B5 | G5/.5 F#5 E5 G5 B5/1 E6 | C#6/.5 B5 A5 G5 F#5/1 E5",
        });
        // Each chord becomes four pairs of half-beat rest and half-beat stab, 4 beats in all. The
        // stabs fall between the kicks, and the 0.7 gate shortens them, which gives the bounce.
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Saw, Attack = 0.004f, Decay = 0.15f, Sustain = 0.3f, Release = 0.06f, Filter = FilterKind.LowPass, Cutoff = 1500f, FilterEnv = 1f, Gain = 0.14f },
            Notes = string.Join(" ", chords.Select(c => Repeat("r/.5 " + c.Replace(' ', '+') + "/.5", 4))), Gate = 0.7f,
        });
        // Each bar leaps between a chord's root and its octave in half beats. The fourth bar
        // breaks off to A and the last one to C# and E, notes that lead on to the next bar and
        // back to the opening D.
        r.Add(new Track
        {
            Instrument = new Voice { Wave = Wave.Triangle, Attack = 0.003f, Decay = 0.2f, Sustain = 0.5f, Release = 0.05f, Gain = 0.9f, Filter = FilterKind.LowPass1, Cutoff = 900f },
            Notes = "D2/.5 D3 D2 D3 D2 D3 D2 D3 | G2/.5 G3 G2 G3 G2 G3 G2 G3 | A2/.5 A3 A2 A3 A2 A3 A2 A3 | D2/.5 D3 D2 D3 D2 D3 A2 A3 |" +
                    "B1/.5 B2 B1 B2 B1 B2 B1 B2 | G2/.5 G3 G2 G3 G2 G3 G2 G3 | E2/.5 E3 E2 E3 E2 E3 E2 E3 | A2/.5 A3 A2 A3 A2 A3 C#3 E3",
        });
        // A hit on each beat, unlike the other songs' sparser kicks, drives the tempo; the lower
        // velocity keeps it from covering the bass.
        r.Add(new Track { Instrument = Kick(), Notes = Repeat("x/1", 32), Velocity = 0.75f });
        r.Add(new Track { Instrument = Clap(), Notes = Repeat("r/1 x r x", 8), Velocity = 0.8f });
        // The hats land midway between the kicks, together with the chord stabs.
        r.Add(new Track { Instrument = Hat(), Notes = Repeat("r/.5 x", 32) });
        return r;
    }
}
