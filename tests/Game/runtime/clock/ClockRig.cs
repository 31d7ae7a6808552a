using System.Globalization;
using System.Text;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Clock;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Clock;

/// <summary>
/// A fresh time source in a fresh world, answered by a scripted network clock and stepped one second tick at a
/// time. Records every request (by tick number) and every callback in order.
/// </summary>
internal sealed class ClockRig : IDisposable
{
    public const long Day = 86400;

    private readonly Action _request;
    private readonly Action<long> _timeUpdate;
    private readonly Action _newDay;

    public ClockRig(int offsetMinutes = 0)
    {
        Host = new TestHost(step: 0.25f);
        Util.timeZone = Zone(offsetMinutes);
        _request = () =>
        {
            RequestTicks.Add(TickCount);
            Clock.OnTimeResponse(Network());
        };
        _timeUpdate = t => Events.Add("time:" + t);
        _newDay = () => Events.Add("newday");
    }

    /// <summary>A world of 0.25 s frames, for the tests that drive the clock from the engine's frames.</summary>
    public TestHost Host { get; }

    public LogCapture Log => Host.Log;

    /// <summary>What the network answers to the next request; 0 = not ready.</summary>
    public Func<long> Network { get; set; } = () => 0;

    public List<int> RequestTicks { get; } = new();

    public List<string> Events { get; } = new();

    public int TickCount { get; private set; }

    public SDateManager Clock => SDateManager.instance;

    public int NewDays => Events.Count(e => e == "newday");

    public static TimeZoneInfo Zone(int offsetMinutes) =>
        TimeZoneInfo.CreateCustomTimeZone("test" + offsetMinutes, TimeSpan.FromMinutes(offsetMinutes), "test", "test");

    /// <summary>A local midnight (in a zone <paramref name="offsetMinutes"/> from UTC), as Unix seconds.</summary>
    public static long LocalMidnight(int offsetMinutes, long dayNumber = 19700) => dayNumber * Day - offsetMinutes * 60L;

    public static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Puts a saved record in the store, as an earlier run would have left it.</summary>
    public static void Store(long time, long createTime = 1600000000, long playTime = 0, long loginTime = 0) =>
        Prefs.SetString(SDateManager.SaveKey, Encode(string.Join(",", new[] { time, createTime, playTime, loginTime }
            .Select(v => v.ToString(CultureInfo.InvariantCulture)))));

    /// <summary>The saved record's four numbers, or null when none is saved.</summary>
    public static long[]? Stored()
    {
        var raw = Prefs.GetString(SDateManager.SaveKey);
        if (raw.Length == 0) return null;
        return Encoding.UTF8.GetString(Convert.FromBase64String(raw)).Split(',')
            .Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Registers the callbacks, as the runtime does at start-up, and prepares the clock.</summary>
    public ClockRig Start()
    {
        Clock.AddRequestServerTimeImpl(_request);
        Clock.AddTimeUpdateCallback(_timeUpdate);
        Clock.AddNewDayCallback(_newDay);
        Clock.CheckInit();
        return this;
    }

    public void AddAgain()
    {
        Clock.AddRequestServerTimeImpl(_request);
        Clock.AddTimeUpdateCallback(_timeUpdate);
        Clock.AddNewDayCallback(_newDay);
    }

    public void RemoveAll()
    {
        Clock.RemoveRequestServerTimeImpl(_request);
        Clock.RemoveTimeUpdateCallback(_timeUpdate);
        Clock.RemoveNewDayCallback(_newDay);
    }

    /// <summary>Runs <paramref name="count"/> second ticks.</summary>
    public ClockRig Tick(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            TickCount++;
            Clock.Update(1f);
        }
        return this;
    }

    public void Dispose() => Host.Dispose();
}
