/*
 * Checks how CHStarPresenter keeps, saves and reloads best counts and stars, and what it does with
 * damaged stored values. The first test writes through Record and opens the same prefs file with a
 * second rig. The others plant JSON under the save key before the scene starts, then read what
 * survived and the one warning logged. The boards hold normal levels 0 to 2 and reward level 0, so
 * a stored entry for another level is out of range.
 */
using System.Text;
using CropSlide.Engine.Storage;
using CropSlide.Game.Level;
using CropSlide.Game.Map;
using CropSlide.Redeem;
using CropSlide.Runtime.Data;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameMap;

/// <summary>The record of best counts and stars: it only gets better, survives a restart and shrugs off damage.</summary>
[Collection("World")]
public sealed class StarRecordTests
{
    /// <summary>
    /// Must equal the key the data is loaded from, prefix plus full type name; otherwise the
    /// planted JSON would go unread and the record would start empty.
    /// </summary>
    private static readonly string Key = SDataManager.SaveKey + typeof(CH.CHStarData).FullName;

    /// <summary>
    /// The number of levels made here sets which stored normal entries are valid.
    /// </summary>
    private static Data_Map[] Normal(int n) => Enumerable.Range(0, n).Select(_ => Draw("S###")).ToArray();

    /// <summary>
    /// Gives back an action instead of writing at once, so the rig can run it before the scene
    /// loads the record. The stored form is Base64 over the UTF-8 JSON.
    /// </summary>
    private static Action Stored(string json) => () => Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void A_worse_try_never_lowers_the_best_count_or_the_stars_and_the_record_outlives_a_restart()
    {
        // The GUID keeps runs from sharing a file and so from reading each other's records.
        var file = Path.Combine(Path.GetTempPath(), "cropslide-stars-" + Guid.NewGuid().ToString("N") + ".prefs");
        try
        {
            // The block disposes the first rig before the second one opens the same file.
            using (var rig = new BoardRig(Normal(3), new[] { Draw("S##") }, prefsFile: file))
            {
                // Only normal level 1 has a par. Two stars reach up to 8 + ⌈8 / 4⌉ = 10 swipes, so
                // 11 and 12 rate one star and 8 rates three.
                LevelStars.parOf = (kind, lv) => kind == LevelKind.Normal && lv == 1 ? 8 : null;
                var p = CHStarPresenter.Instance;
                Assert.Equal((11, 1, true), Pick(p.Record(LevelKind.Normal, 1, 11)));
                Assert.Equal((8, 3, true), Pick(p.Record(LevelKind.Normal, 1, 8)));
                Assert.Equal((12, 1, false), Pick(p.Record(LevelKind.Normal, 1, 12))); // rated as it was, kept as it was
                Assert.Equal((8, 3), (p.Best(LevelKind.Normal, 1), p.Stars(LevelKind.Normal, 1)));
                // Without a par a clear keeps its best count and earns no stars; a later par doesn't take stars away.
                Assert.Equal(0, p.Record(LevelKind.Reward, 0, 5).stars);
                Assert.Equal((5, 0), (p.Best(LevelKind.Reward, 0), p.Stars(LevelKind.Reward, 0)));
                Assert.Equal(3, p.TotalStars);
                rig.Host.Step(2); // saved on the next frame
            }
            using (var rig = new BoardRig(Normal(3), new[] { Draw("S##") }, prefsFile: file))
            {
                var p = CHStarPresenter.Instance;
                Assert.Equal((8, 3), (p.Best(LevelKind.Normal, 1), p.Stars(LevelKind.Normal, 1)));
                Assert.Equal(5, p.Best(LevelKind.Reward, 0));
                Assert.Equal(3, p.TotalStars);
                // What Record saved must load as valid, without a single value left out.
                Assert.DoesNotContain(rig.Host.Log.Warnings, w => w.Contains(CHStarPresenter.Tag, StringComparison.Ordinal));
            }
        }
        finally
        {
            // The wildcard also removes files saved beside the prefs under a longer name, and the
            // finally does so after a failed test too.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + "*")) System.IO.File.Delete(f);
        }

        // Turns the result into a tuple so one assert compares count, stars and the new-best flag.
        static (int best, int stars, bool newBest) Pick(LevelResult r) => (r.swipes, r.stars, r.newBest);
    }

    /// <summary>
    /// Warnings count levels from one: a stored lv of 3 is reported as level 4, and -1 as level 0.
    /// </summary>
    [Theory]
    [InlineData("""{"lv":3,"best":4,"stars":1}""", "level 4 no longer exists")]
    [InlineData("""{"lv":-1,"best":4,"stars":1}""", "level 0 no longer exists")]
    [InlineData("""{"lv":1,"best":-4,"stars":1}""", "best -4 of level 2")]
    [InlineData("""{"lv":1,"best":0,"stars":0}""", "best 0 of level 2")]
    [InlineData("""{"lv":1,"best":2000000000,"stars":1}""", "best 2000000000 of level 2")]
    [InlineData("""{"lv":1,"best":5,"stars":9}""", "9 stars of level 2")]
    [InlineData("""{"lv":0,"best":9,"stars":1}""", "a second entry of level 1")]
    [InlineData("""null""", "an empty entry")]
    public void A_damaged_entry_is_left_out_with_one_warning_and_the_rest_of_the_record_kept(string bad, string reason)
    {
        // The bad entry sits between two good ones, so loading must go on past it. With $$ only
        // the doubled braces are filled in; single ones stay JSON.
        var json = $$"""{"normal":[{"lv":0,"best":6,"stars":2},{{bad}},{"lv":2,"best":3,"stars":3}],"reward":[{"lv":0,"best":4,"stars":1}],"totalSwipes":77}""";
        using var rig = new BoardRig(Normal(3), new[] { Draw("S##") }, beforeScene: Stored(json));
        var p = CHStarPresenter.Instance;
        // In the second-entry case the first one wins: 6 swipes and two stars stay, not the later
        // 9 and one.
        Assert.Equal((6, 2), (p.Best(LevelKind.Normal, 0), p.Stars(LevelKind.Normal, 0)));
        Assert.Equal((3, 3), (p.Best(LevelKind.Normal, 2), p.Stars(LevelKind.Normal, 2)));
        Assert.Equal(4, p.Best(LevelKind.Reward, 0));
        Assert.Equal(0, p.Best(LevelKind.Normal, 1));
        // Two and three from the normal levels and one from the reward level; the bad entry adds
        // nothing.
        Assert.Equal(6, p.TotalStars);
        Assert.Equal(77, p.TotalSwipes);
        var warning = Assert.Single(rig.Host.Log.Warnings, w => w.Contains(CHStarPresenter.Tag, StringComparison.Ordinal));
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        // The game goes on with it: a new clear is kept beside what survived.
        p.Record(LevelKind.Normal, 1, 7);
        Assert.Equal(7, p.Best(LevelKind.Normal, 1));
    }

    [Fact]
    public void A_negative_total_and_several_bad_entries_still_give_one_warning()
    {
        // Five values are bad: normal level 50, the best of -1, the stars of -2, reward level 9
        // and the negative total. Only normal level 2 survives, with its two stars.
        const string json = """{"normal":[{"lv":50,"best":1,"stars":1},{"lv":0,"best":-1,"stars":1},{"lv":1,"best":4,"stars":-2},{"lv":2,"best":5,"stars":2}],"reward":[{"lv":9,"best":3,"stars":3}],"totalSwipes":-12}""";
        using var rig = new BoardRig(Normal(3), new[] { Draw("S##") }, beforeScene: Stored(json));
        var p = CHStarPresenter.Instance;
        Assert.Equal(0, p.TotalSwipes);
        Assert.Equal(2, p.TotalStars);
        Assert.Equal(5, p.Best(LevelKind.Normal, 2));
        // Assert.Single fails on none as well as on two, so the five faults must share one
        // message.
        var warning = Assert.Single(rig.Host.Log.Warnings, w => w.Contains(CHStarPresenter.Tag, StringComparison.Ordinal));
        Assert.Contains("5 stored values left out", warning, StringComparison.Ordinal);
    }
}
