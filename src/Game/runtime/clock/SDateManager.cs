using System.Globalization;
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Clock;

/// <summary>
/// The game's clock. It trusts network time only: it asks for it through the request callbacks, then advances it
/// one second per second tick, measures the offline gap since the last save, detects the start of each local day,
/// counts play time and keeps its record under "S_GameTimeData". Main thread only; every callback runs
/// synchronously inside <see cref="Update()"/> or <see cref="OnTimeResponse"/>.
/// </summary>
public sealed class SDateManager
{
    /// <summary>The preference key of the saved record.</summary>
    public const string SaveKey = "S_GameTimeData";

    /// <summary>Suffix of the key under which an unreadable saved record is kept before it is replaced.</summary>
    public const string CorruptSuffix = ".corrupt";

    private const long Day = 86400;
    private const string DefaultText = "1555100000,0,0,0";
    private const string DateFormat = "yyyy/MM/dd/HH:mm:ss";

    private static SDateManager? _instance;

    private long _curTime;
    private bool _isInit;
    private GameTimeData _data = new();
    private long _lastSaveTime;
    private long _nextNewDay;
    private int _requestCount;
    private long _offlineTime;
    private bool _isDirty;
    private int _saveInterval;
    private float _requestPassTime;
    private float _requestInterval;
    private float _loggedInterval = -1f;
    private Action<long>? _onTimeUpdateCallback;
    private Action? _onNewDayCallback;
    private Action? _requestServerTimeImpl;
    private long _countdownNewDay;
    private float _secondTickInterval;

    private SDateManager()
    {
    }

    /// <summary>The one time source, created on first use.</summary>
    public static SDateManager instance => _instance ??= new SDateManager();

    /// <summary>Whether a non-zero network time was received since start or since the last return to the foreground.</summary>
    public static bool requestTimeOk { get; private set; }

    /// <summary>Seconds from the latest accepted time to the start of the next local day.</summary>
    public long countdownNewDay => _countdownNewDay;

    /// <summary>Seconds between the last save and the latest accepted time.</summary>
    public long offlineTime => _offlineTime;

    /// <summary>Seconds played with a valid time, over every run.</summary>
    public float playTime => _data.playTime;

    /// <summary>Loads the saved record and prepares the first request; only the first call does anything.</summary>
    public void CheckInit()
    {
        if (_isInit) return;
        _isInit = true;
        _data = Load();
        if (_data.createTime == 0) _data.createTime = Util.localTimeStamp;
        _lastSaveTime = _data.time;
        _nextNewDay = NextNewDay(_data.time);
        _requestPassTime = 0;
        _requestInterval = RequestInterval(_requestCount);
    }

    /// <summary>Once per frame: advances the second clock on the engine's unscaled frame time.</summary>
    public void Update() => Update(Time.unscaledDeltaTime);

    /// <summary>Advances the second clock by <paramref name="unscaledDt"/> seconds; at most one second tick per call.</summary>
    internal void Update(float unscaledDt)
    {
        CheckInit();
        _secondTickInterval += unscaledDt;
        if (_secondTickInterval < 1f) return;
        _secondTickInterval -= 1f;
        SecondTick();
    }

    /// <summary>The answer to a time request, in Unix seconds; 0 means no time is available yet (the schedule retries).</summary>
    public void OnTimeResponse(long timeStampSeconds)
    {
        CheckInit();
        var ts = timeStampSeconds;
        // An answer that agrees with the running clock is the steady beat: only a change is worth a line.
        var steady = requestTimeOk && _curTime != 0 && Math.Abs(ts - _curTime) <= 2;
        if (Util.IsLog && !steady)
        {
            Log.Info("DateManager->OnTimeResponse:" + ts + ", curTime:" + FormatDate(ts) + ", nextNewDate:" + FormatDate(_nextNewDay)
                     + ",ct:" + ts + ", nt:" + _nextNewDay + ", requestCount:" + _requestCount);
        }
        if (ts == 0) return;
        if (_requestCount <= 9) _requestCount += 10;
        // The second clock restarts aligned with the answer.
        _secondTickInterval = 0;
        requestTimeOk = true;
        SetCurTime(ts);
    }

    /// <summary>The application is back in the foreground: the time is invalid until the next accepted answer, and one is asked for now.</summary>
    public void EnterForeground()
    {
        CheckInit();
        _requestCount = 0;
        _curTime = 0;
        requestTimeOk = false;
        RequestTime();
    }

    /// <summary>Adds a callback run when a new local day starts; adding it again does not make it run twice.</summary>
    public void AddNewDayCallback(Action cb)
    {
        _onNewDayCallback -= cb;
        _onNewDayCallback += cb;
    }

    /// <summary>Drops a new-day callback; nothing happens when it was not added.</summary>
    public void RemoveNewDayCallback(Action cb) => _onNewDayCallback -= cb;

    /// <summary>Adds a callback run with the time after every accepted time; adding it again does not make it run twice.</summary>
    public void AddTimeUpdateCallback(Action<long> cb)
    {
        _onTimeUpdateCallback -= cb;
        _onTimeUpdateCallback += cb;
    }

    /// <summary>Drops a time-update callback; nothing happens when it was not added.</summary>
    public void RemoveTimeUpdateCallback(Action<long> cb) => _onTimeUpdateCallback -= cb;

    /// <summary>Adds an operation that sends a time request (answered through <see cref="OnTimeResponse"/>); adding it again does not make it run twice.</summary>
    public void AddRequestServerTimeImpl(Action cb)
    {
        _requestServerTimeImpl -= cb;
        _requestServerTimeImpl += cb;
    }

    /// <summary>Drops a request operation; nothing happens when it was not added.</summary>
    public void RemoveRequestServerTimeImpl(Action cb) => _requestServerTimeImpl -= cb;

    /// <summary>Forgets the time source and the process-wide request flag (a fresh world for tests).</summary>
    public static void Reset()
    {
        _instance = null;
        requestTimeOk = false;
    }

    private void SecondTick()
    {
        if (requestTimeOk && _curTime != 0)
        {
            _data.playTime += 1;
            SetCurTime(_curTime + 1);
        }

        _requestPassTime += 1;
        if (_requestPassTime >= _requestInterval)
        {
            _requestPassTime = 0;
            RequestTime();
            _requestInterval = RequestInterval(_requestCount);
        }

        if (_saveInterval > 0) _saveInterval -= 1;
        if (_saveInterval <= 0 && _isDirty)
        {
            _saveInterval = 1;
            Save();
        }
    }

    private void RequestTime()
    {
        _requestCount += 1;
        if (Util.IsLog && _requestInterval != _loggedInterval)
        {
            _loggedInterval = _requestInterval;
            Log.Info("DateManager->requestTime:" + _requestCount + ", interval:" + _requestInterval);
        }
        _requestServerTimeImpl?.Invoke();
    }

    private void SetCurTime(long time)
    {
        if (time < GameTimeData.DefaultTime) return;
        // The clock never goes back.
        if (_curTime != 0 && _curTime > time) return;

        var first = _curTime == 0;
        // Nothing was ever saved: a fresh install has no offline gap.
        if (_data.time == GameTimeData.DefaultTime) _lastSaveTime = time;
        if (_data.createTime == 0) _data.createTime = _data.time;

        _offlineTime = time - _lastSaveTime;
        var saveDue = first;
        if (_offlineTime >= 10)
        {
            saveDue = true;
            if (Util.IsLog) Log.Info("DateManager-> set offline time:" + _offlineTime);
        }

        _curTime = time;
        _data.time = time;
        _isDirty = true;
        _countdownNewDay = _nextNewDay - time;
        if (_countdownNewDay > 0)
        {
            if (saveDue) Save();
            _onTimeUpdateCallback?.Invoke(_curTime);
            return;
        }

        if (Util.IsLog)
        {
            Log.Info("DateManager->NewDay curTime:" + FormatDate(_curTime) + ", nextNewDay:" + FormatDate(_nextNewDay)
                     + ", offlineTime:" + _offlineTime);
        }
        _nextNewDay = NextNewDay(_curTime);
        _countdownNewDay = _nextNewDay - _curTime;
        if (Util.IsLog) Log.Info("DateManager->NextNewDay Time:" + FormatDate(_nextNewDay));
        Save();
        _onTimeUpdateCallback?.Invoke(_curTime);
        _onNewDayCallback?.Invoke();
    }

    private void Save()
    {
        _lastSaveTime = _data.time;
        Prefs.SetString(SaveKey, Encode(_data));
        SDataManager.instance.NeedFlushData();
        _isDirty = false;
        _saveInterval = 1;
    }

    /// <summary>
    /// The stored text: Base64 of the UTF-8 "time,createTime,playTime,loginTime". Built on the stack, so the save of
    /// every second makes one string and nothing else.
    /// </summary>
    internal static string Encode(GameTimeData d)
    {
        Span<byte> text = stackalloc byte[4 * 21];
        var n = 0;
        foreach (var v in (ReadOnlySpan<long>)[d.time, d.createTime, d.playTime, d.loginTime])
        {
            if (n > 0) text[n++] = (byte)',';
            v.TryFormat(text[n..], out var written, default, CultureInfo.InvariantCulture);
            n += written;
        }
        Span<char> chars = stackalloc char[(n + 2) / 3 * 4];
        Convert.TryToBase64Chars(text[..n], chars, out var length);
        return new string(chars[..length]);
    }

    /// <summary>
    /// The saved record, or the defaults when none is saved. An unreadable value is logged with its key and kept
    /// under the key + ".corrupt" before the defaults replace it, so start-up goes on and nothing is lost unseen.
    /// </summary>
    private static GameTimeData Load()
    {
        var stored = Prefs.GetString(SaveKey);
        if (string.IsNullOrEmpty(stored)) return Parse(DefaultText) ?? new GameTimeData();

        GameTimeData? data = null;
        string reason;
        try
        {
            data = Parse(Encoding.UTF8.GetString(Convert.FromBase64String(stored)));
            reason = "not four numbers";
        }
        catch (FormatException)
        {
            reason = "not Base64";
        }
        if (data != null) return data;

        Log.Error($"time record {SaveKey} can't be read ({reason}); kept as {SaveKey}{CorruptSuffix}, starting from the defaults");
        Prefs.SetString(SaveKey + CorruptSuffix, stored);
        SDataManager.instance.NeedFlushData();
        return new GameTimeData();
    }

    private static GameTimeData? Parse(string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 4) return null;
        var values = new long[4];
        for (var i = 0; i < 4; i++)
            if (!long.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return null;
        return new GameTimeData { time = values[0], createTime = values[1], playTime = values[2], loginTime = values[3] };
    }

    /// <summary>
    /// The first local midnight strictly after <paramref name="t"/>, in the zone's standard offset (daylight saving
    /// ignored). Strictly after, so a day accepted at its very first second is not raised again a second later.
    /// </summary>
    internal static long NextNewDay(long t)
    {
        var offset = (long)Util.timeZone.BaseUtcOffset.TotalSeconds;
        // 128-bit, so a wild saved time can't overflow into an endless search.
        var local = (Int128)t + offset;
        var intoDay = local % Day;
        if (intoDay < 0) intoDay += Day;
        var next = (Int128)t - intoDay + Day;
        return next > long.MaxValue ? long.MaxValue : (long)next;
    }

    private static float RequestInterval(int n)
    {
        if (n == 0) return 0;
        // Squared in float: an int square wraps negative after some days of play and would request every second.
        return Math.Min(10f, MathF.Truncate((float)n * n * 0.3f + 1f));
    }

    private static string FormatDate(long t) => Util.TimeStampToDate(t).ToString(DateFormat, CultureInfo.InvariantCulture);
}
