/*
 * Builds analytics events under one of two source numbers and, in the Commit forms, sends them at
 * once. Each builder creates a fresh Track, puts the two positional values under "eb_key1" and
 * "eb_key2", then adds the extra pairs; the Commit forms pass the result to Track.Commit, which
 * packs the pairs and hands them to Mgr. No state is shared between calls.
 */
namespace CropSlide.Sdk.Tracking;

/// <summary>Short forms for events of the two sources the game uses: 512 and 513. Pass null for unused values.</summary>
public static class SdkTrack
{
    public const short Src512 = 512;
    public const short Src513 = 513;

    /// <summary>
    /// The positional values go in before the map, so they win: a map entry "eb_key1" with a
    /// non-null value is logged and dropped when value1 is given, but is kept when value1 is null.
    /// </summary>
    public static Track Track512(string name, string? value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src512, name).Put12(value1, value2).Put(keyValues);

    /// <summary>
    /// An int cannot be left out: 0 is sent as "0", where a null string adds no pair.
    /// </summary>
    public static Track Track512(string name, int value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src512, name).Put12(value1, value2).Put(keyValues);

    public static Track Track512(string name, string? value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src512, name).Put12(value1, value2).Put(keyValues);

    /// <summary>
    /// Values 2 and 5 with a null map pack to "eb_key1,2#eb_key2,5#".
    /// </summary>
    public static Track Track512(string name, int value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src512, name).Put12(value1, value2).Put(keyValues);

    /// <summary>
    /// Returns nothing, so further pairs need Track512 and a separate Commit.
    /// </summary>
    public static void Track512Commit(string name, string? value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track512(name, value1, value2, keyValues).Commit();

    public static void Track512Commit(string name, int value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track512(name, value1, value2, keyValues).Commit();

    public static void Track512Commit(string name, string? value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track512(name, value1, value2, keyValues).Commit();

    public static void Track512Commit(string name, int value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track512(name, value1, value2, keyValues).Commit();

    /// <summary>
    /// A null value inside the map removes its key, even one just set from value1 or value2.
    /// </summary>
    public static Track Track513(string name, string? value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src513, name).Put12(value1, value2).Put(keyValues);

    public static Track Track513(string name, int value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src513, name).Put12(value1, value2).Put(keyValues);

    public static Track Track513(string name, string? value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src513, name).Put12(value1, value2).Put(keyValues);

    public static Track Track513(string name, int value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        new Track(Src513, name).Put12(value1, value2).Put(keyValues);

    /// <summary>
    /// With all three optional arguments null, the event is still sent, with "" as its pair text.
    /// </summary>
    public static void Track513Commit(string name, string? value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track513(name, value1, value2, keyValues).Commit();

    public static void Track513Commit(string name, int value1, string? value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track513(name, value1, value2, keyValues).Commit();

    public static void Track513Commit(string name, string? value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track513(name, value1, value2, keyValues).Commit();

    public static void Track513Commit(string name, int value1, int value2, IEnumerable<KeyValuePair<string, string>>? keyValues) =>
        Track513(name, value1, value2, keyValues).Commit();
}
