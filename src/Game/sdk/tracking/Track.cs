using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Tracking;

/// <summary>
/// One analytics event being built: a source, a name and key/value pairs kept in first-insertion order, sent with
/// <see cref="Commit"/>. Every <c>Put</c> returns this event so calls chain. A key is used once per event: a second
/// value for it is logged as an error and dropped, the first one stays.
/// </summary>
public sealed class Track
{
    public const string EbKey1 = "eb_key1";
    public const string EbKey2 = "eb_key2";
    public const string SplitKey = ",";
    public const string SplitArray = "#";

    private readonly short _src;
    private readonly string _name;
    private readonly PairText _dictionary = new();

    public Track(short src, string name)
    {
        _src = src;
        _name = name ?? "";
    }

    public short src => _src;

    public string name => _name;

    /// <summary>Adds the pair; nothing for an empty key; a null value removes the key.</summary>
    public Track Put(string key, string? value)
    {
        if (string.IsNullOrEmpty(key)) return this;
        if (value == null)
        {
            _dictionary.Remove(key);
            return this;
        }
        if (!_dictionary.TryAdd(key, value))
            Log.Error("Track:" + _name + ": the key " + key + " is already set; the second value is dropped");
        return this;
    }

    public Track Put(string key, int value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    public Track Put(string key, long value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    public Track Put(string key, bool value) => Put(key, value ? "True" : "False");

    /// <summary>Adds every pair in the map's order; nothing for none or an empty map.</summary>
    public Track Put(IEnumerable<KeyValuePair<string, string>>? keyValues)
    {
        if (keyValues == null) return this;
        foreach (var (k, v) in keyValues) Put(k, v);
        return this;
    }

    public Track Put1(string? value) => Put(EbKey1, value);

    public Track Put1(int value) => Put(EbKey1, value);

    public Track Put2(string? value) => Put(EbKey2, value);

    public Track Put2(int value) => Put(EbKey2, value);

    /// <summary>The first value under "eb_key1" and the second under "eb_key2", each only when given.</summary>
    public Track Put12(string? value1, string? value2)
    {
        if (value1 != null) Put(EbKey1, value1);
        if (value2 != null) Put(EbKey2, value2);
        return this;
    }

    public Track Put12(int value1, string? value2) => Put12(value1.ToString(CultureInfo.InvariantCulture), value2);

    public Track Put12(string? value1, int value2) => Put12(value1, value2.ToString(CultureInfo.InvariantCulture));

    public Track Put12(int value1, int value2) =>
        Put12(value1.ToString(CultureInfo.InvariantCulture), value2.ToString(CultureInfo.InvariantCulture));

    /// <summary>The packed pairs: "key,value#" each, in insertion order; "" when there are none.</summary>
    public string Expands() => _dictionary.Pack();

    /// <summary>Sends the pairs held now; may be called again later. Never reports a failure.</summary>
    public void Commit() => Mgr.Instance.Track(_src, _name, _dictionary.Pack());

    public override string ToString() => _name + ":" + _dictionary.Pack();
}
