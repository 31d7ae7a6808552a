/*
 * Compares two System.Text.Json mappings of the stored records: the compiled contexts, and a
 * reflection resolver given the same options. One test has the recursive Fill build an object for
 * each type in Mapped, then compares the text both mappings write for it, before and after a read.
 * The other takes saved records out of a fixture store, decodes them and checks that the compiled
 * mapping gives back the same text. Both find a type's context through Mapped, so a type has to be
 * listed there to be tested.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Economy;
using CropSlide.Engine.Storage;
using CropSlide.Game;
using CropSlide.Redeem;
using CropSlide.Runtime.Data;
using CropSlide.Sdk.Ads;
using CropSlide.Side;

namespace CropSlide.Tests.Startup;

/// <summary>
/// The compiled JSON contexts must write and read every stored record and design file exactly as the reflection
/// mapping of earlier builds did: same names, same order, same number formats, so old saves read the same.
/// </summary>
public sealed class RecordFormatTests
{
    /// <summary>
    /// Keyed by the type's full name, which is also the theory's argument, so a second row for the
    /// same type would make ToDictionary throw. The contexts are different classes; the cast on the
    /// first AdsJson row gives the array a common element type.
    /// </summary>
    private static readonly Dictionary<string, (JsonSerializerContext context, Type type)> Mapped = new[]
    {
        (EconomyJson.Game, typeof(global::Reward.RewardData)),
        (EconomyJson.Game, typeof(CropSlide.Economy.Config.GameCoreConfig)),
        (EconomyJson.Game, typeof(CropSlide.Economy.Config.GameCoreDocument)),
        ((JsonSerializerContext)AdsJson.Game, typeof(global::Ad.Bean.AdData)),
        (AdsJson.Game, typeof(SdkConfigure)),
        (SideJson.Game, typeof(global::Presenter.EvaluateData)),
        (PlayJson.Game, typeof(global::CH.CHAutoData)),
        (PlayJson.Game, typeof(global::CH.CHChestData)),
        (PlayJson.Game, typeof(global::CH.CHRewardData)),
        (PlayJson.Game, typeof(CropSlide.Game.Level.Data_Json)),
        (RedeemJson.Game, typeof(global::XREDEEM.XRedeemData)),
        (RedeemJson.Game, typeof(global::XREDEEM.SkinChipData)),
        (RedeemJson.Game, typeof(global::XREDEEM.CropsHarvestData)),
        (RedeemJson.Game, typeof(XRedeemAbUtil.XRedeemCoreConfig)),
        (RuntimeJson.Game, typeof(CropSlide.Runtime.Config.AssetBuildResult)),
    }.ToDictionary(m => m.Item2.FullName!, m => m);

    public static TheoryData<string> MappedTypes => new(Mapped.Keys);

    // The mapping of earlier builds: the same settings, members found by reflection.
    private static readonly JsonSerializerOptions Reflection = new(GameJson.NewOptions()) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Theory]
    [MemberData(nameof(MappedTypes))]
    public void A_record_filled_in_every_member_is_written_and_read_back_as_the_reflection_mapping_does(string name)
    {
        var (context, type) = Mapped[name];
        var info = context.GetTypeInfo(type)!;
        var record = Fill(type, 1, 0);

        // Records are compared as text, so they need no equality of their own, and a mere change
        // in member order fails too.
        var expected = JsonSerializer.Serialize(record, type, Reflection);
        Assert.Equal(expected, GameJson.Serialize(record, info));
        var back = GameJson.Deserialize(expected, info);
        // Written by reflection again rather than by the compiled mapping, so a member lost in the
        // compiled read shows up against the first text.
        Assert.Equal(expected, JsonSerializer.Serialize(back, type, Reflection));
    }

    [Fact]
    public void A_save_written_by_the_reflection_build_reads_and_writes_back_unchanged()
    {
        // prefs.store of a 3,000-frame autoplay run and a reward level, written before the compiled mapping.
        var path = Path.Combine(AppContext.BaseDirectory, "startup", "fixtures", "prefs.store");
        var store = PrefsStore.Open(path);
        var records = new Dictionary<string, Type>
        {
            ["__Option_Reward.RewardData"] = typeof(global::Reward.RewardData),
            ["__Option_Ad.Bean.AdData"] = typeof(global::Ad.Bean.AdData),
            ["__Option_XREDEEM.XRedeemData"] = typeof(global::XREDEEM.XRedeemData),
            ["__Option_XREDEEM.SkinChipData"] = typeof(global::XREDEEM.SkinChipData),
            ["__Option_XREDEEM.CropsHarvestData"] = typeof(global::XREDEEM.CropsHarvestData),
        };
        // The records this run saved; the others are covered member by member above.
        foreach (var (key, type) in records)
        {
            var stored = store.GetString(key);
            Assert.False(string.IsNullOrEmpty(stored), key + " is not in the fixture");
            // The store holds each record as Base64 over UTF-8 JSON, so both layers come off
            // before the mapping sees it.
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(stored));
            // Throws when a type listed above has no row in Mapped.
            var info = Mapped[type.FullName!].context.GetTypeInfo(type)!;

            var record = GameJson.Deserialize(json, info);

            Assert.Equal(json, GameJson.Serialize(record, info));
        }
        // The ledger holds what the run earned, not a fresh record.
        var ledger = GameJson.Deserialize(Encoding.UTF8.GetString(Convert.FromBase64String(store.GetString("__Option_Reward.RewardData"))),
            EconomyJson.Game.RewardData)!;
        Assert.True(ledger.items[CropSlide.Economy.Reward.RewardItemType.Gold] > 0);
    }

    // A value in every member, none the constructor's, each distinct; collections get two entries.
    private static object? Fill(Type type, int seed, int depth)
    {
        // A nullable member is filled as its underlying type, with the same seed and depth, so
        // that it gets a value and not null.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Fill(underlying, seed, depth);
        // The non-ASCII letter and the quotes bring text escaping into the comparison.
        if (type == typeof(string)) return "v" + seed + "-Ähre \"q\"";
        if (type == typeof(int)) return 1000 + seed;
        // Above int.MaxValue (2,147,483,647), so a value cut to 32 bits would show.
        if (type == typeof(long)) return 10_000_000_000L + seed;
        if (type == typeof(float)) return seed + 0.1f;
        if (type == typeof(double)) return seed + 0.3;
        if (type == typeof(bool)) return seed % 2 == 1;
        if (type.IsEnum)
        {
            // The remainder keeps the index in range: seed 12 with 5 values takes index 2.
            var values = Enum.GetValues(type);
            return values.GetValue(seed % values.Length);
        }
        // Ends the recursion for types that contain themselves. Simple values have returned by now
        // and are filled at any depth; collections and records more than six levels below the root
        // become null.
        if (depth > 6) return null;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, 2);
            // The entries take seed + 1 and seed + 2, so an int array filled with seed 11 holds
            // 1012 and 1013.
            for (var i = 0; i < 2; i++) array.SetValue(Fill(element, seed + i + 1, depth + 1), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < 2; i++) list.Add(Fill(type.GetGenericArguments()[0], seed + i + 1, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            for (var i = 0; i < 2; i++)
            {
                // Keys come from seed + 1 and seed + 2, values from seed + 7 and seed + 8. An enum
                // key type with a single value yields the same key twice, and Add would throw on
                // the second, hence the Contains check.
                var key = Fill(args[0], seed + i + 1, depth + 1)!;
                if (!map.Contains(key)) map.Add(key, Fill(args[1], seed + i + 7, depth + 1));
            }
            return map;
        }
        // Needs a parameterless constructor. The result stays boxed as object, so the reflection
        // setters below also work on a struct.
        var record = Activator.CreateInstance(type)!;
        // Gives the members their own run of seeds: a root record with seed 1 numbers them 11, 12
        // and so on, so an int that comes first is 1011. A record nested under seed 12 starts at
        // 121.
        var n = seed * 10;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly) field.SetValue(record, Fill(field.FieldType, ++n, depth + 1));
        // Properties carry on the count where the fields stopped. Those without a public setter,
        // and indexers, are passed over and use up no number.
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                property.SetValue(record, Fill(property.PropertyType, ++n, depth + 1));
        return record;
    }
}
