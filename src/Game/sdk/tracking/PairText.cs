namespace CropSlide.Sdk.Tracking;

/// <summary>
/// The packed pair text of tracking events and advert events: "key,value#" per pair in insertion order. Separators
/// inside a key or value would split the pair on the native side, so they are replaced by "_".
/// </summary>
internal sealed class PairText
{
    public const char SplitKey = ',';
    public const char SplitArray = '#';

    private readonly OrderedDictionary<string, string> _dictionary = new(StringComparer.Ordinal);

    public int Count => _dictionary.Count;

    public bool Contains(string key) => _dictionary.ContainsKey(key);

    /// <summary>Adds the pair; false (nothing changed) when the key is already there.</summary>
    public bool TryAdd(string key, string value) => _dictionary.TryAdd(Clean(key), Clean(value));

    public bool Remove(string key) => _dictionary.Remove(Clean(key));

    public string? Get(string key) => _dictionary.TryGetValue(Clean(key), out var v) ? v : null;

    public IEnumerable<KeyValuePair<string, string>> Pairs => _dictionary;

    public string Pack()
    {
        if (_dictionary.Count == 0) return "";
        var length = 0;
        foreach (var (k, v) in _dictionary) length += k.Length + v.Length + 2;
        return string.Create(length, _dictionary, static (span, dict) =>
        {
            var at = 0;
            foreach (var (k, v) in dict)
            {
                k.AsSpan().CopyTo(span[at..]);
                at += k.Length;
                span[at++] = SplitKey;
                v.AsSpan().CopyTo(span[at..]);
                at += v.Length;
                span[at++] = SplitArray;
            }
        });
    }

    internal static string Clean(string s)
    {
        if (s.AsSpan().IndexOfAny(SplitKey, SplitArray) < 0) return s;
        return s.Replace(SplitKey, '_').Replace(SplitArray, '_');
    }
}
