namespace CropSlide.Sdk.Bridge;

/// <summary>The test switches the native side hands the game at start-up ("TestConfig").</summary>
public sealed class TestMgr
{
    /// <summary>The member of the test configuration, and the key sent to the native side, that turns the engine log on.</summary>
    public const string EngineLogKey = "engineLog";

    private static TestMgr? _instance;

    private string _testConfig = "";

    /// <summary>The one instance; safe from any thread (native callbacks read the log switch).</summary>
    public static TestMgr Instance => Volatile.Read(ref _instance) ?? Create();

    private volatile bool _needLog;

    /// <summary>The bridge's log switch.</summary>
    public bool NeedLog
    {
        get => _needLog;
        set => _needLog = value;
    }

    /// <summary>The test switch.</summary>
    public bool TestMode { get; set; }

    /// <summary>Reads the test configuration and derives the log and test switches; main thread, once at start-up.</summary>
    public void OnGameInit()
    {
        _testConfig = Mgr.Instance.GetString("TestConfig", "");
        if (!NeedLog)
        {
            NeedLog = GetTest(EngineLogKey, false);
            if (!NeedLog) NeedLog = GetTest("log", false);
        }
        if (!TestMode) TestMode = GetTest("testmode", false);
        Mgr.Instance.SetKeyVal("testMode", TestMode ? "1" : "0");
    }

    /// <summary>The member <paramref name="testKey"/> of the test configuration as a <typeparamref name="T"/>; the default on any failure.</summary>
    public T GetTest<T>(string testKey, T defaultVal)
    {
        if (string.IsNullOrEmpty(_testConfig) || string.IsNullOrEmpty(testKey)) return defaultVal;
        var jo = AbJson.ParseObject(_testConfig, out _);
        return jo == null ? defaultVal : AbJson.Convert(jo[testKey], defaultVal);
    }

    private static TestMgr Create()
    {
        Interlocked.CompareExchange(ref _instance, new TestMgr(), null);
        return _instance!;
    }

    internal static void ResetForTests() => Volatile.Write(ref _instance, null);
}
