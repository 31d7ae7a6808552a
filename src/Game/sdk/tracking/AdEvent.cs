using System.Globalization;
using CropSlide.Engine.Core;

namespace CropSlide.Sdk.Tracking;

/// <summary>
/// Key/value pairs attached to an advert request, sent as their packed text (<see cref="ToString"/>). A key is used
/// once: a second value for it is logged as an error and dropped.
/// </summary>
public sealed class AdEvent
{
    public const string ExtKey1 = "ext_key1";
    public const string ExtKey2 = "ext_key2";
    public const string SplitKey = ",";
    public const string SplitArray = "#";

    private readonly PairText _dictionary = new();

    /// <summary>Adds the pair (a null value as an empty one); nothing for an empty key.</summary>
    public AdEvent Put(string key, string? value)
    {
        if (string.IsNullOrEmpty(key)) return this;
        if (!_dictionary.TryAdd(key, value ?? ""))
            Log.Error("AdEvent: the key " + key + " is already set; the second value is dropped");
        return this;
    }

    public AdEvent Put(string key, int value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    public AdEvent Put(string key, long value) => Put(key, value.ToString(CultureInfo.InvariantCulture));

    public AdEvent Put(string key, bool value) => Put(key, value ? "True" : "False");

    public AdEvent Put(IEnumerable<KeyValuePair<string, string>>? keyValues)
    {
        if (keyValues == null) return this;
        foreach (var (k, v) in keyValues) Put(k, v);
        return this;
    }

    public AdEvent Put1(string? value) => Put(ExtKey1, value);

    public AdEvent Put1(int value) => Put(ExtKey1, value);

    public AdEvent Put2(string? value) => Put(ExtKey2, value);

    public AdEvent Put2(int value) => Put(ExtKey2, value);

    public AdEvent Put12(string? value1, string? value2)
    {
        if (value1 != null) Put(ExtKey1, value1);
        if (value2 != null) Put(ExtKey2, value2);
        return this;
    }

    public AdEvent Put12(int value1, string? value2) => Put12(value1.ToString(CultureInfo.InvariantCulture), value2);

    public AdEvent Put12(string? value1, int value2) => Put12(value1, value2.ToString(CultureInfo.InvariantCulture));

    public AdEvent Put12(int value1, int value2) =>
        Put12(value1.ToString(CultureInfo.InvariantCulture), value2.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whether the key holds a value.</summary>
    public bool Has(string key) => !string.IsNullOrEmpty(key) && _dictionary.Contains(key);

    /// <summary>The packed pairs: "key,value#" each, in insertion order; "" when there are none.</summary>
    public override string ToString() => _dictionary.Pack();
}
