using System.Globalization;
using System.Text.RegularExpressions;

namespace CropSlide.Tests;

/// <summary>The game killed at random moments of autoplay: what the next start loads matches the log of bookings.</summary>
public sealed partial class KillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private readonly record struct Line(DateTime at, string what, string item, long atoms);

    private string LogPath => Path.Combine(_dir, "crop-slide.log");

    private long LogLength() => File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;

    /// <summary>The ledger lines of each start: the starts run one after another, so the bytes a start appended are its own.</summary>
    private List<List<Line>> Book(IReadOnlyList<long> startsAt)
    {
        var bytes = File.ReadAllBytes(LogPath);
        var runs = new List<List<Line>>();
        for (var r = 0; r < startsAt.Count; r++)
        {
            var from = (int)startsAt[r];
            var to = r + 1 < startsAt.Count ? (int)startsAt[r + 1] : bytes.Length;
            var list = new List<Line>();
            foreach (var text in System.Text.Encoding.UTF8.GetString(bytes, from, to - from).Split('\n'))
            {
                var m = BookPattern().Match(text.TrimEnd('\r'));
                if (!m.Success) continue;
                list.Add(new Line(DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                    m.Groups[2].Value, m.Groups[3].Value, long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
            }
            runs.Add(list);
        }
        return runs;
    }

    [Fact]
    public void A_kill_during_autoplay_never_loses_a_stored_booking_nor_books_one_twice()
    {
        var random = new Random(20261225);
        var startsAt = new List<long>();
        // When each kill was asked for.
        var kills = new List<DateTime>();
        for (var run = 0; run < 4; run++)
        {
            startsAt.Add(LogLength());
            using var p = AppProcess.Start(new[] { "--data-dir", _dir, "--headless", "--autoplay", "--level", "1" }, display: null);
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Thread.Sleep(random.Next(2500, 6000));
            kills.Add(DateTime.Now);
            p.Kill();
            Assert.True(p.WaitForExit(10_000), "the game did not die");
        }
        startsAt.Add(LogLength());
        using (var last = AppProcess.Start(new[] { "--data-dir", _dir, "--headless", "--frames", "5" }, display: null))
        {
            _ = last.StandardOutput.ReadToEndAsync();
            Assert.True(last.WaitForExit(30_000), "the last start did not end");
        }

        var runs = Book(startsAt);
        Assert.Contains(runs.SelectMany(r => r), l => l.what == "booked");
        Assert.Contains(runs[^1], l => l.what == "loaded");
        foreach (var item in new[] { "Gold", "Diamond" })
        {
            // The balances each start went through: what it loaded, then each booking and spend.
            var trail = runs.Select(r => r.Where(l => l.item == item).ToList()).ToList();
            // The last start that reached its ledger, before the one checked: a start killed before that made no booking.
            var previous = -1;
            for (var s = 0; s < runs.Count; s++)
            {
                var opening = trail[s].FirstOrDefault(l => l.what == "loaded");
                if (opening == default)
                {
                    Assert.True(s < kills.Count, $"{item}: the last start logged no opening balance");
                    Assert.DoesNotContain(trail[s], l => l.what != "loaded");
                    continue;
                }
                if (previous < 0)
                    Assert.True(opening.atoms == 0, $"{item}: start {s + 1} on a fresh folder loaded {opening.atoms}");
                else
                {
                    // What the store can hold after the kill: a balance the killed start went through, no other.
                    var went = trail[previous].Select(l => l.atoms).ToList();
                    Assert.True(went.Contains(opening.atoms), $"{item}: start {s + 1} loaded {opening.atoms}, never a balance of start {previous + 1}");
                    // A booking is stored on the frame after it: one a second older than the kill was stored.
                    var asked = kills[previous];
                    var settledAt = trail[previous].FindLastIndex(l => l.at < asked.AddSeconds(-1));
                    Assert.True(went.Skip(Math.Max(settledAt, 0)).Contains(opening.atoms),
                        $"{item}: start {s + 1} loaded {opening.atoms}, but {went[Math.Max(settledAt, 0)]} was booked well before the kill");
                }
                previous = s;
            }
        }
    }

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) .*ledger: (booked|spent|loaded|refunded) (\w+) = (\d+)$")]
    private static partial Regex BookPattern();
}
