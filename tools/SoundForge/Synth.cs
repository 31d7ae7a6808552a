namespace CropSlide.Tools.SoundForge;

/// <summary>
/// A mono float buffer with the few building blocks the sounds need. Everything is computed from the seed and
/// the recipe alone, so the same recipe always gives the same samples.
/// </summary>
internal sealed class Track
{
    public const int Rate = 22050;

    public Track(double seconds)
    {
        Samples = new double[(int)Math.Round(seconds * Rate)];
    }

    public double[] Samples { get; }

    public double Seconds => (double)Samples.Length / Rate;

    /// <summary>Adds a tone at <paramref name="start"/> seconds: partials (ratio, gain) under an attack and an exponential decay.</summary>
    public void Tone(double start, double freq, double dur, double gain, double attack, double decay,
        (double ratio, double gain)[] partials, double vibrato = 0, bool wrap = false)
    {
        var first = (int)(start * Rate);
        var count = (int)((dur + decay * 4) * Rate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var env = Envelope(t, dur, attack, decay);
            if (env < 1e-5 && t > dur) break;
            // Vibrato bends the frequency, so the phase is accumulated rather than computed from t.
            var vib = vibrato > 0 ? 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.3) : 1;
            phase += 2 * Math.PI * freq * vib / Rate;
            double s = 0;
            foreach (var (ratio, g) in partials)
                if (freq * ratio < Rate * 0.45)
                    s += g * Math.Sin(phase * ratio);
            Add(first + i, s * env * gain, wrap);
        }
    }

    /// <summary>A tone whose frequency glides from <paramref name="f0"/> to <paramref name="f1"/> over its length.</summary>
    public void Sweep(double start, double f0, double f1, double dur, double gain, double attack, (double ratio, double gain)[] partials)
    {
        var first = (int)(start * Rate);
        var count = (int)(dur * Rate);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var f = f0 + (f1 - f0) * t / dur;
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Min(1, t / attack) * Math.Pow(1 - t / dur, 2);
            double s = 0;
            foreach (var (ratio, g) in partials) s += g * Math.Sin(phase * ratio);
            Add(first + i, s * env * gain, false);
        }
    }

    /// <summary>A burst of band-passed noise: centre frequency glides from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public void Noise(Rng rng, double start, double dur, double gain, double f0, double f1, double q, double attack, bool wrap = false)
    {
        var first = (int)(start * Rate);
        var count = (int)(dur * Rate);
        var band = new BandPass();
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var f = f0 + (f1 - f0) * t / dur;
            var x = band.Step(rng.NextSigned(), f, q);
            var env = Math.Min(1, t / attack) * Math.Pow(1 - t / dur, 1.5);
            Add(first + i, x * env * gain, wrap);
        }
    }

    /// <summary>Scales the track so its loudest sample sits at <paramref name="peak"/> (0..1).</summary>
    public void Normalize(double peak)
    {
        var max = Samples.Max(Math.Abs);
        if (max <= 0) return;
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= peak / max;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence so a sound never ends on a click.</summary>
    public void FadeOut(double seconds)
    {
        var n = Math.Min(Samples.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++) Samples[Samples.Length - 1 - i] *= (double)i / n;
    }

    private void Add(int index, double value, bool wrap)
    {
        if (wrap) index %= Samples.Length;
        if (index >= 0 && index < Samples.Length) Samples[index] += value;
    }

    private static double Envelope(double t, double dur, double attack, double decay)
    {
        var a = attack > 0 ? Math.Min(1, t / attack) : 1;
        var d = Math.Exp(-t / decay);
        // Past the note's length the sound dies away fast, like a damped string.
        var release = t > dur ? Math.Exp(-(t - dur) / 0.06) : 1;
        return a * d * release;
    }
}

/// <summary>A state-variable band-pass filter (frequency and Q may change every sample).</summary>
internal sealed class BandPass
{
    private double _low;
    private double _band;

    public double Step(double x, double freq, double q)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(freq, Track.Rate * 0.2) / Track.Rate);
        _low += f * _band;
        var high = x - _low - _band / q;
        _band += f * high;
        return _band;
    }
}

/// <summary>A small deterministic generator (xorshift) so noise is the same on every run.</summary>
internal sealed class Rng(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public double NextSigned()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }

    public double Range(double min, double max) => min + (NextSigned() + 1) / 2 * (max - min);
}

/// <summary>Note names ("C5", "F#4", "Bb3") to frequencies, A4 = 440 Hz.</summary>
internal static class Note
{
    public static double Hz(string name)
    {
        var steps = name[0] switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new ArgumentException(name),
        };
        var at = 1;
        if (name[at] == '#') { steps++; at++; }
        else if (name[at] == 'b') { steps--; at++; }
        var octave = name[at] - '0';
        steps += (octave - 4) * 12;
        return 440 * Math.Pow(2, steps / 12.0);
    }
}
