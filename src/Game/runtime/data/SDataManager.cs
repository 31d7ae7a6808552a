using System.Text;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;

namespace CropSlide.Runtime.Data;

/// <summary>
/// Loads each record the first time a presenter asks for it, saves changed records on a later frame, and
/// flushes the preference store in the frame something was written. Main thread only.
/// </summary>
public sealed class SDataManager
{
    public const string SaveKey = "__Option_";
    public const string PlaceSaveKey = "__PlaceOption_";

    /// <summary>Suffix of the key under which an unreadable stored record is kept before it is replaced.</summary>
    public const string CorruptSuffix = ".corrupt";

    private static SDataManager? _instance;
    private static readonly List<ISDataOption> _options = new();
    private static bool _needFlushData;
    private static bool _savingStopped;

    private bool _isInit;

    public static SDataManager instance => _instance ??= new SDataManager();

    public bool isInit => _isInit;

    public IReadOnlyList<ISDataOption> options => _options;

    /// <summary>Start-up of the records; the backup is held until every record was read (<see cref="AcceptRecords"/>).</summary>
    public void CheckInit()
    {
        _isInit = true;
        HoldBackup();
    }

    /// <summary>
    /// Keeps the store's backup as it was at the start: flushes before every record was read (the loading scene's
    /// counters) would otherwise rotate a damaged main file into the backup that is to repair it.
    /// </summary>
    public static void HoldBackup() => Prefs.Store.HoldBackup();

    /// <summary>Every record was read and accepted once (the main scene was entered): the backup may rotate again.</summary>
    public static void AcceptRecords() => Prefs.Store.ReleaseBackup();

    /// <summary>The holder of record <typeparamref name="T"/>, read and written through <paramref name="json"/>, created and loaded on first request.</summary>
    public SDataOption<T> GetOption<T>(JsonTypeInfo<T> json) where T : class, new()
    {
        foreach (var option in _options)
            if (option.dataType == typeof(T))
                return (SDataOption<T>)option;
        var prefix = SPlayer.IsEmptyPackage ? PlaceSaveKey : SaveKey;
        return AddOption(prefix + typeof(T).FullName, json);
    }

    public SDataOption<T> AddOption<T>(string name, JsonTypeInfo<T> json) where T : class, new()
    {
        var option = new SDataOption<T>(json) { name = name, dataType = typeof(T) };
        _options.Add(option);
        LoadData(option);
        return option;
    }

    /// <summary>
    /// Loads one holder. A missing or empty value gives a fresh record. An unreadable one is logged with its key
    /// and kept under the key + ".corrupt"; the backup file's copy of the record takes its place when that one
    /// reads, otherwise a fresh record does, so a bad save never silently zeroes the player's data.
    /// </summary>
    public void LoadData(ISDataOption option)
    {
        var stored = Prefs.GetString(option.name);
        if (string.IsNullOrEmpty(stored))
        {
            option.storeObject = null;
            return;
        }
        if (TryDecode(stored, option, out var record, out var failure))
        {
            option.storeObject = record;
            return;
        }
        Prefs.SetString(option.name + CorruptSuffix, stored);
        NeedFlushData();
        var backup = Prefs.Store.ReadBackup()?.GetString(option.name);
        if (!string.IsNullOrEmpty(backup) && backup != stored && TryDecode(backup, option, out var older, out _))
        {
            Log.Error($"record {option.name} can't be read ({failure}); kept as {option.name}{CorruptSuffix}, " +
                      $"taken from the backup {Prefs.Store.BackupPath}");
            Prefs.SetString(option.name, backup);
            option.storeObject = older;
            return;
        }
        Log.Error($"record {option.name} can't be read ({failure}); kept as {option.name}{CorruptSuffix}, starting fresh");
        option.storeObject = null;
        // The fresh record takes the key, so the next start doesn't read the bad one again; the bad one stays aside.
        option.SetDirty(true);
    }

    private static bool TryDecode(string stored, ISDataOption option, out object? record, out string failure)
    {
        failure = "";
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(stored));
            record = GameJson.Deserialize(json, option.jsonType);
            // A null is no record: taking it as a fresh one would zero the player's data without a word.
            failure = record == null ? "the record is null" : NullCollection(record, option);
            if (failure.Length == 0) return true;
            record = null;
            return false;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException
                                      or NotSupportedException or InvalidOperationException)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            record = null;
            return false;
        }
    }

    /// <summary>
    /// Names a collection member that is stored as null where the record's constructor gives one ({"items":null}):
    /// the owner would replace it with an empty one, a silent reset. Empty when there is none.
    /// </summary>
    private static string NullCollection(object record, ISDataOption option)
    {
        var fresh = option.NewRecord();
        foreach (var member in option.jsonType.Properties)
        {
            if (member.Get == null || member.PropertyType == typeof(string)
                || !typeof(System.Collections.IEnumerable).IsAssignableFrom(member.PropertyType)) continue;
            if (member.Get(record) == null && member.Get(fresh) != null) return $"member {member.Name} is null";
        }
        return "";
    }

    public void LoadAllData()
    {
        foreach (var option in _options) LoadData(option);
    }

    public void SaveDataNow(ISDataOption option)
    {
        if (!option.isDirty) return;
        option.isDirty = false;
        option.savePassTime = 0f;
        SaveData(option);
    }

    /// <summary>Saves every dirty record now (the quit and focus-lost paths).</summary>
    public void SaveAllDataNow()
    {
        foreach (var option in _options) SaveDataNow(option);
    }

    /// <summary>
    /// Saves <paramref name="options"/> now and flushes the store at once, so the records reach the disk together or
    /// not at all (the store's flush is atomic). False when the flush failed; the records stay in memory.
    /// </summary>
    public bool SaveTogetherNow(params ISDataOption[] options)
    {
        foreach (var option in options)
        {
            option.SetDirty(true);
            SaveDataNow(option);
        }
        _needFlushData = false;
        if (Prefs.Save()) return true;
        // The store keeps the content in memory; the next frame tries the flush again.
        _needFlushData = true;
        return false;
    }

    /// <summary>
    /// Keeps the stored value of <paramref name="option"/> under its key + ".corrupt" (a record this build can't use,
    /// from a newer release or damaged), logs why, and gives the holder a fresh record.
    /// </summary>
    public void KeepAside(ISDataOption option, string reason)
    {
        var stored = Prefs.GetString(option.name);
        Log.Error($"record {option.name} can't be used ({reason}); kept as {option.name}{CorruptSuffix}, starting fresh");
        if (!string.IsNullOrEmpty(stored)) Prefs.SetString(option.name + CorruptSuffix, stored);
        NeedFlushData();
        option.storeObject = null;
    }

    /// <summary>Makes every dirty record due on the next frame.</summary>
    public void SaveAllDataOnFrame()
    {
        foreach (var option in _options)
            if (option.isDirty)
                option.savePassTime = option.saveInterval;
    }

    public void NeedFlushData() => _needFlushData = true;

    /// <summary>Writes the store to disk now if anything was written since the last flush.</summary>
    public void FlushNow()
    {
        if (!_needFlushData) return;
        _needFlushData = false;
        Prefs.Save();
    }

    /// <summary>Once per frame: saves the records that are due, then flushes once if anything was written.</summary>
    public void Update() => Update(Time.unscaledDeltaTime);

    internal void Update(float unscaledDt)
    {
        for (var i = 0; i < _options.Count; i++)
        {
            var option = _options[i];
            if (!option.isDirty) continue;
            option.savePassTime += unscaledDt;
            if (option.savePassTime < option.saveInterval) continue;
            option.savePassTime = 0f;
            option.isDirty = false;
            SaveData(option);
        }
        FlushNow();
    }

    /// <summary>
    /// Deletes every stored preference and keeps the records of this run from being written back, by the quit path
    /// included: the app is about to quit and start fresh.
    /// </summary>
    public void DeleteAllData()
    {
        Prefs.DeleteAll();
        foreach (var option in _options) option.isDirty = false;
        _savingStopped = true;
        NeedFlushData();
    }

    private void SaveData(ISDataOption option)
    {
        if (_savingStopped) return;
        var json = GameJson.Serialize(option.storeObject, option.jsonType);
        Prefs.SetString(option.name, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        NeedFlushData();
    }

    /// <summary>Forgets every holder and the flush flag (a fresh world for tests).</summary>
    public static void Reset()
    {
        _options.Clear();
        _needFlushData = false;
        _savingStopped = false;
        _instance = null;
    }
}
