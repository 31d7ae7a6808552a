/*
 * Drives the game's clock through scripted network answers and checks its time, play time, offline
 * gap, new-day events, request schedule and saved record. In most tests a rig registers the
 * callbacks, prepares the clock, which reads any saved record, and then runs one-second ticks; a
 * due tick asks the network and an accepted answer raises a time event, then possibly a new-day
 * event, and saves. Some tests pass answers straight to the clock to hit exact seconds. A saved
 * record must be stored before the rig starts, and the shared clock, preferences and time zone are
 * why these tests sit in one collection.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Clock;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Clock;

[Collection("World")]
public sealed class SDateManagerTests
{
    /// <summary>
    /// Lies 80,000 seconds into its UTC day, leaving 6,400 before midnight, so the runs in the
    /// zero-offset zone that start here never cross into another day by accident.
    /// </summary>
    private const long T = 1_700_000_000;

    // The widest values still fit the record's text: signs, nineteen digits, commas.
    [Theory]
    [InlineData(GameTimeData.DefaultTime, 0, 0, 0, "1555100000,0,0,0")]
    [InlineData(long.MaxValue, long.MinValue, 1, -1, "9223372036854775807,-9223372036854775808,1,-1")]
    public void The_stored_record_is_base64_of_its_four_numbers_joined_by_commas(long time, long create, long play, long login, string text)
    {
        var stored = SDateManager.Encode(new GameTimeData { time = time, createTime = create, playTime = play, loginTime = login });
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(stored)));
    }

    [Fact]
    public void First_start_accepts_the_first_answer_as_a_new_day_and_saves_it()
    {
        using var rig = new ClockRig();
        // The creation time is stamped from the local clock, not from the network answer, so it
        // can only be bracketed between two readings.
        var before = Util.localTimeStamp;
        rig.Network = () => T;
        rig.Start();
        Assert.Empty(rig.Events);

        rig.Tick();

        Assert.Equal(new[] { 1 }, rig.RequestTicks);
        Assert.True(SDateManager.requestTimeOk);
        Assert.Equal(new[] { "time:" + T, "newday" }, rig.Events);
        // With no earlier save there is no gap to measure, so the distance from the default time
        // to the first answer must not show up as offline time.
        Assert.Equal(0, rig.Clock.offlineTime);
        var stored = ClockRig.Stored()!;
        Assert.Equal(T, stored[0]);
        Assert.InRange(stored[1], before, Util.localTimeStamp);
        Assert.Equal(new long[] { 0, 0 }, stored[2..]);
    }

    [Fact]
    public void After_a_good_answer_time_and_play_time_advance_each_tick_and_requests_come_every_10()
    {
        using var rig = new ClockRig();
        // Tick 1 is answered with T, so the network agrees with a clock that gains one second per
        // tick; a disagreement would count as a jump.
        rig.Network = () => T + rig.TickCount - 1;
        rig.Start().Tick(35);

        Assert.Equal(new[] { 1, 11, 21, 31 }, rig.RequestTicks);
        // The first tick only obtains the answer and adds no play time, so 35 ticks give 34
        // seconds. The last request was at tick 31, which means the final four seconds were
        // counted by the clock itself.
        Assert.Equal(34f, rig.Clock.playTime);
        Assert.Equal("time:" + (T + 34), rig.Events[^1]);
        Assert.Equal(T + 34, ClockRig.Stored()![0]);
        Assert.Equal(1, rig.NewDays);
    }

    [Fact]
    public void The_debug_log_says_when_the_clock_changes_not_at_every_steady_answer()
    {
        using var rig = new ClockRig();
        Util.IsLog = true;
        var jump = 0L;
        rig.Network = () => T + rig.TickCount - 1 + jump;
        rig.Start().Tick(60);
        var first = rig.Log.Texts(LogLevel.Info).Where(l => l.StartsWith("DateManager->")).ToList();
        var steady = first.Count;
        var requests = rig.RequestTicks.Count;

        // Requests fall on ticks 1, 11, 21 and so on, so the ten extra ticks contain just one, at
        // tick 61. It is answered with T + 60 + 500, the value looked for below.
        jump = 500;
        rig.Tick(10);
        var lines = rig.Log.Texts(LogLevel.Info).Where(l => l.StartsWith("DateManager->")).ToList();

        // A request every ten seconds, but only the first answer and the schedule's changes are said.
        Assert.True(requests >= 5, $"{requests} requests");
        Assert.Single(first, l => l.StartsWith("DateManager->OnTimeResponse:"));
        Assert.InRange(first.Count(l => l.StartsWith("DateManager->requestTime:")), 1, 2);
        // A jump of the network time is a change, and is said.
        Assert.Contains(lines.Skip(steady), l => l.StartsWith("DateManager->OnTimeResponse:" + (T + 60 + 500)));
    }

    [Fact]
    public void While_the_network_time_is_never_ready_requests_back_off_to_every_10_ticks()
    {
        using var rig = new ClockRig();
        rig.Start().Tick(60);

        // The gaps between requests are 1, 2, 3, 5, 8 and then 10 for good. Without an accepted
        // answer the ticks bring no events, no play time and no saved record.
        Assert.Equal(new[] { 1, 2, 4, 7, 12, 20, 30, 40, 50, 60 }, rig.RequestTicks);
        Assert.Empty(rig.Events);
        Assert.False(SDateManager.requestTimeOk);
        Assert.Equal(0f, rig.Clock.playTime);
        Assert.Null(ClockRig.Stored());
    }

    [Fact]
    public void A_late_first_answer_switches_the_schedule_to_every_10_ticks()
    {
        using var rig = new ClockRig();
        rig.Network = () => rig.TickCount >= 7 ? T + rig.TickCount : 0;
        rig.Start().Tick(30);

        // The answer at tick 7 replaces the growing gaps with a steady 10, giving 17 and 27. Play
        // time counts only the ticks after it: 30 - 7 = 23.
        Assert.Equal(new[] { 1, 2, 4, 7, 17, 27 }, rig.RequestTicks);
        Assert.Equal(23f, rig.Clock.playTime);
    }

    [Fact]
    public void Returning_to_the_foreground_measures_the_offline_gap_from_the_last_save()
    {
        using var rig = new ClockRig();
        // Early in the day, so three hours stay within it.
        var start = ClockRig.LocalMidnight(0) + 3600;
        rig.Network = () => start + rig.TickCount - 1;
        rig.Start().Tick(5);
        var saved = ClockRig.Stored()![0];
        var played = rig.Clock.playTime;

        // Three hours in the background; the first answer after the return is not ready.
        rig.Network = () => 0;
        // Coming back withdraws the trust in the current time, so ticks stop raising events and
        // adding play time until the network answers again.
        rig.Clock.EnterForeground();
        Assert.False(SDateManager.requestTimeOk);
        rig.Events.Clear();
        rig.Tick(3);
        Assert.Empty(rig.Events);
        Assert.Equal(played, rig.Clock.playTime);

        // The next request follows when the interval from before the background has run out.
        rig.Network = () => saved + 10800;
        while (rig.Events.Count == 0 && rig.TickCount < 100) rig.Tick();

        Assert.Equal(11, rig.TickCount);
        Assert.True(SDateManager.requestTimeOk);
        Assert.Equal(10800, rig.Clock.offlineTime);
        Assert.Equal(new[] { "time:" + (saved + 10800) }, rig.Events);
        Assert.Equal(saved + 10800, ClockRig.Stored()![0]);
    }

    [Fact]
    public void A_restart_within_the_same_day_is_no_new_day_and_keeps_the_saved_fields()
    {
        using var rig = new ClockRig();
        ClockRig.Store(T, createTime: 1_600_000_000, playTime: 123, loginTime: 42);
        rig.Network = () => T + 60;
        rig.Start();
        // The saved play time is available once the clock is prepared, before the network has
        // answered.
        Assert.Equal(123f, rig.Clock.playTime);

        rig.Tick();
        Assert.Equal(60, rig.Clock.offlineTime);
        Assert.Equal(T + 60, ClockRig.Stored()![0]);
        rig.Tick(2);

        Assert.Equal(0, rig.NewDays);
        // The answer sets T + 60 without adding play time; the two ticks after it add 2 to both
        // numbers, so 123 becomes 125. Creation and login time pass through unchanged.
        Assert.Equal(new long[] { T + 62, 1_600_000_000, 125, 42 }, ClockRig.Stored());
    }

    // Offset from UTC, saved time as seconds into the local day, seconds to the next local midnight.
    [Theory]
    [InlineData(-300, 20 * 3600, 4 * 3600)]
    [InlineData(-300, 86399, 1)]
    [InlineData(0, 20 * 3600, 4 * 3600)]
    [InlineData(480, 1 * 3600, 23 * 3600)]
    [InlineData(330, 12 * 3600, 12 * 3600)]
    [InlineData(-300, 0, 86400)]
    public void The_next_new_day_is_the_coming_local_midnight(int offsetMinutes, long intoDay, long expected)
    {
        using var rig = new ClockRig(offsetMinutes);
        // Day boundaries follow the zone's offset: at -300 minutes local midnight is 18,000
        // seconds after UTC midnight, and 20 hours into that day leaves 4 hours. A time exactly at
        // midnight belongs to the day it opens, hence the row with a full 86,400 to go.
        var saved = ClockRig.LocalMidnight(offsetMinutes) + intoDay;
        ClockRig.Store(saved);
        rig.Start();

        // Repeating the saved time is accepted as an answer but stays in the saved day, so it sets
        // the countdown without a new-day event.
        rig.Clock.OnTimeResponse(saved);
        Assert.Equal(expected, rig.Clock.countdownNewDay);
        Assert.Equal(0, rig.NewDays);

        rig.Clock.OnTimeResponse(saved + expected - 1);
        Assert.Equal(0, rig.NewDays);

        // Exactly at the boundary is already the new day.
        rig.Clock.OnTimeResponse(saved + expected);
        Assert.Equal(1, rig.NewDays);
        Assert.Equal(86400, rig.Clock.countdownNewDay);
        Assert.Equal(new[] { "time:" + (saved + expected), "newday" }, rig.Events.TakeLast(2));
    }

    [Theory]
    [InlineData(-300, false)]
    [InlineData(0, false)]
    [InlineData(-300, true)]
    public void Playing_across_midnight_raises_exactly_one_new_day(int offsetMinutes, bool freshInstall)
    {
        using var rig = new ClockRig(offsetMinutes);
        var midnight = ClockRig.LocalMidnight(offsetMinutes);
        if (!freshInstall) ClockRig.Store(midnight - 100);
        // An existing player starts five seconds early and crosses midnight at tick 6, between the
        // requests at 1 and 11, so the ticks must detect it. A fresh install starts on midnight
        // and gets its event from the first answer.
        var start = freshInstall ? midnight : midnight - 5;
        rig.Network = () => start + rig.TickCount - 1;
        rig.Start().Tick(30);

        Assert.Equal(1, rig.NewDays);
        var at = rig.Events.IndexOf("newday");
        Assert.Equal("time:" + midnight, rig.Events[at - 1]);
        // The last tick stands at start + 29. Starting five seconds before midnight, that is 24
        // seconds into the new day, leaving 86,376; starting on midnight leaves 86,371.
        Assert.Equal(86400 - 29 - (start - midnight), rig.Clock.countdownNewDay);
    }

    [Fact]
    public void A_gap_of_several_days_raises_one_new_day_after_the_time_update()
    {
        using var rig = new ClockRig(-300);
        var midnight = ClockRig.LocalMidnight(-300);
        ClockRig.Store(midnight - 100);
        rig.Start();

        rig.Clock.OnTimeResponse(midnight + 3 * 86400 + 50);

        Assert.Equal(new[] { "time:" + (midnight + 3 * 86400 + 50), "newday" }, rig.Events);
        // The gap runs from the save, 100 seconds before midnight, to 50 seconds after the third
        // midnight that follows: three days plus 150 seconds.
        Assert.Equal(3 * 86400 + 150, rig.Clock.offlineTime);
        Assert.Equal(86400 - 50, rig.Clock.countdownNewDay);
    }

    [Fact]
    public void Times_before_the_default_or_going_back_are_ignored()
    {
        using var rig = new ClockRig();
        rig.Start();

        rig.Clock.OnTimeResponse(GameTimeData.DefaultTime - 1);
        Assert.Empty(rig.Events);
        Assert.Null(ClockRig.Stored());

        rig.Clock.OnTimeResponse(T);
        var countdown = rig.Clock.countdownNewDay;
        rig.Events.Clear();
        // An answer older than the current time is dropped whole: no event, no change to the
        // countdown and no save.
        rig.Clock.OnTimeResponse(T - 5);
        Assert.Empty(rig.Events);
        Assert.Equal(countdown, rig.Clock.countdownNewDay);
        Assert.Equal(T, ClockRig.Stored()![0]);
    }

    /// <summary>
    /// Covers text that is no base64, a field that is no number, a blank before a number, three
    /// fields instead of four and a number too large for a long. The blank counts as damage because
    /// the clock never writes one.
    /// </summary>
    public static TheoryData<string> CorruptValues => new()
    {
        "%%% not base64 %%%",
        ClockRig.Encode("1700000000,abc,0,0"),
        ClockRig.Encode("1700000000, 5,7,0"),
        ClockRig.Encode("1700000000,5,7"),
        ClockRig.Encode("99999999999999999999,0,0,0"),
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void An_unreadable_record_is_kept_aside_and_replaced_by_the_defaults(string raw)
    {
        using var rig = new ClockRig();
        rig.Log.ExpectError("time record S_GameTimeData can't be read");
        Prefs.SetString(SDateManager.SaveKey, raw);
        rig.Network = () => T;
        rig.Start();

        Assert.Equal(raw, Prefs.GetString("S_GameTimeData.corrupt"));
        Assert.Contains(rig.Log.Texts(LogLevel.Error), e => e.Contains("S_GameTimeData", StringComparison.Ordinal));
        Assert.Equal(0f, rig.Clock.playTime);

        // Start-up goes on as a first start.
        rig.Tick();
        Assert.Equal(new[] { "time:" + T, "newday" }, rig.Events);
        Assert.Equal(T, ClockRig.Stored()![0]);
        // Checked again after the first save, which overwrites the main record but must leave the
        // copy alone.
        Assert.Equal(raw, Prefs.GetString("S_GameTimeData.corrupt"));
    }

    [Fact]
    public void A_readable_or_missing_record_sets_nothing_aside()
    {
        using var rig = new ClockRig();
        ClockRig.Store(T, playTime: 9);
        rig.Start();
        Assert.Equal(9f, rig.Clock.playTime);
        Assert.False(Prefs.HasKey("S_GameTimeData.corrupt"));
        Assert.Empty(rig.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_save_writes_the_invariant_text_and_asks_for_a_flush_of_the_store()
    {
        using var rig = new ClockRig();
        var dir = Directory.CreateTempSubdirectory("crop-slide-clock-");
        var prior = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German number format uses a comma as its decimal separator, the same character that
            // parts the record's fields, so culture-dependent text could corrupt the record.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var path = Path.Combine(dir.FullName, "prefs.store");
            Prefs.Use(PrefsStore.Open(path));
            ClockRig.Store(T, createTime: 1_600_000_000, playTime: 1234567, loginTime: 1_650_000_000);
            // Writes the prepared record out first, so that the dirty state seen later comes from
            // the clock's own save.
            Prefs.Save();
            rig.Network = () => T + 20;
            rig.Start().Tick();

            Assert.True(Prefs.Store.IsDirty);
            SDataManager.instance.FlushNow();
            Assert.False(Prefs.Store.IsDirty);

            // Opening the file a second time reads what reached the disk, not the values still
            // held in memory.
            var reopened = PrefsStore.Open(path);
            Assert.Equal(ClockRig.Encode($"{T + 20},1600000000,1234567,1650000000"), reopened.GetString(SDateManager.SaveKey));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = prior;
            dir.Delete(true);
        }
    }

    [Fact]
    public void Adding_a_callback_twice_runs_it_once_and_removing_it_stops_it()
    {
        using var rig = new ClockRig();
        rig.Network = () => T + rig.TickCount - 1;
        rig.Start();
        // Passes the same delegate instances as the start did, which is what lets the clock
        // recognise them as already added.
        rig.AddAgain();
        rig.Tick();
        Assert.Equal(new[] { 1 }, rig.RequestTicks);
        Assert.Equal(new[] { "time:" + T, "newday" }, rig.Events);

        rig.RemoveAll();
        // Long enough to include ticks 11 and 21, where requests would have been due had the
        // callback remained.
        rig.Tick(20);
        Assert.Equal(new[] { 1 }, rig.RequestTicks);
        Assert.Equal(2, rig.Events.Count);
    }

    [Fact]
    public void The_engine_frame_clock_drives_one_second_tick_per_second()
    {
        using var rig = new ClockRig();
        var frames = new List<int>();
        // This callback never answers, so the schedule of growing gaps applies.
        rig.Clock.AddRequestServerTimeImpl(() => frames.Add((int)Time.frameCount));
        rig.Clock.CheckInit();
        // Frames last 0.25 s, so ticks complete on frames 4, 8, 12 and 16; the third tick falls
        // inside the two-tick gap and makes no request.
        for (var i = 0; i < 16; i++)
        {
            rig.Host.Step();
            rig.Clock.Update();
        }
        // Ticks at 1, 2, 3, 4 s; requests on the 1st, 2nd and 4th tick.
        Assert.Equal(new[] { 4, 8, 16 }, frames);
    }
}
