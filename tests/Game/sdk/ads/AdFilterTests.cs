/*
 * Drives the pacing filters through a FullAd, whose CheckFilter4Show asks them in the order they
 * were added and stops at the first refusal. Asking is not a pure question: it can advance a
 * counter in Prefs, so the tests check the sequence of answers and the stored values together.
 * OnFilterShow reports that an advert was shown, which restarts the count and time filters, and
 * OnNewDay resets the filters configured for it. A fresh TestHost surrounds each test.
 */
using CropSlide.Engine.Storage;
using CropSlide.Sdk.Ads;

namespace CropSlide.Tests.Sdk.Ads;

/// <summary>The pacing filters on their own: what each answers chance after chance, and what it keeps in the store.</summary>
[Collection("World")]
public sealed class AdFilterTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spends the given number of chances and returns the answers in order, so "nnnY" is three
    /// refusals and then a yes. The counters move on, so a second call continues where the first
    /// one stopped.
    /// </summary>
    private static string Answers(AdPosition position, int chances)
    {
        var s = "";
        for (var i = 0; i < chances; i++) s += position.CheckFilter4Show() ? "Y" : "n";
        return s;
    }

    [Theory]
    [InlineData(0, "YYYY")]
    [InlineData(1, "nYYY")]
    [InlineData(3, "nnnY")]
    public void First_no_show_skips_the_first_n_chances_and_counts_every_one(int n, string expected)
    {
        var position = new FullAd("fl_t", 2).AddAdFilter(new AdFilterFirstNoShow("fl_t", "", "", n, false));

        Assert.Equal(expected, Answers(position, 4));
        // Refused and allowed chances both count: four chances store 4 even when n is 0 and none
        // was refused.
        Assert.Equal(4, Prefs.GetInt("AdFilter_First__fl_t"));
    }

    [Fact]
    public void The_skipped_first_chance_holds_across_app_starts_because_the_counter_is_stored()
    {
        Assert.False(new FullAd("fl_t", 2).AddAdFilter(new AdFilterFirstNoShow("fl_t", "", "", 1, false)).CheckFilter4Show());

        // A later start builds new objects over the same store.
        Assert.True(new FullAd("fl_t", 2).AddAdFilter(new AdFilterFirstNoShow("fl_t", "", "", 1, false)).CheckFilter4Show());
    }

    [Fact]
    public void Count_filter_allows_the_first_chance_ever_then_refuses_n_after_each_show()
    {
        var position = new FullAd("fl_c", 2).AddAdFilter(new AdFilterCount("fl_c", "", "", 2, false));

        Assert.Equal("YY", Answers(position, 2));
        // A missing key reads as -1, meaning never shown. Chances before the first show leave it
        // that way, which is why both were allowed.
        Assert.Equal(-1, Prefs.GetInt("AdFilter_Count__fl_c", -1));
        position.OnFilterShow();
        // The show set the counter to 0, and with n = 2 the next two chances are refused before
        // the filter opens again.
        Assert.Equal("nnYY", Answers(position, 4));
        position.OnFilterShow();
        Assert.Equal("nnY", Answers(position, 3));
    }

    [Fact]
    public void Count_filter_with_zero_always_allows_and_never_touches_its_counter()
    {
        var position = new FullAd("fl_c", 2).AddAdFilter(new AdFilterCount("fl_c", "", "", 0, false));
        position.OnFilterShow();
        // Removing the key after the show makes the HasKey check below speak for the three chances
        // alone.
        Prefs.DeleteKey("AdFilter_Count__fl_c");

        Assert.Equal("YYY", Answers(position, 3));
        Assert.False(Prefs.HasKey("AdFilter_Count__fl_c"));
    }

    [Fact]
    public void A_refusing_filter_stops_the_chain_so_later_counters_stay_untouched()
    {
        var count = new AdFilterCount("fl_c", "", "", 1, false);
        // The order of the arguments is the order of asking: the first-chance filter has to pass
        // before the count filter is reached.
        var position = new FullAd("fl_c", 2).AddAdFilter(new AdFilterFirstNoShow("fl_c", "", "", 2, false), count);
        Prefs.SetInt("AdFilter_Count__fl_c", 0); // shown once, one chance owed

        Assert.Equal("nn", Answers(position, 2));
        Assert.Equal(0, Prefs.GetInt("AdFilter_Count__fl_c"));
        // The third chance gets past the first filter but is the one owed to the count filter, so
        // it is refused there; the fourth passes both.
        Assert.Equal("nY", Answers(position, 2));
    }

    /// <summary>
    /// The limit is inclusive and measured in milliseconds: 30 seconds are 30,000, so 29,999 is
    /// still refused.
    /// </summary>
    [Theory]
    [InlineData(29_999, false)]
    [InlineData(30_000, true)]
    [InlineData(-30_000, true)] // a clock moved back counts as time passed
    [InlineData(0, false)]
    public void Time_filter_needs_t_seconds_since_the_last_show(long sinceShow, bool allowed)
    {
        long now = 1_800_000_000_000;
        // The filter reads the time through this delegate, so changing the captured variable moves
        // its clock without waiting.
        var time = new AdFilterTime("fl_t", "", "", 30, false, () => now);
        var position = new FullAd("fl_t", 2).AddAdFilter(time);
        Assert.True(position.CheckFilter4Show()); // never shown

        position.OnFilterShow();
        // The time is kept as text; 1,800,000,000,000 milliseconds would not fit a 32-bit integer.
        Assert.Equal("1800000000000", Prefs.GetString("AdFilter_Time__fl_t"));
        now += sinceShow;

        Assert.Equal(allowed, position.CheckFilter4Show());
    }

    [Fact]
    public void A_stored_time_that_is_not_a_number_is_logged_and_counts_as_never_shown()
    {
        _host.Log.ExpectError("is not a number (garbage)");
        Prefs.SetString("AdFilter_Time__fl_t", "garbage");
        var position = new FullAd("fl_t", 2).AddAdFilter(new AdFilterTime("fl_t", "", "", 30, false, () => 1_800_000_000_000));

        Assert.True(position.CheckFilter4Show());
        Assert.Contains(_host.Errors, e => e.Contains("AdFilter_Time__fl_t", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a reset the first counter goes to 0, the count filter to -1 (never shown) and the time
    /// to "0". Without one the values made below stay: 9, the 0 written by the show, and 1234 from
    /// the fixed clock.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -1, "0")]
    [InlineData(false, 9, 0, "1234")]
    public void A_day_reset_clears_only_the_filters_configured_for_it(bool needReset, int firstAfter, int countAfter, string timeAfter)
    {
        var position = new FullAd("fl_d", 2).AddAdFilter(
            new AdFilterFirstNoShow("fl_d", "", "", 1, needReset),
            new AdFilterCount("fl_d", "", "", 1, needReset),
            new AdFilterTime("fl_d", "", "", 1, needReset, () => 1234));
        Prefs.SetInt("AdFilter_First__fl_d", 9);
        position.OnFilterShow();
        Assert.Equal(1, position.dailyCount);

        position.OnNewDay();

        Assert.Equal(firstAfter, Prefs.GetInt("AdFilter_First__fl_d"));
        Assert.Equal(countAfter, Prefs.GetInt("AdFilter_Count__fl_d", -1));
        Assert.Equal(timeAfter, Prefs.GetString("AdFilter_Time__fl_d"));
        // The position's own daily count is cleared in both rows, whatever its filters are
        // configured to do.
        Assert.Equal(0, position.dailyCount);
        // The default -5 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("Daily_Count_fl_d", -5));
    }

    [Fact]
    public void The_vip_filter_refuses_loading_and_showing_while_the_player_is_vip()
    {
        var vip = true;
        // The VIP filter comes first and calls its delegate at each check, so the change of the
        // variable below takes effect at once.
        var full = new FullAd("fl_v", 2).AddAdFilter(new AdFilterVip(() => vip), new AdFilterFirstNoShow("fl_v", "", "", 5, false));

        Assert.False(full.CheckFilter4Load());
        Assert.False(full.CheckFilter4Show());
        vip = false;
        Assert.True(full.CheckFilter4Load()); // loading asks the VIP filter only
        Assert.False(full.CheckFilter4Show());
        Assert.Equal(1, Prefs.GetInt("AdFilter_First__fl_v")); // the VIP refusal kept the counter untouched
    }
}
