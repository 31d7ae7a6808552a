namespace CropSlide.Tools.SoundForge;

/// <summary>The recipes: one method per sound the game plays, each from its own seed.</summary>
internal static class Sounds
{
    private static readonly (double, double)[] Bell = { (1, 1), (2.76, 0.35), (5.4, 0.15), (8.93, 0.06) };
    private static readonly (double, double)[] Marimba = { (1, 1), (3.93, 0.22), (9.8, 0.04) };
    private static readonly (double, double)[] Ocarina = { (1, 1), (2, 0.12), (3, 0.04) };
    private static readonly (double, double)[] Soft = { (1, 1), (3, 0.11), (5, 0.04) };
    private static readonly (double, double)[] Brass = { (1, 1), (2, 0.62), (3, 0.45), (4, 0.3), (5, 0.2), (6, 0.12), (7, 0.07) };
    private static readonly (double, double)[] Sine = { (1, 1) };

    /// <summary>Every sound, by asset path under the audio folder.</summary>
    public static IReadOnlyList<(string path, Func<Track> make)> All { get; } = new (string, Func<Track>)[]
    {
        ("001_bgm", FarmTune),
        ("002_get_coin", CoinChime),
        ("003_wheel_s", WheelSpin),
        ("004_wheel_e", WheelStop),
        ("005_pass_level", LevelFanfare),
        ("008_get_coin", CoinArrive),
        ("009_open_box", ChestOpen),
        ("012_crops", CropRustle),
        ("游戏币通用钻石音效", DiamondSparkle),
        ("ui/button_click", ButtonClick),
        ("ui/抽卡", CardDraw),
    };

    /// <summary>
    /// The background music: a gentle ocarina tune over C, G, Am, F with a plucked bass, a broken-chord marimba and a
    /// soft shaker, 8 bars at 92 beats a minute. Every note's tail wraps round to the start, so the loop is seamless.
    /// </summary>
    private static Track FarmTune()
    {
        const double beat = 60.0 / 92;
        var track = new Track(32 * beat);
        var rng = new Rng(1001);
        string[][] chords =
        {
            ["C4", "E4", "G4"], ["B3", "D4", "G4"], ["A3", "C4", "E4"], ["A3", "C4", "F4"],
            ["C4", "E4", "G4"], ["B3", "D4", "G4"], ["A3", "C4", "E4"], ["A3", "C4", "F4"],
        };
        string[] roots = { "C3", "G2", "A2", "F2", "C3", "G2", "A2", "F2" };
        string[] fifths = { "G3", "D3", "E3", "C3", "G3", "D3", "E3", "C3" };
        (string note, double beats)[][] melody =
        {
            [("E5", 1), ("G5", 1), ("C6", 1.5), ("A5", 0.5)],
            [("G5", 2), ("D5", 1), ("E5", 1)],
            [("C5", 1), ("E5", 1), ("A5", 1), ("G5", 1)],
            [("F5", 1.5), ("E5", 0.5), ("D5", 2)],
            [("E5", 1), ("G5", 1), ("C6", 1), ("D6", 1)],
            [("B5", 1.5), ("A5", 0.5), ("G5", 2)],
            [("A5", 1), ("G5", 1), ("E5", 1), ("C5", 1)],
            [("D5", 1), ("E5", 1), ("G5", 2)],
        };
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            foreach (var n in chords[bar])
                track.Tone(t0, Note.Hz(n), 4 * beat, 0.07, 0.45, 3.5, Soft, wrap: true);
            track.Tone(t0, Note.Hz(roots[bar]), 1.6 * beat, 0.32, 0.01, 0.5, Ocarina, wrap: true);
            track.Tone(t0 + 2 * beat, Note.Hz(fifths[bar]) / 2, 1.6 * beat, 0.26, 0.01, 0.5, Ocarina, wrap: true);
            for (var b = 0; b < 4; b++)
            {
                var tone = chords[bar][(b + bar) % 3];
                var up = Note.Hz(tone) * 2;
                track.Tone(t0 + (b + 0.5) * beat, up, 0.3 * beat, 0.09, 0.003, 0.25, Marimba, wrap: true);
            }
            for (var e = 0; e < 8; e++)
                track.Noise(rng, t0 + e * beat / 2, 0.06, e % 2 == 1 ? 0.05 : 0.025, 6500, 5000, 1.2, 0.004, wrap: true);
            var at = t0;
            foreach (var (note, beats) in melody[bar])
            {
                track.Tone(at, Note.Hz(note), beats * beat * 0.92, 0.24, 0.03, 1.4, Ocarina, vibrato: 0.004, wrap: true);
                track.Tone(at, Note.Hz(note), 0.2, 0.05, 0.002, 0.2, Marimba, wrap: true);
                at += beats * beat;
            }
        }
        track.Normalize(0.6);
        return track;
    }

    /// <summary>A bright two-note chime, a fourth up, as a coin is picked up.</summary>
    private static Track CoinChime()
    {
        var t = new Track(0.5);
        t.Tone(0, Note.Hz("B5"), 0.07, 0.5, 0.002, 0.08, Bell);
        t.Tone(0.07, Note.Hz("E6"), 0.35, 0.6, 0.002, 0.16, Bell);
        t.FadeOut(0.05);
        t.Normalize(0.7);
        return t;
    }

    /// <summary>A light tick as a flying coin reaches the counter; short, since it may repeat every 0.05 s.</summary>
    private static Track CoinArrive()
    {
        var t = new Track(0.14);
        t.Tone(0, Note.Hz("A6"), 0.1, 0.5, 0.001, 0.035, Bell);
        t.Tone(0, Note.Hz("E7"), 0.05, 0.2, 0.001, 0.02, Sine);
        t.FadeOut(0.02);
        t.Normalize(0.5);
        return t;
    }

    /// <summary>A glassy upward sparkle for diamonds.</summary>
    private static Track DiamondSparkle()
    {
        var t = new Track(0.6);
        var rng = new Rng(7);
        string[] notes = { "E6", "B6", "E7", "G#7" };
        for (var i = 0; i < notes.Length; i++)
            t.Tone(i * 0.045, Note.Hz(notes[i]), 0.3, 0.4, 0.001, 0.12, Bell);
        t.Noise(rng, 0, 0.35, 0.08, 9000, 7000, 3, 0.01);
        t.FadeOut(0.08);
        t.Normalize(0.6);
        return t;
    }

    /// <summary>A prize wheel spinning down: clicks of the pointer, closer together at first, then slowing.</summary>
    private static Track WheelSpin()
    {
        var t = new Track(2.4);
        var rng = new Rng(31);
        var at = 0.0;
        var gap = 0.045;
        while (at < 2.2)
        {
            t.Noise(rng, at, 0.025, 0.6, 3200, 2400, 4, 0.001);
            t.Tone(at, 1400, 0.01, 0.25, 0.0005, 0.012, Sine);
            at += gap;
            gap *= 1.055;
        }
        t.FadeOut(0.1);
        t.Normalize(0.6);
        return t;
    }

    /// <summary>The wheel stops on a prize: a quick rising arpeggio landing on a held bell.</summary>
    private static Track WheelStop()
    {
        var t = new Track(1.0);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (var i = 0; i < notes.Length; i++)
            t.Tone(i * 0.06, Note.Hz(notes[i]), i == 3 ? 0.6 : 0.1, 0.5, 0.002, i == 3 ? 0.3 : 0.1, Marimba);
        t.Tone(0.18, Note.Hz("C7"), 0.5, 0.15, 0.002, 0.2, Bell);
        t.FadeOut(0.15);
        t.Normalize(0.7);
        return t;
    }

    /// <summary>A short brass fanfare for a cleared level: three pickup notes and a held major chord.</summary>
    private static Track LevelFanfare()
    {
        var t = new Track(2.2);
        (string note, double at, double dur)[] lead =
        {
            ("G4", 0, 0.12), ("C5", 0.15, 0.12), ("E5", 0.3, 0.12), ("G5", 0.45, 1.2),
        };
        foreach (var (note, at, dur) in lead)
            t.Tone(at, Note.Hz(note), dur, 0.4, 0.02, 0.8, Brass, vibrato: dur > 1 ? 0.006 : 0);
        foreach (var note in new[] { "C4", "E4", "G4", "C5" })
            t.Tone(0.45, Note.Hz(note), 1.2, 0.18, 0.05, 1.2, Brass);
        t.Tone(0.45, Note.Hz("C3"), 1.2, 0.3, 0.01, 0.6, Ocarina);
        t.Tone(0.45, Note.Hz("C7"), 0.8, 0.08, 0.002, 0.4, Bell);
        t.FadeOut(0.3);
        t.Normalize(0.75);
        return t;
    }

    /// <summary>A wooden lid creaking open, a thump, then a sparkle of what is inside.</summary>
    private static Track ChestOpen()
    {
        var t = new Track(1.4);
        var rng = new Rng(909);
        t.Sweep(0, 180, 260, 0.35, 0.35, 0.03, Brass);
        t.Noise(rng, 0, 0.35, 0.25, 700, 1100, 6, 0.03);
        t.Noise(rng, 0.35, 0.09, 0.7, 180, 90, 1.5, 0.002);
        t.Tone(0.35, 70, 0.08, 0.5, 0.002, 0.06, Sine);
        string[] notes = { "G5", "C6", "E6", "G6", "C7" };
        for (var i = 0; i < notes.Length; i++)
            t.Tone(0.45 + i * 0.07, Note.Hz(notes[i]), 0.4, 0.3, 0.002, 0.2, Bell);
        t.FadeOut(0.2);
        t.Normalize(0.7);
        return t;
    }

    /// <summary>Leaves and stalks brushing by: a few band-passed noise bursts and a soft pop.</summary>
    private static Track CropRustle()
    {
        var t = new Track(0.5);
        var rng = new Rng(1212);
        double[] starts = { 0, 0.06, 0.13, 0.22 };
        foreach (var s in starts)
        {
            var f = rng.Range(1800, 3600);
            t.Noise(rng, s, rng.Range(0.08, 0.16), rng.Range(0.5, 0.9), f, f * 0.7, 1.8, 0.01);
        }
        t.Sweep(0, 500, 200, 0.07, 0.35, 0.002, Sine);
        t.FadeOut(0.05);
        t.Normalize(0.6);
        return t;
    }

    /// <summary>A soft, short button press.</summary>
    private static Track ButtonClick()
    {
        var t = new Track(0.08);
        var rng = new Rng(55);
        t.Sweep(0, 1300, 700, 0.05, 0.6, 0.001, Marimba);
        t.Noise(rng, 0, 0.01, 0.3, 4000, 3000, 2, 0.0005);
        t.FadeOut(0.01);
        t.Normalize(0.5);
        return t;
    }

    /// <summary>A card flipped onto the table: a short whoosh and a tap.</summary>
    private static Track CardDraw()
    {
        var t = new Track(0.35);
        var rng = new Rng(77);
        t.Noise(rng, 0, 0.25, 0.8, 800, 4200, 1.5, 0.08);
        t.Noise(rng, 0.24, 0.03, 0.6, 2500, 2000, 3, 0.001);
        t.FadeOut(0.04);
        t.Normalize(0.55);
        return t;
    }
}
