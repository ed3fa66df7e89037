/*
 * Computes the sound clips as arrays of mono samples and saves them as WAV files. All runs one
 * recipe per instrument, plus the click and the two jingles. Apart from Click, which fills its
 * samples directly, a recipe starts from a silent buffer, renders notes with Pluck, Partials,
 * Tone, Noise or Drum, and mixes them in at their start times with Add. Finish then levels the
 * clip, so gains within a recipe matter only relative to one another. Random values come from an
 * Rng that All seeds per clip, so the order of draws is part of a recipe.
 */
namespace Playroom.Forge;

/// <summary>Little synthesiser for the game's sounds: every clip is made from oscillators, noise and delay lines.</summary>
public static class Synth
{
    /// <summary>
    /// Samples per second. Buffer lengths, oscillator steps, filter coefficients and the WAV header
    /// are computed from it, so they stay in agreement when it changes.
    /// </summary>
    public const int Rate = 44100;
    const double TwoPi = Math.PI * 2;

    /// <summary>
    /// File is relative to the output folder and uses forward slashes; the forge's report looks
    /// clips up by this text.
    /// </summary>
    public sealed record Clip(string File, float[] Samples);

    /// <summary>
    /// Turns a note name into its frequency in equal temperament, with A4 at 440 Hz. The last
    /// character is the octave, a single digit. For Bb3 the letter becomes A#, index 10, giving 12
    /// * 4 + 10 = 58, which is 11 semitones below 69, or about 233.1 Hz.
    /// </summary>
    public static double Note(string name)
    {
        // "C4", "F#5", "Bb3"
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        string letter = name[..^1];
        // Flats are respelled as the sharps in the table. Cb and Fb have no entry here and end in
        // the exception below.
        letter = letter.Replace("Db", "C#").Replace("Eb", "D#").Replace("Gb", "F#").Replace("Ab", "G#").Replace("Bb", "A#");
        int octave = name[^1] - '0';
        int idx = Array.IndexOf(names, letter);
        if (idx < 0)
            throw new ArgumentException("unknown note " + name);
        int midi = 12 * (octave + 1) + idx;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>
    /// Starts as silence, which Add and Partials depend on because they add to what is there. 2.4 s
    /// gives 105840 samples.
    /// </summary>
    static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Mixes a voice in at a time; its last 30 ms fade out so a voice cut short never clicks.</summary>
    static void Add(float[] dst, float[] src, double at, double gain = 1)
    {
        // Samples beyond the end of dst are dropped. The fade is counted from the end of src, so a
        // voice that overruns the clip is smoothed by Finish instead.
        int o = (int)Math.Round(at * Rate);
        int fade = Math.Min(src.Length, (int)(0.03 * Rate));
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
        {
            // The fade is 1323 samples long: the gain is 1 with 1323 samples left and reaches 0 on
            // the last one.
            int left = src.Length - 1 - i;
            double tail = left < fade ? 0.5 - 0.5 * Math.Cos(Math.PI * left / fade) : 1;
            dst[o + i] += (float)(src[i] * gain * tail);
        }
    }

    /// <summary>Attack-release envelope with smooth (raised-cosine) edges.</summary>
    static double AR(double t, double len, double attack, double release)
    {
        // With this test first, an attack or release of zero never reaches its division. Attack is
        // tested before release, so the two should fit within len together.
        if (t < 0 || t > len)
            return 0;
        if (t < attack)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t > len - release)
            return 0.5 + 0.5 * Math.Cos(Math.PI * (t - (len - release)) / release);
        return 1;
    }

    // ---------- filters ----------

    sealed class Biquad
    {
        /// <summary>
        /// Coefficients are fixed once built, while the four values below remember the last two
        /// inputs and outputs. One instance therefore serves one signal, fed in order; a new note
        /// needs a new filter.
        /// </summary>
        readonly double b0, b1, b2, a1, a2;
        double x1, x2, y1, y2;

        Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
        {
            // Dividing by a0 here lets Run leave that division out for every sample.
            this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
        }

        /// <summary>
        /// Passes the centre frequency f at gain 1; a higher q narrows the band.
        /// </summary>
        public static Biquad BandPass(double f, double q)
        {
            double w = TwoPi * f / Rate, al = Math.Sin(w) / (2 * q);
            return new Biquad(al, 0, -al, 1 + al, -2 * Math.Cos(w), 1 - al);
        }

        /// <summary>
        /// Its three input coefficients sum to zero, so a constant offset is removed completely.
        /// </summary>
        public static Biquad HighPass(double f, double q = 0.707)
        {
            double w = TwoPi * f / Rate, al = Math.Sin(w) / (2 * q), cw = Math.Cos(w);
            return new Biquad((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + al, -2 * cw, 1 - al);
        }

        /// <summary>
        /// At zero frequency the gain is 1, so the level of low sounds is kept.
        /// </summary>
        public static Biquad LowPass(double f, double q = 0.707)
        {
            double w = TwoPi * f / Rate, al = Math.Sin(w) / (2 * q), cw = Math.Cos(w);
            return new Biquad((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + al, -2 * cw, 1 - al);
        }

        public double Run(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // Older values move back before newer ones replace them; swapping the pairs would lose
            // a sample of history.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    // ---------- voices ----------

    /// <summary>Karplus-Strong plucked string; brightness blends the averaging filter, decay sets the ring.</summary>
    static float[] Pluck(double freq, double seconds, Rng rng, double decay = 0.996, double brightness = 0.5, double pickPos = 0.2)
    {
        var buf = Buffer(seconds);
        // The length of the delay line sets the pitch, in whole samples: C6 at about 1046.5 Hz
        // needs 42.14 and gets 42, so high notes are tuned more coarsely than low ones.
        int n = (int)Math.Round(Rate / freq);
        var line = new double[n];
        for (int i = 0; i < n; i++)
            line[i] = rng.Next() * 2 - 1;
        // a pick position comb takes the buzz off the raw noise burst
        int pick = Math.Max(1, (int)(n * pickPos));
        // A second array is needed because the comb reads raw noise, wrapping round the line's
        // end; working in place would feed it values already changed. A pick of at least 1 keeps a
        // sample from being subtracted from itself.
        var shaped = new double[n];
        for (int i = 0; i < n; i++)
            shaped[i] = line[i] - 0.6 * line[(i - pick + n) % n];
        line = shaped;
        int idx = 0;
        double prev = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double cur = line[idx];
            int next = (idx + 1) % n;
            double avg = 0.5 * (cur + line[next]);
            // Each trip round the line averages neighbouring samples, which wears down the high
            // harmonics first. A brightness of 1 switches the averaging off and 0 applies it
            // fully. Decay acts once per trip, so a high note, making more trips a second, dies
            // sooner.
            line[idx] = decay * (brightness * cur + (1 - brightness) * avg);
            buf[i] = (float)(0.7 * cur + 0.3 * prev);
            prev = cur;
            idx = next;
        }
        return buf;
    }

    /// <summary>A sum of decaying sine partials: bells, bars and hammered strings.</summary>
    static float[] Partials(double freq, double seconds, (double Ratio, double Amp, double Decay)[] parts, double attack = 0.002)
    {
        var buf = Buffer(seconds);
        foreach (var (ratio, amp, decay) in parts)
        {
            double f = freq * ratio;
            // Partials above 19845 Hz are left out, since those past half the sample rate would
            // fold back as false lower tones.
            if (f > Rate * 0.45)
                continue;
            double w = TwoPi * f / Rate;
            for (int i = 0; i < buf.Length; i++)
            {
                double t = i / (double)Rate;
                // Decay is a rate per second: 7 brings the partial down to about 37% after a
                // seventh of a second. The ramp over attack avoids a step at the start.
                double env = Math.Exp(-t * decay) * (t < attack ? t / attack : 1);
                buf[i] += (float)(amp * env * Math.Sin(w * i));
            }
        }
        return buf;
    }

    /// <summary>A sustained additive tone with vibrato and breath: winds, brass, bowed strings and reeds.</summary>
    static float[] Tone(double freq, double seconds, Func<int, double, double> harmonic, double vibRate, double vibDepth, double vibDelay,
        double attack, double release, double breath, double breathFreq, Rng rng, double bend = 0)
    {
        var buf = Buffer(seconds);
        double phase = 0;
        // Keeps the highest harmonic under 19845 Hz, with a ceiling of 40. A4 gets the full 40 and
        // B5 gets 20. Index 0 of the phase array stays unused, as harmonics count from 1.
        int maxH = (int)Math.Min(40, Rate * 0.45 / freq);
        var ph = new double[maxH + 1];
        var bp = Biquad.BandPass(breathFreq, 1.2);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            double env = AR(t, seconds, attack, release);
            // Vibrato is absent until vibDelay and then grows to full depth over a quarter of a
            // second. vibDepth is a fraction of the pitch, so 0.006 swings it by 0.6%.
            double vib = vibDepth * Math.Sin(TwoPi * vibRate * t) * Math.Min(1, Math.Max(0, (t - vibDelay) / 0.25));
            // The note starts flat by the fraction bend and slides up: 0.03 starts 3% low, and
            // about a third of that remains after 56 ms.
            double f = freq * (1 + vib) * (1 - bend * Math.Exp(-t * 18));
            double s = 0;
            for (int h = 1; h <= maxH; h++)
            {
                // Phase is accumulated instead of computed from t, because the frequency changes
                // from sample to sample and a direct formula would make the wave jump.
                ph[h] += TwoPi * f * h / Rate;
                if (ph[h] > TwoPi)
                    ph[h] -= TwoPi;
                // The harmonic function receives the envelope too, so a voice can change its tone
                // colour with loudness.
                double a = harmonic(h, env);
                if (a != 0)
                    s += a * Math.Sin(ph[h]);
            }
            phase += f / Rate;
            double noise = bp.Run(rng.Next() * 2 - 1) * breath * (0.4 + 0.6 * env);
            buf[i] = (float)(env * s + noise * env);
        }
        return buf;
    }

    /// <summary>
    /// White noise through up to two filters in turn, shaped by env, which is given the time in
    /// seconds. The filters keep state, so callers pass new ones for each burst.
    /// </summary>
    static float[] Noise(double seconds, Rng rng, Func<double, double> env, Biquad? f1 = null, Biquad? f2 = null)
    {
        var buf = Buffer(seconds);
        for (int i = 0; i < buf.Length; i++)
        {
            double x = rng.Next() * 2 - 1;
            if (f1 != null)
                x = f1.Run(x);
            if (f2 != null)
                x = f2.Run(x);
            buf[i] = (float)(x * env(i / (double)Rate));
        }
        return buf;
    }

    /// <summary>A drum hit: a pitched sine sweeping down plus a burst of noise.</summary>
    static float[] Drum(double fStart, double fEnd, double bodyDecay, double noiseAmp, double noiseDecay, double noiseFreq, Rng rng, double seconds = 0.6)
    {
        // bodyDecay and noiseDecay are time constants in seconds, so larger means longer, the
        // reverse of the decay in Partials.
        var buf = Buffer(seconds);
        double phase = 0;
        var bp = Biquad.BandPass(noiseFreq, 0.8);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // The pitch falls quickly towards fEnd: from 230 to 170 Hz, it is at about 192 Hz
            // after 33 ms. Phase is summed so the sweep stays smooth.
            double f = fEnd + (fStart - fEnd) * Math.Exp(-t * 30);
            phase += TwoPi * f / Rate;
            double click = t < 0.001 ? t / 0.001 : 1;
            double body = Math.Sin(phase) * Math.Exp(-t / bodyDecay);
            double n = bp.Run(rng.Next() * 2 - 1) * noiseAmp * Math.Exp(-t / noiseDecay);
            buf[i] = (float)((body + n) * click);
        }
        return buf;
    }

    // ---------- instruments ----------

    static float[] Piano()
    {
        // Hammer stretches the partials slightly sharp, as stiff strings do: the tenth lies at
        // 10.2 times the note instead of 10. Higher partials and higher notes decay faster. Three
        // single notes lead to a chord at 0.7 s, whose 1.7 s end exactly with the buffer.
        var outp = Buffer(2.4);
        (double, double, double)[] Hammer(double f) =>
        [.. Enumerable.Range(1, 10).Select(n => (n * Math.Sqrt(1 + 0.0004 * n * n), 1.0 / Math.Pow(n, 1.3) * (n == 1 ? 1 : 0.8), 1.6 + n * 0.9 + f / 900))];
        string[] tune = ["C5", "E5", "G5"];
        for (int i = 0; i < tune.Length; i++)
        {
            double f = Note(tune[i]);
            Add(outp, Partials(f, 1.2, Hammer(f)), i * 0.22, 0.8);
        }
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
        {
            double f = Note(n);
            Add(outp, Partials(f, 1.7, Hammer(f)), 0.7, 0.55);
        }
        return outp;
    }

    static float[] Guitar(Rng rng)
    {
        // Strings start 28 ms apart for a strum. The last two run slightly past 2.4 s, and Add
        // cuts them there.
        var outp = Buffer(2.4);
        string[] chord = ["G2", "B2", "D3", "G3", "B3", "G4"];
        for (int i = 0; i < chord.Length; i++)
            Add(outp, Pluck(Note(chord[i]), 2.3, rng, 0.9955, 0.08), i * 0.028, 0.6);
        return outp;
    }

    static float[] Harp(Rng rng)
    {
        // Each note is shortened by its own delay, so the whole run stops together at 2.6 s. The
        // pick position of 0.5 weakens the even harmonics.
        var outp = Buffer(2.6);
        string[] gliss = ["C4", "E4", "G4", "C5", "E5", "G5", "C6"];
        for (int i = 0; i < gliss.Length; i++)
            Add(outp, Pluck(Note(gliss[i]), 2.6 - i * 0.11, rng, 0.9985, 0.15, 0.5), i * 0.11, 0.7);
        return outp;
    }

    static float[] Banjo(Rng rng)
    {
        var outp = Buffer(1.9);
        string[] roll = ["G4", "D4", "G3", "B3", "D4", "G4", "B3", "D5"];
        for (int i = 0; i < roll.Length; i++)
        {
            var s = Pluck(Note(roll[i]), 1.0, rng, 0.994, 0.62, 0.1);
            // Made anew for each note, so the filter carries nothing over from the last one. It
            // thins the sound below about 220 Hz.
            var hp = Biquad.HighPass(220);
            for (int k = 0; k < s.Length; k++)
                s[k] = (float)hp.Run(s[k]);
            Add(outp, s, i * 0.115, 0.7);
        }
        return outp;
    }

    static float[] Xylophone()
    {
        // The bar partials are far from whole multiples, and the upper ones fade much faster,
        // leaving a short knock over a clear note. The last note is the loudest.
        var outp = Buffer(1.8);
        string[] tune = ["G5", "E5", "C5", "E5", "G5", "C6"];
        (double, double, double)[] bar = [(1, 1, 7), (3.93, 0.35, 22), (9.2, 0.12, 40)];
        for (int i = 0; i < tune.Length; i++)
            Add(outp, Partials(Note(tune[i]), 0.9, bar, 0.001), i * 0.17, i == tune.Length - 1 ? 1 : 0.8);
        return outp;
    }

    /// <summary>
    /// Ratio, level and decay rate of the bell's partials. One lies an octave below the named note
    /// and rings longest; the higher the partial, the sooner it fades.
    /// </summary>
    static (double, double, double)[] BellParts =>
        [(0.5, 0.5, 0.9), (1.0, 1.0, 1.3), (1.183, 0.6, 1.8), (1.506, 0.45, 2.3), (2.0, 0.5, 2.6), (2.514, 0.3, 3.4), (2.662, 0.25, 3.8), (3.011, 0.2, 4.5), (4.166, 0.12, 6)];

    static float[] Bell()
    {
        // The second stroke is 0.6 s shorter than the first, so both end with the buffer.
        var outp = Buffer(3.0);
        Add(outp, Partials(Note("E5"), 3.0, BellParts, 0.001), 0, 1);
        Add(outp, Partials(Note("C5"), 2.4, BellParts, 0.001), 0.6, 0.8);
        return outp;
    }

    /// <summary>
    /// Harmonics above the first few appear as the note swells. At full envelope the power is 1 and
    /// the level is 1 / h^0.9; at half envelope with brightness 0.45, the tenth harmonic is cut to
    /// about 7% of that. A larger brightness value cuts more, so Horn at 0.75 is mellower than
    /// Trumpet.
    /// </summary>
    static Func<int, double, double> Brass(double brightness) => (h, env) =>
        Math.Pow(Math.Min(1, env + 0.05), h * brightness) / Math.Pow(h, 0.9) * (h > 14 ? 0 : 1);

    static float[] Trumpet(Rng rng)
    {
        var outp = Buffer(2.1);
        (string N, double At, double Len)[] fan = [("G4", 0, 0.18), ("C5", 0.22, 0.18), ("E5", 0.44, 0.18), ("G5", 0.66, 1.25)];
        foreach (var (n, at, len) in fan)
            Add(outp, Tone(Note(n), len, Brass(0.45), 5.5, 0.006, 0.25, 0.03, 0.07, 0.05, 1500, rng, 0.01), at, 0.5);
        return outp;
    }

    static float[] Horn(Rng rng)
    {
        var outp = Buffer(2.0);
        (string N, double At, double Len)[] call = [("C5", 0, 0.2), ("C5", 0.26, 0.2), ("G5", 0.52, 0.3), ("E5", 0.86, 0.3), ("C5", 1.2, 0.7)];
        foreach (var (n, at, len) in call)
            Add(outp, Tone(Note(n), len, Brass(0.75), 5, 0.004, 0.2, 0.025, 0.06, 0.04, 1200, rng, 0.015), at, 0.5);
        return outp;
    }

    static float[] Saxophone(Rng rng)
    {
        var outp = Buffer(2.3);
        Func<int, double, double> reed = (h, env) =>
        {
            // Levels by harmonic number; index 0 is a filler because Tone starts at 1. Harmonics
            // past 12 are silent.
            double[] w = [0, 1, 0.75, 0.55, 0.5, 0.3, 0.28, 0.18, 0.15, 0.1, 0.08, 0.06, 0.05];
            return h < w.Length ? w[h] * (0.6 + 0.4 * env) : 0;
        };
        (string N, double At, double Len)[] lick = [("D4", 0, 0.26), ("F4", 0.28, 0.26), ("G4", 0.56, 0.22), ("A4", 0.8, 1.35)];
        foreach (var (n, at, len) in lick)
            Add(outp, Tone(Note(n), len, reed, 5.2, 0.008, 0.3, 0.04, 0.09, 0.12, 1800, rng, 0.03), at, 0.4);
        return outp;
    }

    static float[] Flute(Rng rng)
    {
        // Notes overlap by about 80 ms, so the tune sounds slurred. The breath noise is centred an
        // octave above each note and so moves with the melody.
        var outp = Buffer(2.3);
        Func<int, double, double> airy = (h, env) => h switch { 1 => 1, 2 => 0.22, 3 => 0.1, 4 => 0.03, _ => 0 };
        (string N, double At, double Len)[] tune = [("E5", 0, 0.46), ("G5", 0.38, 0.46), ("A5", 0.76, 0.42), ("B5", 1.1, 1.1)];
        foreach (var (n, at, len) in tune)
            Add(outp, Tone(Note(n), len, airy, 5, 0.005, 0.15, 0.07, 0.1, 0.35, Note(n) * 2, rng), at, 0.5);
        return outp;
    }

    static float[] Violin(Rng rng)
    {
        var outp = Buffer(2.3);
        // a body-shaped sawtooth: harmonics fall as 1/h with a resonant bump near the violin's formants
        Func<int, double, double> bowed = (h, env) =>
        {
            // The bumps are placed by harmonic number, around the 4th and 9th, so they move with
            // the note. The 4th comes out at about 0.46 instead of 0.25.
            double a = 1.0 / h;
            a *= 1 + 0.8 * Math.Exp(-Math.Pow((h - 4) / 2.0, 2)) + 0.5 * Math.Exp(-Math.Pow((h - 9) / 3.0, 2));
            return a * (h > 24 ? 0 : 1);
        };
        (string N, double At, double Len)[] phrase = [("A4", 0, 0.64), ("D5", 0.5, 0.64), ("F#5", 1.0, 1.25)];
        foreach (var (n, at, len) in phrase)
            Add(outp, Tone(Note(n), len, bowed, 6, 0.007, 0.12, 0.09, 0.12, 0.06, 3000, rng), at, 0.35);
        // One filter runs over the finished mix in order, softening the notes together.
        var lp = Biquad.LowPass(6000);
        for (int i = 0; i < outp.Length; i++)
            outp[i] = (float)lp.Run(outp[i]);
        return outp;
    }

    static float[] Accordion(Rng rng)
    {
        // Every note sounds twice, 0.25% flat and 0.25% sharp, and the pair beats slowly: about
        // 1.3 times a second at C4. A four-note chord is thus eight voices, hence the low gain of
        // 0.09.
        var outp = Buffer(2.2);
        Func<int, double, double> square = (h, env) => h % 2 == 1 ? 1.0 / h * (h > 19 ? 0 : 1) : 0.08 / h;
        (string[] Chord, double At, double Len)[] song = [(["C3", "C4", "E4", "G4"], 0, 0.95), (["G2", "B3", "D4", "F4"], 0.95, 0.5), (["C3", "C4", "E4", "G4"], 1.45, 0.7)];
        foreach (var (chord, at, len) in song)
            foreach (var n in chord)
                foreach (double detune in new[] { -0.0025, 0.0025 })
                    Add(outp, Tone(Note(n) * (1 + detune), len, square, 0, 0, 0, 0.05, 0.08, 0.01, 2000, rng), at, 0.09);
        var lp = Biquad.LowPass(4500);
        for (int i = 0; i < outp.Length; i++)
            outp[i] = (float)lp.Run(outp[i]);
        return outp;
    }

    static float[] Snare(Rng rng)
    {
        // The two beats with full gain, at 0 and 1.0 s, are the ones that get the low thump added
        // below.
        var outp = Buffer(1.6);
        (double At, double Gain)[] beat = [(0, 1), (0.25, 0.6), (0.5, 0.8), (0.625, 0.55), (0.75, 0.65), (1.0, 1)];
        foreach (var (at, gain) in beat)
            Add(outp, Drum(230, 170, 0.09, 0.9, 0.11, 2500, rng, 0.55), at, gain);
        // a low tom thump under the accents
        Add(outp, Drum(140, 80, 0.25, 0.1, 0.05, 400, rng, 0.6), 0, 0.8);
        Add(outp, Drum(140, 80, 0.25, 0.1, 0.05, 400, rng, 0.6), 1.0, 0.8);
        return outp;
    }

    static float[] LongDrum(Rng rng)
    {
        // Three deep strokes with two short, higher slaps between the second and the third.
        var outp = Buffer(1.9);
        Add(outp, Drum(120, 55, 0.35, 0.15, 0.04, 300, rng, 0.9), 0, 1);
        Add(outp, Drum(120, 60, 0.3, 0.15, 0.04, 300, rng, 0.9), 0.42, 0.65);
        Add(outp, Drum(320, 260, 0.07, 0.5, 0.05, 1800, rng, 0.4), 0.63, 0.45);
        Add(outp, Drum(320, 260, 0.07, 0.5, 0.05, 1800, rng, 0.4), 0.78, 0.35);
        Add(outp, Drum(120, 55, 0.4, 0.15, 0.04, 300, rng, 1.0), 0.92, 1);
        return outp;
    }

    static float[] Maracas(Rng rng)
    {
        var outp = Buffer(1.7);
        double[] hits = [0, 0.25, 0.5, 0.625, 0.75, 1.0, 1.25];
        for (int i = 0; i < hits.Length; i++)
        {
            // Strong and weak shakes alternate, by position in the list and not by the time
            // between them.
            double g = i % 2 == 0 ? 1 : 0.6;
            var s = Noise(0.16, rng, t => (t < 0.008 ? t / 0.008 : 1) * Math.Exp(-t * 38) * (0.7 + 0.3 * Math.Sin(t * 600)),
                Biquad.HighPass(3500), Biquad.BandPass(6500, 0.9));
            Add(outp, s, hits[i], g);
        }
        return outp;
    }

    static float[] Tambourine(Rng rng)
    {
        var outp = Buffer(1.9);
        double[] jingles = [5200, 6100, 7300, 8150, 9400, 10800];
        // Renders one stroke: metallic partials plus high-passed noise that dies 1.5 times as
        // fast. Jingle frequencies are passed as ratios to a base of 1000 Hz, and the random level
        // and decay make strokes differ. Both arrays are built from len, so they can be mixed
        // index by index.
        float[] Hit(double len, double decay)
        {
            var parts = jingles.Select(f => (f / 1000.0, 0.3 + rng.Next() * 0.2, decay * (0.8 + rng.Next() * 0.4))).ToArray();
            var metal = Partials(1000, len, parts, 0.0005);
            var n = Noise(len, rng, t => Math.Exp(-t * decay * 1.5), Biquad.HighPass(4000));
            for (int i = 0; i < metal.Length; i++)
                metal[i] = metal[i] * 0.6f + n[i] * 0.8f;
            return metal;
        }
        Add(outp, Hit(0.5, 12), 0, 1);
        Add(outp, Hit(0.5, 12), 0.3, 0.7);
        Add(outp, Hit(0.5, 12), 0.6, 0.9);
        // Eight quick, quiet strokes 50 ms apart make a roll that leads into the last hit at 1.35
        // s.
        for (int i = 0; i < 8; i++)
            Add(outp, Hit(0.2, 30), 0.9 + i * 0.05, 0.35);
        Add(outp, Hit(0.6, 9), 1.35, 1);
        return outp;
    }

    static float[] Click()
    {
        var buf = Buffer(0.09);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            // The pitch rises from 700 Hz towards 1400 Hz, passing about 1142 Hz after 17 ms,
            // while the envelope is already fading.
            double f = 700 + 700 * (1 - Math.Exp(-t * 60));
            phase += TwoPi * f / Rate;
            double env = (t < 0.002 ? t / 0.002 : 1) * Math.Exp(-t * 55);
            buf[i] = (float)(env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)));
        }
        return buf;
    }

    static float[] Win(Rng rng)
    {
        // Arpeggio notes are shortened by their delay, and the chord at 0.5 s lasts 1.1 s, so they
        // end together at 1.6 s.
        var outp = Buffer(1.6);
        (double, double, double)[] glock = [(1, 1, 3.5), (2.76, 0.3, 9), (5.4, 0.12, 16), (2, 0.15, 6)];
        string[] arp = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < arp.Length; i++)
            Add(outp, Partials(Note(arp[i]), 1.6 - i * 0.12, glock, 0.003), i * 0.12, 0.7);
        foreach (var n in new[] { "E6", "G6", "C7" })
            Add(outp, Partials(Note(n), 1.1, glock, 0.003), 0.5, 0.35);
        // sparkle: a quick fall of tiny high bells
        for (int i = 0; i < 14; i++)
        {
            double f = 2400 + rng.Next() * 3600;
            Add(outp, Partials(f, 0.25, [(1, 1, 20)], 0.001), 0.55 + i * 0.045, 0.12);
        }
        return outp;
    }

    /// <summary>A new best: a quick run up the bells and a bright chord as the crown lands, after the win jingle.</summary>
    static float[] Best(Rng rng)
    {
        // The run gets louder step by step, from 0.35 to 0.6, and is still ringing when the chord
        // enters at 0.34 s.
        var outp = Buffer(1.1);
        (double, double, double)[] glock = [(1, 1, 4.5), (2.76, 0.3, 11), (5.4, 0.12, 18)];
        string[] up = ["G5", "B5", "D6", "G6", "B6", "D7"];
        for (int i = 0; i < up.Length; i++)
            Add(outp, Partials(Note(up[i]), 0.35, glock, 0.002), i * 0.05, 0.35 + i * 0.05);
        foreach (var n in new[] { "G6", "B6", "D7", "G7" })
            Add(outp, Partials(Note(n), 0.75, glock, 0.002), 0.34, 0.4);
        // a shimmer of tiny high bells round the crown
        for (int i = 0; i < 10; i++)
            Add(outp, Partials(3000 + rng.Next() * 4000, 0.2, [(1, 1, 24)], 0.001), 0.36 + i * 0.04, 0.1);
        return outp;
    }

    // ---------- finishing ----------

    /// <summary>Normalises to about -1.5 dBFS and fades both ends so nothing clicks.</summary>
    static float[] Finish(float[] s, double fadeIn = 0.003, double fadeOut = 0.06)
    {
        // take off any DC before levelling
        double mean = s.Average(x => (double)x);
        // Works in place on s and returns the same array. The offset goes first, since otherwise
        // the fades would pull towards zero from a shifted centre and one side would use up
        // headroom.
        for (int i = 0; i < s.Length; i++)
            s[i] -= (float)mean;
        int fi = (int)(fadeIn * Rate), fo = (int)(fadeOut * Rate);
        for (int i = 0; i < fi && i < s.Length; i++)
            s[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo && i < s.Length; i++)
            s[s.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        // Measured after the fades, so the loudest remaining sample lands on the target of about
        // 0.841. The division needs a clip that is not silent.
        float peak = s.Max(Math.Abs);
        float target = (float)Math.Pow(10, -1.5 / 20);
        for (int i = 0; i < s.Length; i++)
            s[i] *= target / peak;
        return s;
    }

    public static List<Clip> All()
    {
        var list = new List<Clip>();
        // Every clip passes through Finish here, with a 3 ms fade-in and a fade-out chosen to suit
        // its ending.
        void Put(string file, float[] s, double fadeOut = 0.08) => list.Add(new Clip(file, Finish(s, 0.003, fadeOut)));
        string[] names = Instruments.All.Select(i => i.Name).ToArray();
        // Keyed by the names in Instruments.All; an instrument added there without a voice here
        // stops the forge with a KeyNotFoundException.
        var voices = new Dictionary<string, Func<Rng, float[]>>
        {
            ["piano"] = _ => Piano(),
            ["guitar"] = Guitar,
            ["violin"] = Violin,
            ["harp"] = Harp,
            ["xylophone"] = _ => Xylophone(),
            ["drum"] = Snare,
            ["bell"] = _ => Bell(),
            ["trumpet"] = Trumpet,
            ["saxophone"] = Saxophone,
            ["flute"] = Flute,
            ["banjo"] = Banjo,
            ["accordion"] = Accordion,
            ["maracas"] = Maracas,
            ["tambourine"] = Tambourine,
            ["long-drum"] = LongDrum,
            ["horn"] = Horn,
        };
        // Seeds run from 1000 by position, so moving an instrument changes its random values as
        // well as its file number. The bell gets a longer fade because it is still ringing at the
        // end.
        for (int i = 0; i < names.Length; i++)
            Put($"soundboard/{i + 1:00}-{names[i]}.wav", voices[names[i]](new Rng(1000 + i)), names[i] == "bell" ? 0.35 : 0.12);
        // The click lasts only 90 ms, so its fade-out is kept to 10 ms.
        Put("sounds/click.wav", Click(), 0.01);
        Put("sounds/win.wav", Win(new Rng(7)), 0.25);
        Put("sounds/best.wav", Best(new Rng(11)), 0.2);
        return list;
    }

    public static void WriteWav(string path, float[] s)
    {
        // The sound folders are deleted at the start of a forge run and come back here.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        // Two bytes per sample, one channel. The click's 3969 samples take 7938 bytes.
        int bytes = s.Length * 2;
        // The RIFF size leaves out its own first 8 bytes, so it is the 44-byte header less 8, plus
        // the data. The tags are byte literals because BinaryWriter would put a length before a
        // string.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts matter: they choose two-byte fields where the format wants them, while plain
        // ints give four. The fields are chunk size, PCM, one channel, sample rate, bytes per
        // second, bytes per frame and bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping comes before the cast, so a sample beyond full scale is held at the limit
        // instead of wrapping to the opposite sign. A finished clip peaks near 27570.
        foreach (float x in s)
            w.Write((short)Math.Clamp(Math.Round(x * 32767), -32768, 32767));
    }
}
