using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CropSlide.Tests;

/// <summary>The game killed at random moments of autoplay: what the next start loads matches the log of bookings.</summary>
public sealed partial class KillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private readonly record struct Line(DateTime at, string what, string item, long atoms);

    private List<Line> Book()
    {
        var list = new List<Line>();
        foreach (var text in File.ReadAllLines(Path.Combine(_dir, "crop-slide.log")))
        {
            var m = BookPattern().Match(text);
            if (!m.Success) continue;
            list.Add(new Line(DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                m.Groups[2].Value, m.Groups[3].Value, long.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        }
        return list;
    }

    [Fact]
    public void A_kill_during_autoplay_never_loses_a_stored_booking_nor_books_one_twice()
    {
        var random = new Random(20261225);
        // When the kill was asked for, and when the process was gone.
        var kills = new List<(DateTime asked, DateTime gone)>();
        for (var run = 0; run < 4; run++)
        {
            using var p = AppProcess.Start(new[] { "--data-dir", _dir, "--headless", "--autoplay", "--level", "1" }, display: null);
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Thread.Sleep(random.Next(2500, 6000));
            var killAt = DateTime.Now;
            p.Kill();
            Assert.True(p.WaitForExit(10_000), "the game did not die");
            kills.Add((killAt, DateTime.Now));
        }
        using (var last = AppProcess.Start(new[] { "--data-dir", _dir, "--headless", "--frames", "5" }, display: null))
        {
            _ = last.StandardOutput.ReadToEndAsync();
            Assert.True(last.WaitForExit(30_000), "the last start did not end");
        }

        var book = Book();
        var loads = book.Where(l => l.what == "loaded").ToList();
        Assert.Contains(book, l => l.what == "booked");
        foreach (var item in new[] { "Gold", "Diamond" })
        {
            // Each start after a kill loads what the runs before it had booked: at least every booking older than
            // a few frames (a booking is stored on the frame after it), and never a balance that was not booked.
            for (var k = 0; k < kills.Count; k++)
            {
                var (asked, gone) = kills[k];
                var before = book.Where(l => l.item == item && l.what != "loaded" && l.at <= gone).ToList();
                var settled = before.Where(l => l.at < asked.AddMilliseconds(-250)).Select(l => l.atoms).LastOrDefault();
                var loadedAfter = loads.Where(l => l.item == item && l.at > gone).Select(l => (long?)l.atoms).FirstOrDefault() ?? 0;
                var possible = before.Select(l => l.atoms).Append(0L).ToHashSet();
                Assert.True(possible.Contains(loadedAfter), $"{item}: start {k + 2} loaded {loadedAfter}, never a booked balance");
                Assert.True(loadedAfter >= settled || before.Any(l => l.at >= asked.AddMilliseconds(-250) && l.atoms == loadedAfter),
                    $"{item}: start {k + 2} loaded {loadedAfter}, but {settled} was booked well before the kill");
            }
        }
    }

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) .*ledger: (booked|spent|loaded) (\w+) = (\d+)$")]
    private static partial Regex BookPattern();
}
