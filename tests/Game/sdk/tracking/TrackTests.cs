/*
 * Checks how tracking events pack their pairs into text and when that text is sent. Track and
 * AdEvent both write key,value# for each pair in order of first insertion, but they treat a null
 * value differently. The two tables feed the packing tests, which need no bridge, while the commit
 * tests start one and look at the native calls or the log. Put returns the event, so calls chain,
 * and Commit sends whatever pairs are held at that moment.
 */
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;
using CropSlide.Tests.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Tracking;

using Track = CropSlide.Sdk.Tracking.Track;

[Collection("World")]
public sealed class TrackTests : BridgeWorld
{
    /// <summary>
    /// Each row holds a factory, so the event is built inside the test, after the log expectation
    /// is set. The rows fix the rules: null removes a pair, and a key set again after removal goes
    /// to the end; an empty or null key is ignored, but an empty value is kept. Only the comma and
    /// the hash turn into underscores, while quotes stay, so a,b with 1#2 packs as a_b,1_2#.
    /// </summary>
    public static TheoryData<string, Func<Track>, string> Packing => new()
    {
        { "reserved keys", () => new Track(512, "e").Put1(5).Put2("abc"), "eb_key1,5#eb_key2,abc#" },
        { "no pairs", () => new Track(512, "e"), "" },
        { "Put12 without the first", () => new Track(512, "e").Put12(null, "x"), "eb_key2,x#" },
        { "Put12 ints", () => new Track(512, "e").Put12(3, 4), "eb_key1,3#eb_key2,4#" },
        { "bool", () => new Track(512, "e").Put("b", true).Put("c", false), "b,True#c,False#" },
        { "long", () => new Track(512, "e").Put("l", -12345678901L), "l,-12345678901#" },
        { "first insertion order", () => new Track(512, "e").Put("z", "1").Put("a", "2").Put("m", "3"), "z,1#a,2#m,3#" },
        { "null removes", () => new Track(512, "e").Put("k", "v").Put("j", "w").Put("k", (string?)null), "j,w#" },
        { "removed key comes back at the end", () => new Track(512, "e").Put("k", "v").Put("j", "w").Put("k", (string?)null).Put("k", "again"), "j,w#k,again#" },
        { "empty key ignored", () => new Track(512, "e").Put("", "v").Put(null!, "w"), "" },
        { "empty value kept", () => new Track(512, "e").Put("k", ""), "k,#" },
        { "second value dropped", () => new Track(512, "e").Put("k", "first").Put("k", "second"), "k,first#" },
        { "separators replaced", () => new Track(512, "e").Put("a,b", "1#2").Put("q", "say \"hi\", 'x'"), "a_b,1_2#q,say \"hi\"_ 'x'#" },
        { "map in its order", () => new Track(512, "e").Put1(1).Put(new List<KeyValuePair<string, string>> { new("y", "1"), new("x", "2") }), "eb_key1,1#y,1#x,2#" },
        { "no map", () => new Track(512, "e").Put((Dictionary<string, string>?)null), "" },
    };

    [Theory]
    [MemberData(nameof(Packing))]
    public void Pairs_pack_as_key_comma_value_hash_in_first_insertion_order(string name, Func<Track> build, string expected)
    {
        // The "second value dropped" row sets a key twice.
        Test.Log.ExpectError("Track:e: the key k is already set; the second value is dropped");
        // Comparing inside Assert.True lets the row's name stand in the failure message.
        Assert.True(expected == build().Expands(), name);
    }

    [Fact]
    public void A_second_value_for_a_key_is_logged_as_an_error_and_the_chain_goes_on()
    {
        // Leaves out the Track:e: prefix that the packing test spells out, so the expectation
        // names only part of the message.
        Test.Log.ExpectError("the key k is already set; the second value is dropped");
        var t = new Track(512, "e").Put("k", 1).Put("k", 2).Put("j", 3);

        // The rejected 2 leaves the first value in place and does not break the chain, so j is
        // still added.
        Assert.Equal("k,1#j,3#", t.Expands());
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("k") && l.Contains("already set"));
    }

    /// <summary>
    /// Unlike in Track, null here does not remove a pair but stores an empty value. That also
    /// occupies the key: after Put with null, a later v counts as a second value and is dropped,
    /// which leaves k,#.
    /// </summary>
    public static TheoryData<string, Func<AdEvent>, string> AdPacking => new()
    {
        { "position name", () => new AdEvent().Put1("ji_1"), "ext_key1,ji_1#" },
        { "null value is empty", () => new AdEvent().Put("k", (string?)null), "k,#" },
        { "both", () => new AdEvent().Put12(1, "two"), "ext_key1,1#ext_key2,two#" },
        { "second value dropped", () => new AdEvent().Put("k", (string?)null).Put("k", "v"), "k,#" },
        { "separators replaced", () => new AdEvent().Put1("fl,1#"), "ext_key1,fl_1_#" },
        { "none", () => new AdEvent(), "" },
    };

    [Theory]
    [MemberData(nameof(AdPacking))]
    public void Advert_events_pack_the_same_way_and_keep_null_values_as_empty(string name, Func<AdEvent> build, string expected)
    {
        // The "second value dropped" row sets a key twice.
        Test.Log.ExpectError("AdEvent: the key k is already set; the second value is dropped");
        Assert.True(expected == build().ToString(), name);
    }

    [Fact]
    public void Short_forms_send_their_source_and_each_commit_sends_the_pairs_held_then()
    {
        StartAndroid();

        SdkTrack.Track512Commit("c_index", 5, null, null);
        SdkTrack.Track512Commit("shop_show", null, null, null);
        // Pairs from the map come after the two reserved keys.
        SdkTrack.Track513Commit("x", "a", 2, new Dictionary<string, string> { ["k"] = "v" });
        // Without Commit in its name this form only builds the event, as the next check proves.
        var t = SdkTrack.Track512("later", 1, 2, null);
        Assert.DoesNotContain(Native.Calls, c => c.Contains("later"));
        t.Commit();
        // A commit does not empty the event: the second one sends both earlier pairs again with
        // more,yes# at the end.
        t.Put("more", "yes").Commit();

        // The whole call list is compared, so an extra, missing or reordered send fails too. Null
        // arguments add no pair, which is why shop_show goes out with empty text.
        Assert.Equal(
        [
            "Track(512,\"c_index\",\"eb_key1,5#\")",
            "Track(512,\"shop_show\",\"\")",
            "Track(513,\"x\",\"eb_key1,a#eb_key2,2#k,v#\")",
            "Track(512,\"later\",\"eb_key1,1#eb_key2,2#\")",
            "Track(512,\"later\",\"eb_key1,1#eb_key2,2#more,yes#\")",
        ], Native.Calls);
    }

    [Fact]
    public void The_off_device_bridges_drop_events_without_complaint()
    {
        StartDesktop(BridgeChoice.Empty);

        SdkTrack.Track512Commit("level_start", 1, "x", null);

        // With no native side to inspect, the check is that the commit neither throws nor logs an
        // error.
        Assert.Empty(Lines(LogLevel.Error));
    }
}
