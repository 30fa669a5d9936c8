/*
 * Computes each sound sample by sample from sines, filtered noise and decaying envelopes, at the
 * time its recipe is run. The recipes for single sounds fill a buffer and end with Finish, while
 * the looping ones use Loop or level the buffer themselves so that its end meets its start.
 * Instruments such as Trumpet and Kick add notes through Voice, which wraps past the end of the
 * buffer, whereas Ping and Thump stop there. Random generators have fixed or computed seeds, so a
 * recipe gives the same samples on each run, but adding or moving a draw changes the noise after
 * it. Filters and running phases carry state from one sample to the next, so samples must be
 * computed in order.
 */
using Convoy.Engine.Audio;
using static Convoy.Engine.Audio.SoundSynth;

namespace Convoy.Game.Content;

/// <summary>
/// The game's sounds, synthesised from recipes ("click", "engine", "menu-music", ...) with the
/// engine's <see cref="SoundSynth"/>. Recipes marked as loops are built to loop without a seam:
/// tones fit whole cycles into the loop, notes that ring past the end wrap round to the start,
/// noise is cross-faded over the join, and the loop is turned to start on a zero crossing.
/// </summary>
public static class GameSounds
{
    /// <summary>Every sound recipe the data may name.</summary>
    public static IReadOnlyDictionary<string, SoundRecipe> All { get; } = new Dictionary<string, SoundRecipe>(StringComparer.Ordinal)
    {
        ["click"] = new(false, Click),
        ["coin-tick"] = new(true, CoinTick),
        ["coins"] = new(false, Coins),
        ["engine"] = new(true, Engine),
        ["explosion"] = new(false, Explosion),
        ["gate"] = new(false, Gate),
        ["whoosh"] = new(false, Whoosh),
        ["win"] = new(false, Win),
        ["fail"] = new(false, Fail),
        ["menu-music"] = new(true, MenuMusic),
        ["game-music"] = new(true, GameMusic),
        ["rain"] = new(true, Rain),
        ["wind"] = new(true, Wind),
        ["thunder"] = new(false, Thunder),
        ["horn"] = new(false, Horn),
        ["countdown-beep"] = new(false, () => Beep(880, 0.16f)),
        ["countdown-go"] = new(false, () => Beep(1320, 0.42f)),
        ["hit"] = new(false, Hit),
    };

    /// <summary>A clip of one of the game's sounds (made on first play); throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static AudioClip Make(string recipe, string? name = null) => SoundRecipes.Make(All, recipe, name);

    // ---------------------------------------------------------------- interface sounds

    private static float[] Click()
    {
        var s = Buffer(0.05f);
        var rng = new Rng(11);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // Two tones give the body and a burst of noise the attack. The noise is down to 5%
            // after 4.5 ms, and the slowest part, with its 12 ms decay, to under 2% by the end of
            // the buffer.
            s[i] = 0.6f * MathF.Sin(Tau * 1800 * t) * MathF.Exp(-t / 0.006f)
                 + 0.3f * MathF.Sin(Tau * 620 * t) * MathF.Exp(-t / 0.012f)
                 + 0.35f * rng.Signed() * MathF.Exp(-t / 0.0015f);
        }
        return Finish(s, 0.7f);
    }

    private static float[] CoinTick()
    {
        // one tick per loop: about fourteen a second while a total counts up
        var s = Buffer(0.07f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // These pitches do not complete whole cycles in 0.07 s, so the join relies on silence:
            // both sines start at zero and have died away before the end.
            s[i] = MathF.Sin(Tau * 2637 * t) * MathF.Exp(-t / 0.008f) + 0.5f * MathF.Sin(Tau * 3951 * t) * MathF.Exp(-t / 0.005f);
        }
        Normalize(s, 0.45f);
        // Fading the last 10 ms removes what is left of the ring, which would otherwise click at
        // each repeat.
        FadeOut(s, 0.01f);
        return s;
    }

    private static float[] Coins()
    {
        var s = Buffer(1.0f);
        float[] notes = { 1568, 1976, 2349, 2637, 3136 };
        // Five rising notes 75 ms apart, each a little softer: the gains run 0.8, 0.74, 0.68,
        // 0.62, 0.56. They overlap, since Ping adds to the buffer.
        for (var n = 0; n < notes.Length; n++) Ping(s, n * 0.075f, notes[n], 0.8f - n * 0.06f);
        Ping(s, 0.42f, 3136, 0.5f);
        Ping(s, 0.47f, 3951, 0.4f);
        return Finish(s, 0.8f);
    }

    /// <summary>A struck coin: inharmonic partials like a small metal disc.</summary>
    private static void Ping(float[] s, float at, float frequency, float gain)
    {
        // The three arrays are parallel, one entry per partial; the higher a partial, the softer
        // it is and the sooner it dies.
        float[] ratios = { 1, 2.76f, 5.4f }, decays = { 0.28f, 0.12f, 0.05f }, gains = { 1, 0.45f, 0.2f };
        var start = (int)(at * SampleRate);
        for (var i = start; i < s.Length; i++)
        {
            var t = (i - start) / (float)SampleRate;
            var v = 0f;
            for (var k = 0; k < ratios.Length; k++) v += gains[k] * MathF.Sin(Tau * frequency * ratios[k] * t) * MathF.Exp(-t / decays[k]);
            // A 1 ms ramp softens the start of the strike. The sum is added, so earlier coins keep
            // ringing underneath.
            s[i] += gain * v * MathF.Min(1, t / 0.001f);
        }
    }

    private static float[] Win()
    {
        var s = Buffer(1.8f);
        // C E G, then a held C major chord with vibrato
        Brass(s, 0.0f, 0.14f, 523.25f, 0.7f, 0);
        Brass(s, 0.14f, 0.14f, 659.25f, 0.7f, 0);
        Brass(s, 0.28f, 0.14f, 783.99f, 0.7f, 0);
        // Chord notes end at 0.44 + 1.2 + 0.1 = 1.74 s, inside the 1.8 s buffer. Longer ones would
        // wrap round to the start, because Brass writes through Voice.
        Brass(s, 0.44f, 1.2f, 1046.5f, 0.8f, 5);
        Brass(s, 0.44f, 1.2f, 783.99f, 0.45f, 5);
        Brass(s, 0.44f, 1.2f, 659.25f, 0.4f, 5);
        var rng = new Rng(5);
        // A cymbal-like wash of noise begins with the chord; t is counted from there so that its
        // decay starts at full strength.
        for (var i = (int)(0.44f * SampleRate); i < s.Length; i++)
        {
            var t = Time(i) - 0.44f;
            s[i] += 0.12f * rng.Signed() * MathF.Exp(-t / 0.35f);
        }
        return Finish(s, 0.8f);
    }

    private static float[] Fail()
    {
        var s = Buffer(2.0f);
        // the classic falling "wah wah wah waaah"
        float[] notes = { 392.0f, 369.99f, 349.23f };
        // Equal start and end pitches hold the note steady. With Reed's 0.06 s release each note
        // lasts 0.38 s, overlapping the next by 0.02 s.
        for (var n = 0; n < notes.Length; n++) Reed(s, n * 0.36f, 0.32f, notes[n], notes[n], 0.7f);
        // The last note slides from 329.63 down to 300 Hz and ends at 1.99 s, just inside the
        // buffer, so nothing wraps to the start.
        Reed(s, 1.08f, 0.85f, 329.63f, 300f, 0.75f);
        return Finish(s, 0.75f);
    }

    private static float[] Beep(float frequency, float seconds)
    {
        var s = Buffer(seconds + 0.05f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The release ends exactly at the given length: a 0.16 s beep holds full level until
            // 0.12 s, reaches zero at 0.16 s, and the extra 0.05 s of buffer stays silent.
            var env = MathF.Min(1, t / 0.004f) * Math.Clamp((seconds - t) / 0.04f, 0, 1);
            s[i] = env * (MathF.Sin(Tau * frequency * t) + 0.2f * MathF.Sin(Tau * 2 * frequency * t));
        }
        return Finish(s, 0.6f);
    }

    // ---------------------------------------------------------------- world sounds

    private static float[] Engine()
    {
        // a diesel at idle: 40 firings a second (every tone a whole number of cycles in the loop),
        // an uneven beat at half that, and combustion noise pulsing with each firing
        const float seconds = 2f, firing = 40f;
        var rng = new Rng(3);
        var phases = new float[24];
        // Scattered phases stop the 24 harmonics from peaking together, which would turn each
        // firing into one sharp spike.
        for (var k = 0; k < phases.Length; k++) phases[k] = rng.Unit() * Tau;
        var noise = new LowPass(500);
        // The fourth power narrows a sine into short peaks, 40 a second: 1 at the top, but only
        // 0.06 half way up.
        float Pulse(float t) => MathF.Pow(0.5f + 0.5f * MathF.Sin(Tau * firing * t), 4);
        // The first function supplies the periodic tone and the second the noise. In 2 s the 40 Hz
        // tone completes 80 cycles and the 20 Hz beat 40, so a new length or firing rate must keep
        // both counts whole.
        return Loop(seconds, 0.25f, i =>
        {
            var t = Time(i);
            var tone = 0f;
            for (var k = 1; k <= phases.Length; k++)
                tone += MathF.Sin(Tau * firing * k * t + phases[k - 1]) / MathF.Pow(k, 1.1f) * (k is 2 or 3 ? 1.6f : 1f);
            // Half the firing rate makes alternate firings differ; the next line also swings the
            // overall level by 18% at the same rate.
            tone += 0.8f * MathF.Sin(Tau * firing / 2 * t);
            return tone * (1 + 0.18f * MathF.Sin(Tau * firing / 2 * t + 1)) * 0.25f;
        }, i => noise.Next(rng.Signed()) * (0.4f + 1.6f * Pulse(Time(i))) * 0.6f, 0.6f);
    }

    private static float[] Explosion()
    {
        var s = Buffer(2.2f);
        var rng = new Rng(21);
        var body = new LowPass(3000);
        var phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The noise darkens as it fades: the cutoff starts at 3000 Hz, is near 1230 Hz after
            // 0.25 s and settles towards 200 Hz.
            body.Cutoff(200 + 2800 * MathF.Exp(-t / 0.25f));
            var env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t / 0.55f);
            // The boom falls from 95 towards 35 Hz. Adding up the phase step by step keeps the
            // wave continuous while its frequency changes.
            phase += Tau * (35 + 60 * MathF.Exp(-t / 0.12f)) / SampleRate;
            var boom = MathF.Sin(phase) * MathF.Exp(-t / 0.4f);
            // About 3 samples in 1000 become crackles, fading out over 0.7 s. These draws come
            // from the same generator as the noise below, so changing the threshold or the time
            // changes that noise too.
            var crackle = t < 0.7f && rng.Unit() > 0.997f ? rng.Signed() * (1 - t / 0.7f) : 0;
            // Tanh rounds off loud peaks and keeps the result within -1 to 1, which adds some
            // distortion to the blast.
            s[i] = MathF.Tanh(1.6f * (body.Next(rng.Signed()) * 2.2f * env + 0.9f * boom + crackle));
        }
        return Finish(s, 0.9f);
    }

    private static float[] Thunder()
    {
        var s = Buffer(4f);
        var rng = new Rng(31);
        var crack = new HighPass(900);
        var rumble = new LowPass(180);
        var rumble2 = new LowPass(70);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // One noise value feeds the three filters, so they must share this draw rather than
            // each take its own.
            var n = rng.Signed();
            // rolls: a few swells that die away as the sound travels back from the far clouds
            var rolls = 0.55f + 0.45f * MathF.Sin(Tau * 0.9f * t + 2 * MathF.Sin(Tau * 0.37f * t));
            var env = MathF.Min(1, t / 0.03f) * MathF.Exp(-t / 1.3f) * rolls;
            // The crack is gone within a few tenths of a second, while the rumble lasts for
            // seconds. Low-passes this low let little of the noise through, hence the large gains.
            s[i] = crack.Next(n) * MathF.Exp(-t / 0.06f) * 0.8f + (rumble.Next(n) * 4f + rumble2.Next(n) * 6f) * env;
        }
        return Finish(s, 0.9f);
    }

    private static float[] Gate()
    {
        var s = Buffer(1.9f);
        var rng = new Rng(41);
        var gears = new BandPass(2200, 3f);
        var motorTone = new LowPass(700);
        var phase = 0f;
        const float run = 1.6f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The motor takes 0.12 s to start, slows from 1.4 s and is silent from 1.6 s; the
            // clamps hold it at zero for the rest of the buffer.
            var env = Math.Clamp(t / 0.12f, 0, 1) * Math.Clamp((run - t) / 0.2f, 0, 1);
            phase += Tau * 105 * (1 + 0.03f * MathF.Sin(Tau * 2.3f * t)) / SampleRate;
            // The fraction of a turn, 0 to 1, is stretched to -1 to 1 to make a sawtooth.
            var saw = (phase / Tau % 1) * 2 - 1;
            var motor = motorTone.Next(saw) * env;
            // Gear clicks: noise passes only in the first 4% of each eighteenth of a second, about
            // 2 ms, and the band-pass makes it ring.
            var tick = (t * 18 % 1) < 0.04f ? rng.Signed() : 0;
            var creak = MathF.Sin(Tau * (620 + 90 * MathF.Sin(Tau * 3.1f * t)) * t) * env * (0.5f + 0.5f * MathF.Sin(Tau * 0.7f * t));
            s[i] = motor * 0.8f + gears.Next(tick) * env * 0.5f + creak * 0.05f;
        }
        // Both knocks come after the loop, because the loop assigns its samples and would wipe
        // them. They mark the start and the stop of the motor.
        Thump(s, 0.01f, 0.6f);
        Thump(s, run - 0.02f, 0.8f);
        return Finish(s, 0.75f);
    }

    private static float[] Hit()
    {
        var s = Buffer(0.5f);
        Thump(s, 0, 1f);
        var rng = new Rng(51);
        var crunch = new BandPass(1400, 0.8f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The crunch is added with += because the knock is already in the buffer.
            s[i] += crunch.Next(rng.Signed()) * MathF.Exp(-t / 0.07f) * 1.2f;
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A heavy knock: a falling low tone with a noisy edge.</summary>
    private static void Thump(float[] s, float at, float gain)
    {
        // The fixed seed gives each knock the same noisy edge, whatever its time or gain.
        var rng = new Rng(61);
        var start = (int)(at * SampleRate);
        var phase = 0f;
        for (var i = start; i < s.Length; i++)
        {
            var t = (i - start) / (float)SampleRate;
            // By 0.4 s the tone is below 1% of its start, so the rest of the buffer can be
            // skipped.
            if (t > 0.4f) break;
            phase += Tau * (60 + 90 * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[i] += gain * (MathF.Sin(phase) * MathF.Exp(-t / 0.08f) + 0.4f * rng.Signed() * MathF.Exp(-t / 0.01f));
        }
    }

    private static float[] Whoosh()
    {
        var s = Buffer(0.7f);
        var rng = new Rng(71);
        var band = new BandPass(400, 1.2f);
        for (var i = 0; i < s.Length; i++)
        {
            // Here t is progress from 0 to 1, not seconds; the curves below depend on that.
            var t = Time(i) / 0.7f;
            // The band climbs from 300 to 2700 Hz and back. The power of 0.8 puts the top at 42%
            // of the way, a little before the loudest point at half way.
            band.Tune(300 + 2400 * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)), 1.2f);
            var env = MathF.Pow(MathF.Sin(MathF.PI * t), 2);
            s[i] = band.Next(rng.Signed()) * env;
        }
        return Finish(s, 0.7f);
    }

    private static float[] Horn()
    {
        var s = Buffer(1.1f);
        const float held = 0.95f;
        // Two notes three semitones apart, mixed by adding the second pass to the first; each
        // needs a phase of its own.
        foreach (var f in new[] { 311.13f, 369.99f })
        {
            var phase = 0f;
            for (var i = 0; i < s.Length; i++)
            {
                var t = Time(i);
                // The release runs from 0.87 to 0.95 s and leaves the last 0.15 s silent.
                var env = MathF.Min(1, t / 0.03f) * Math.Clamp((held - t) / 0.08f, 0, 1);
                // the air horn sags up to pitch as the pressure builds
                phase += Tau * f * (0.96f + 0.04f * MathF.Min(1, t / 0.08f)) / SampleRate;
                var v = 0f;
                // Harmonics are multiples of one running phase, so they stay locked together while
                // the pitch rises.
                for (var k = 1; k <= 12; k++) v += MathF.Sin(k * phase) / MathF.Pow(k, 1.2f);
                s[i] += env * v;
            }
        }
        return Finish(s, 0.8f);
    }

    private static float[] Rain()
    {
        var rng = new Rng(81);
        var hiss = new LowPass(2600);
        var floor = new LowPass(320);
        // There is no tone, only noise cross-faded over 0.5 s. The level is set further down, once
        // the drops are in.
        var s = Loop(4f, 0.5f, null, _ =>
        {
            var n = rng.Signed();
            return hiss.Next(n) * 0.5f + floor.Next(n) * 0.9f;
        }, 0f);
        // drops land anywhere in the loop; a drop ringing past the end carries on at the start
        for (var d = 0; d < 4 * 70; d++)
        {
            var start = (int)(rng.Unit() * s.Length);
            var f = 1400 + 2600 * rng.Unit();
            // Multiplying two random draws favours soft drops: gains lie between 0.05 and 0.23 but
            // average about 0.095.
            var gain = 0.05f + 0.18f * rng.Unit() * rng.Unit();
            var decay = 0.004f + 0.01f * rng.Unit();
            // Six decay times bring a drop down to 0.25%, so cutting it there is not heard. The
            // longest lasts about 84 ms.
            for (var i = 0; i < (int)(decay * 6 * SampleRate); i++)
            {
                var t = i / (float)SampleRate;
                // The pitch rises as the drop fades, reaching twice f after one decay time. The
                // remainder wraps the index to the start of the loop.
                s[(start + i) % s.Length] += gain * MathF.Sin(Tau * f * t * (1 + 0.5f * t / decay)) * MathF.Exp(-t / decay);
            }
        }
        // Levelling has to follow the drops, since they change the peak; turning the loop to a
        // zero crossing comes last, when its samples are final.
        Normalize(s, 0.55f);
        return StartAtZeroCrossing(s);
    }

    private static float[] Wind()
    {
        const float seconds = 6f;
        var rng = new Rng(91);
        var band = new BandPass(400, 0.9f);
        var low = new LowPass(250);
        return Loop(seconds, 0.8f, null, i =>
        {
            var t = Time(i);
            // gust and howl both complete whole cycles over the loop
            var gust = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(Tau * 2 * t / seconds), 2);
            // The howl moves between 320 and 580 Hz three times per loop against two gusts, so the
            // combined pattern repeats only with the loop itself. Both counts must stay whole.
            band.Tune(320 + 260 * (0.5f + 0.5f * MathF.Sin(Tau * 3 * t / seconds + 1)), 1.4f);
            var n = rng.Signed();
            return (band.Next(n) * 1.2f + low.Next(n) * 1.5f) * gust;
        }, 0.5f);
    }

    // ---------------------------------------------------------------- music

    private static float[] MenuMusic()
    {
        // an eight-bar march in C at 120 beats a minute: drums, a tuba bass and a brass tune
        const float beat = 0.5f;
        // Exactly 32 beats, 16 s, with no room for tails: Voice wraps them to the start, so the
        // repeat sounds continuous.
        var s = new float[(int)(32 * beat * SampleRate)];
        string[] chords = { "C", "G", "C", "G", "F", "C", "G", "C" };
        var roots = new Dictionary<string, (float Root, float Fifth)>
        {
            // A fifth may lie below its root: C uses the G beneath it, which keeps the bass in a
            // low range. A chord name missing here would throw when its bar is reached.
            ["C"] = (Note(-24), Note(-29)), ["G"] = (Note(-29), Note(-22)), ["F"] = (Note(-31), Note(-24)),
        };
        (int Semitone, float Beats)[] tune =
        {
            (-5, 1), (0, 1), (0, 0.75f), (2, 0.25f), (4, 1),
            (2, 1), (-1, 1), (-5, 2),
            (4, 1), (4, 0.75f), (5, 0.25f), (7, 1), (4, 1),
            (2, 1.5f), (0, 0.5f), (2, 2),
            (5, 1), (9, 1), (9, 0.75f), (7, 0.25f), (5, 1),
            (4, 1), (7, 1), (0, 2),
            (2, 1), (2, 0.75f), (4, 0.25f), (5, 1), (-1, 1),
            (0, 3), (int.MinValue, 1),
        };
        // The tune's beats add up to 32, four to a bar. A change must keep that sum, or the melody
        // drifts from the drums and wraps over the start.
        var at = 0f;
        foreach (var (semitone, beats) in tune)
        {
            // int.MinValue marks a rest, which makes no sound but still moves the time on. Notes
            // begin their release at 92% of their length, so repeated ones are heard apart.
            if (semitone != int.MinValue) Trumpet(s, at, beats * beat * 0.92f, Note(semitone), 0.32f);
            at += beats * beat;
        }
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            var (root, fifth) = roots[chords[bar]];
            for (var b = 0; b < 4; b++)
            {
                // Root and kick fall on the even beats counted from zero, fifth and snare on the
                // odd ones.
                Tuba(s, t0 + b * beat, beat * 0.55f, b % 2 == 0 ? root : fifth, 0.5f);
                if (b % 2 == 0) Kick(s, t0 + b * beat, 0.7f);
                else Snare(s, t0 + b * beat, 0.45f);
            }
            // the march ruff: two quick grace strokes into beats two and four, a roll to close each phrase
            Snare(s, t0 + 1.75f * beat, 0.2f);
            // Counted from zero, 3.75 leads into the next bar; in the last bar this stroke starts
            // at 15.875 s and its tail wraps into the first.
            Snare(s, t0 + 3.75f * beat, 0.2f);
            // Bars 3 and 7 close the two phrases with eight strokes in their last beat, 62.5 ms
            // apart, swelling from 0.15 to 0.36.
            if (bar % 4 == 3)
                for (var k = 0; k < 8; k++) Snare(s, t0 + 3 * beat + k * beat / 8, 0.15f + 0.03f * k);
        }
        Crash(s, 0, 0.25f);
        Normalize(s, 0.6f);
        return StartAtZeroCrossing(s);
    }

    private static float[] GameMusic()
    {
        // a calm loop at 80 beats a minute: soft pads, a marimba arpeggio, a round bass, a light shaker
        const float beat = 0.75f;
        var s = new float[(int)(32 * beat * SampleRate)];
        // Semitones from C5, root first: A minor, F, C and G, played twice in the eight bars. The
        // bass takes entry 0 as the root, so the order matters.
        int[][] chords = { new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -12, -8, -5 }, new[] { -5, -1, 2 } };
        var rng = new Rng(101);
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar % 4];
            foreach (var semitone in chord) Pad(s, t0, 4 * beat, Note(semitone - 12), 0.12f);
            Bass(s, t0, 2 * beat * 0.95f, Note(chord[0] - 24), 0.35f);
            // Even bars move up to the fifth, 7 semitones, for their second half; odd bars repeat
            // the root.
            Bass(s, t0 + 2 * beat, 2 * beat * 0.95f, Note(chord[0] - 24 + (bar % 2 == 0 ? 7 : 0)), 0.3f);
            int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (var k = 0; k < 8; k++)
            {
                // The pattern picks chord notes by index, and the second half of odd bars plays an
                // octave higher for variety.
                var semitone = chord[pattern[k]] + (k >= 4 && bar % 2 == 1 ? 12 : 0);
                Marimba(s, t0 + k * beat / 2, Note(semitone), 0.22f);
                // The shaker falls midway between two marimba notes. Its gain is drawn before its
                // noise, both from the generator shared by the whole piece.
                Shaker(s, t0 + k * beat / 2 + beat / 4, 0.05f + 0.02f * rng.Unit(), rng);
            }
            Kick(s, t0, 0.35f);
        }
        Normalize(s, 0.5f);
        return StartAtZeroCrossing(s);
    }

    /// <summary>Frequency of a note in semitones from C5 (523.25 Hz).</summary>
    private static float Note(int semitonesFromC5) => 523.25f * MathF.Pow(2, semitonesFromC5 / 12f);

    private static void Trumpet(float[] s, float at, float length, float f, float gain) =>
        Voice(s, at, length + 0.08f, t =>
        {
            // The extra 0.08 s is the release: full level holds up to length, then falls to zero,
            // while the attack's accent settles from 1 to 0.85.
            var env = MathF.Min(1, t / 0.02f) * Math.Clamp((length + 0.08f - t) / 0.08f, 0, 1) * (0.85f + 0.15f * MathF.Exp(-t / 0.1f));
            var bright = 0.6f + 0.4f * MathF.Min(1, t / 0.05f);
            var vibrato = 1 + 0.004f * MathF.Sin(Tau * 5.5f * t) * MathF.Min(1, t / 0.3f);
            var v = 0f;
            // The tone opens as bright rises: the seventh harmonic starts at 0.6^6, about 5% of
            // its final strength, and reaches it after 50 ms.
            for (var k = 1; k <= 7; k++) v += MathF.Sin(Tau * f * k * vibrato * t) * MathF.Pow(bright, k - 1) / k;
            return gain * env * v;
        });

    private static void Brass(float[] s, float at, float length, float f, float gain, float vibratoHz) =>
        Voice(s, at, length + 0.1f, t =>
        {
            var env = MathF.Min(1, t / 0.015f) * Math.Clamp((length + 0.1f - t) / 0.1f, 0, 1);
            // A vibratoHz of 0 makes the sine zero and the pitch steady, as in the short notes of
            // Win; otherwise the wobble grows in over 0.25 s.
            var vibrato = 1 + 0.006f * MathF.Sin(Tau * vibratoHz * t) * MathF.Min(1, t / 0.25f);
            var v = 0f;
            for (var k = 1; k <= 8; k++) v += MathF.Sin(Tau * f * k * vibrato * t) / k;
            return gain * env * v;
        });

    private static void Reed(float[] s, float at, float length, float from, float to, float gain)
    {
        // The phase lives outside the function, so each note starts at zero and carries it on from
        // sample to sample.
        var phase = 0f;
        Voice(s, at, length + 0.06f, t =>
        {
            var env = MathF.Min(1, t / 0.03f) * Math.Clamp((length + 0.06f - t) / 0.06f, 0, 1);
            // The wah opens to 1 at mid-note and closes again to 0.55, as a hand moving over the
            // bell would.
            var wah = 0.55f + 0.45f * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0, 1));
            var f = from + (to - from) * Math.Clamp(t / length, 0, 1);
            phase += Tau * f * (1 + 0.01f * MathF.Sin(Tau * 6 * t)) / SampleRate;
            var v = 0f;
            // Odd harmonics alone give a hollow, reedy sound. Raising wah to the power k dulls the
            // high ones most: at 0.55 the ninth is almost gone.
            for (var k = 1; k <= 9; k += 2) v += MathF.Sin(k * phase) / k * MathF.Pow(wah, k);
            return gain * env * v;
        });
    }

    private static void Tuba(float[] s, float at, float length, float f, float gain) =>
        Voice(s, at, length + 0.05f, t =>
        {
            var env = MathF.Min(1, t / 0.015f) * Math.Clamp((length + 0.05f - t) / 0.05f, 0, 1) * MathF.Exp(-t / 0.5f);
            return gain * env * (MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * 2 * f * t) + 0.2f * MathF.Sin(Tau * 3 * f * t));
        });

    private static void Bass(float[] s, float at, float length, float f, float gain) =>
        Voice(s, at, length + 0.1f, t =>
        {
            // After the attack the level sinks towards 60% and holds there until the release, so
            // long notes don't die out.
            var env = MathF.Min(1, t / 0.02f) * Math.Clamp((length + 0.1f - t) / 0.1f, 0, 1) * (0.6f + 0.4f * MathF.Exp(-t / 0.3f));
            return gain * env * (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 2 * f * t));
        });

    private static void Pad(float[] s, float at, float length, float f, float gain) =>
        Voice(s, at, length + 0.8f, t =>
        {
            // slow swell, long release that overlaps the next chord; three detuned partials shimmer
            var env = MathF.Min(1, t / 0.7f) * Math.Clamp((length + 0.8f - t) / 0.9f, 0, 1);
            // Two partials 0.4% apart beat slowly against each other, a little under once a second
            // at 220 Hz.
            var v = MathF.Sin(Tau * f * t) + MathF.Sin(Tau * f * 1.004f * t) * 0.7f + MathF.Sin(Tau * f * 2.002f * t) * 0.25f;
            return gain * env * v * (0.9f + 0.1f * MathF.Sin(Tau * 0.5f * t));
        });

    private static void Marimba(float[] s, float at, float f, float gain) =>
        Voice(s, at, 0.6f, t =>
            gain * MathF.Min(1, t / 0.002f) * (MathF.Sin(Tau * f * t) * MathF.Exp(-t / 0.18f) + 0.3f * MathF.Sin(Tau * f * 4 * t) * MathF.Exp(-t / 0.03f)));

    private static void Kick(float[] s, float at, float gain)
    {
        var phase = 0f;
        Voice(s, at, 0.3f, t =>
        {
            // The pitch drops from 125 towards 45 Hz within a few hundredths of a second, which
            // gives the drum its thud.
            phase += Tau * (45 + 80 * MathF.Exp(-t / 0.035f)) / SampleRate;
            return gain * MathF.Sin(phase) * MathF.Exp(-t / 0.12f);
        });
    }

    private static void Snare(float[] s, float at, float gain)
    {
        // The seed comes from the start time in milliseconds, so strokes at different times differ
        // but stay the same on each run: one at 0.5 s uses 507.
        var rng = new Rng((ulong)(at * 1000) + 7);
        var band = new BandPass(3200, 0.7f);
        Voice(s, at, 0.2f, t =>
            gain * (band.Next(rng.Signed()) * 1.4f * MathF.Exp(-t / 0.06f) + 0.5f * MathF.Sin(Tau * 190 * t) * MathF.Exp(-t / 0.04f)));
    }

    private static void Shaker(float[] s, float at, float gain, Rng rng)
    {
        // A new filter for each stroke starts without the ring of the last, while the caller's
        // generator runs on, so strokes do not share the same noise.
        var high = new HighPass(5000);
        Voice(s, at, 0.08f, t => gain * high.Next(rng.Signed()) * MathF.Min(1, t / 0.01f) * MathF.Exp(-t / 0.025f));
    }

    private static void Crash(float[] s, float at, float gain)
    {
        var rng = new Rng(13);
        var high = new HighPass(3500);
        Voice(s, at, 1.6f, t => gain * high.Next(rng.Signed()) * MathF.Exp(-t / 0.5f));
    }

    /// <summary>Adds a sound into a loop buffer at a time; whatever rings past the end wraps to the start.</summary>
    private static void Voice(float[] s, float at, float length, Func<float, float> sample)
    {
        // The time must not be negative and the buffer not empty, or the index below fails.
        var start = (int)(at * SampleRate);
        var count = (int)(length * SampleRate);
        // The function is called once per sample in rising time, which the instruments with
        // filters or phases rely on. In the game music the last pad starts at 21 s and lasts 3.8
        // s, so its final 0.8 s are added to the start of the 24 s loop.
        for (var i = 0; i < count; i++) s[(start + i) % s.Length] += sample(i / (float)SampleRate);
    }
}
