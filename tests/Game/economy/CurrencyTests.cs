/*
 * Checks how the display currency is chosen and how amounts are converted, cut and written in it.
 * A country stored in Prefs comes before the network's, and US is used when neither is known; the
 * code is then matched to one of the Currency classes. The choice is held in static state, so
 * tests go through Choose, which seeds the sources before GetCurrency settles it, and call
 * Currency.ResetForTests to choose again within one test. Further tests cover the test-mode switch
 * that steps through the currencies and the fixed tables of pay apps.
 */
using CropSlide.Economy;
using CropSlide.Economy.Currencies;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Utils;
using CropSlide.Tests.Runtime.Utility;

namespace CropSlide.Tests.Economy;

[Collection("World")]
public sealed class CurrencyTests
{
    /// <summary>
    /// A null stored code leaves Prefs untouched, so the network country decides. GetCurrency must
    /// come last, as it makes the choice from what is set up before it.
    /// </summary>
    private static Currency Choose(string? stored, string network = "")
    {
        if (stored != null) Prefs.SetString(Currency.CountryCodeKey, stored);
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        EconomyBridge.netCountryCode = () => network;
        return Currency.GetCurrency();
    }

    /// <summary>
    /// The decimals fix two derived values: 3 gives the pattern "0.###" and the factor 1000, 0
    /// gives "0" and 1. The country code keeps the case it was stored in, and the unknown ZZ falls
    /// to CurrencyDef.
    /// </summary>
    [Theory]
    [InlineData("US", typeof(CurrencyUSD), "$", 1.0, 3)]
    [InlineData("fr", typeof(CurrencyEUR), "€", 0.8, 4)]
    [InlineData("hr", typeof(CurrencyEUR), "€", 0.8, 4)]
    [InlineData("GB", typeof(CurrencyGBP), "£", 0.8, 4)]
    [InlineData("id", typeof(CurrencyIDR), "Rp", 14000.0, 0)]
    [InlineData("VN", typeof(CurrencyVND), "₫", 23000.0, 0)]
    [InlineData("MX", typeof(CurrencyMAX), "MX$", 20.0, 2)]
    [InlineData("ZZ", typeof(CurrencyDef), "$", 1.0, 3)]
    public void Stored_country_selects_the_currency_case_insensitively(string code, Type type, string symbol, double rate, int keep)
    {
        using var host = new TestHost();
        var c = Choose(code);
        Assert.IsType(type, c);
        Assert.Equal(symbol, c.Symbol);
        Assert.Equal(rate, c.ExchangeRate);
        Assert.Equal(keep, c.KeepPointCount);
        Assert.Equal(code, c.CountryCode);
        Assert.Equal(keep == 0 ? "0" : "0." + new string('#', keep), c._trim);
        Assert.Equal((int)Math.Pow(10, keep), c._trimInt);
    }

    [Fact]
    public void Every_country_of_the_test_list_has_its_own_currency()
    {
        foreach (var code in Currency._list)
        {
            // Exactly one match per code means the outcome doesn't depend on the order of
            // CreateAll.
            var matches = Currency.CreateAll().Where(c => c.MathCountry(code)).ToList();
            Assert.Single(matches);
            Assert.Equal(10, matches[0].PayApps.Length);
        }
    }

    [Fact]
    public void The_first_country_seen_is_kept_for_good()
    {
        using var host = new TestHost();
        var first = Choose(null, "US");
        Assert.IsType<CurrencyUSD>(first);
        Assert.Equal("US", Prefs.GetString(Currency.CountryCodeKey));

        // A later run where the network reports another country keeps dollars.
        Currency.ResetForTests();
        // The reset drops the choice but not Prefs, so the stored US outranks BR.
        var later = Choose(null, "BR");
        Assert.IsType<CurrencyUSD>(later);
        Assert.Equal("US", later.CountryCode);
    }

    [Fact]
    public void Without_a_started_bridge_the_currency_is_chosen_from_neutral_values()
    {
        using var host = new TestHost();
        Assert.IsType<CurrencyUSD>(Currency.GetCurrency());
        Assert.Equal("US", Prefs.GetString(Currency.CountryCodeKey));
        // Prefs aside, the missing bridge must leave one warning, not one for each value asked of
        // it.
        Assert.Single(host.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("bridge is not started"));
    }

    [Fact]
    public void No_network_country_and_nothing_stored_stores_US()
    {
        using var host = new TestHost();
        var c = Choose(null, "");
        Assert.IsType<CurrencyUSD>(c);
        Assert.Equal("US", Prefs.GetString(Currency.CountryCodeKey));
    }

    [Fact]
    public void Choosing_tells_the_native_side_the_display_currency()
    {
        using var host = new TestHost();
        (string symbol, float rate, int keep)? told = null;
        // The hook has to be set before Choose, because the call is made while the currency is
        // being chosen.
        EconomyBridge.setAppCurrency = (s, r, k) => told = (s, r, k);
        Choose("BR");
        Assert.Equal(("R$", 6f, 3), told);
    }

    /// <summary>
    /// The amount is multiplied by the rate and cut, not rounded: 1/3 in DE is 0.26666… at rate 0.8
    /// and shows as 0.2666. EU is not treated as a euro country, so 0.3 comes back at rate 1.
    /// </summary>
    [Theory]
    [InlineData("US", 0.12345, 0.123)]
    [InlineData("US", 0.9, 0.9)] // 0.9 × 1000 is 899.99… in binary; must not show 0.899
    [InlineData("US", 0.29, 0.29)]
    [InlineData("ID", 1.23, 17220.0)]
    [InlineData("EU", 0.3, 0.3)]
    [InlineData("DE", 1.0 / 3, 0.2666)]
    [InlineData("IN", 0.0101, 0.7)]
    [InlineData("US", -0.5, -0.5)]
    public void ToRateMoney_cuts_to_the_shown_decimals(string code, double units, double expected)
    {
        using var host = new TestHost();
        Choose(code);
        Assert.Equal(expected, Currency.ToRateMoney(units), 12);
    }

    [Fact]
    public void Cut_never_shows_a_digit_less_for_whole_decimal_amounts()
    {
        using var host = new TestHost();
        Choose("US");
        // Every amount of whole thousandths must come back unchanged.
        for (var i = 0; i <= 100000; i++)
        {
            var units = i / 1000.0;
            // Rounding here only removes binary noise from the test's own multiplication; an
            // amount cut one thousandth short would still give i - 1 and fail.
            Assert.Equal(i, Math.Round(Currency.ToRateMoney(units) * 1000));
        }
        Assert.Equal(3, Currency.ToRateMoney(3));
        Assert.Equal(3.5, Currency.ToRateMoney(3.5f));
        Assert.Equal(2.5, Currency.UnRateMoney(2.5));
    }

    /// <summary>
    /// Trimmed text has no group separators and no trailing zeros; untrimmed text has both, with
    /// the currency's full decimals. So 0.9 in DE is 0.72 or 0,7200. The last row shows that
    /// cutting goes downward, not toward zero: -0.0001 × 1000 is -0.1, which becomes -1 and shows
    /// as -0.001.
    /// </summary>
    [Theory]
    [InlineData("en-US", "US", 1234.5, true, "1234.5")]
    [InlineData("en-US", "US", 1234.5, false, "1,234.500")]
    [InlineData("de-DE", "US", 1234.5, true, "1234,5")]
    [InlineData("de-DE", "US", 1234.5, false, "1.234,500")]
    [InlineData("en-US", "DE", 0.9, true, "0.72")]
    [InlineData("de-DE", "DE", 0.9, true, "0,72")]
    [InlineData("de-DE", "DE", 0.9, false, "0,7200")]
    [InlineData("en-US", "VN", 1.5, false, "34,500")]
    [InlineData("de-DE", "ID", 1.23, true, "17220")]
    [InlineData("en-US", "US", 0.9, true, "0.9")]
    [InlineData("en-US", "US", -0.0001, true, "-0.001")]
    public void Money_text_in_two_cultures(string culture, string code, double units, bool trim, string expected)
    {
        using var host = new TestHost();
        using var scope = new CultureScope(culture);
        Choose(code);
        Assert.Equal(expected, Currency.ToRateMoneyString(units, trim));
        Assert.Equal(Currency.GetSymbol() + expected, Currency.ToRateMoneySymbolString(units, trim));
    }

    /// <summary>
    /// 9.2e14 is a finite amount that outgrows a long once converted: times 23000 for VN it is
    /// about 2.1e19, above the limit of about 9.2e18. The three countries cover 3, 0 and 4
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.MaxValue)]
    [InlineData(-double.MaxValue)]
    [InlineData(9.2e14)]
    [InlineData(1e300)]
    public void Formatting_never_throws(double units)
    {
        using var host = new TestHost();
        foreach (var code in new[] { "US", "VN", "DE" })
        {
            // Each country starts from a cleared choice and empty Prefs, so nothing carries over
            // from the one before.
            Currency.ResetForTests();
            Prefs.DeleteAll();
            Choose(code);
            Assert.False(string.IsNullOrEmpty(Currency.ToRateMoneyString(units, true)));
            Assert.False(string.IsNullOrEmpty(Currency.ToRateMoneyString(units, false)));
        }
    }

    [Fact]
    public void Test_switch_first_tap_reapplies_then_steps_and_wraps()
    {
        using var host = new TestHost();
        Choose("VN");
        // The first tap stays on VN, the last entry of the list; only the second moves on.
        Currency.SwitchCurrency();
        Assert.IsType<CurrencyVND>(Currency.GetCurrency());
        Currency.SwitchCurrency(); // past the end of the list: back to its start
        Assert.Equal("AU", Currency.GetCountryCode());
        Assert.IsType<CurrencyAUD>(Currency.GetCurrency());
        Currency.SwitchCurrency();
        Assert.Equal("BR", Prefs.GetString(Currency.CountryCodeKey));
    }

    [Fact]
    public void In_test_mode_a_switch_on_the_top_layer_cycles_the_currency_on_touch_end()
    {
        using var host = new TestHost();
        // Must be set before GetCurrency, which makes the switch itself in test mode.
        Util.IsTestMode = true;
        Prefs.SetString(Currency.CountryCodeKey, "US");
        Currency.GetCurrency();
        Currency.InitTestModeBtn(); // a second call makes no second switch
        var layer = CropSlide.Engine.UI.UIRoot.inst.GetLayer(Currency.TopLayerName, Currency.TopLayerOrder);
        // Assert.Single would fail on a second button, so it also checks the repeated
        // InitTestModeBtn call.
        var btn = Assert.Single(layer.children, c => c.name == "CurrencyTestBtn");
        Assert.Equal(10000, btn.sortingOrder);
        Assert.Equal("货币=US", Currency._currencyTestBtnText!.text);
        Assert.Equal(2, btn.x);
        Assert.Equal(layer.height - 55, btn.y);

        // Clicks by path through the real pointer input, so the button must also be visible,
        // touchable and uncovered on its layer.
        void Tap() => host.Click(Currency.TopLayerName + ".CurrencyTestBtn");

        Tap(); // re-applies US
        Assert.Equal("货币=US", Currency._currencyTestBtnText.text);
        Tap(); // US is the list's 14th entry: on to VN
        Assert.Equal("货币=VN", Currency._currencyTestBtnText.text);
        Assert.IsType<CurrencyVND>(Currency.GetCurrency());
        Assert.Equal("VN", Prefs.GetString(Currency.CountryCodeKey));
    }

    [Fact]
    public void Outside_test_mode_no_switch_is_made()
    {
        using var host = new TestHost();
        Util.IsTestMode = false;
        Currency.GetCurrency();
        Assert.Null(Currency._currencyTestBtn);
        // Choosing a currency must not even create the UI root when there is no switch to show.
        Assert.False(CropSlide.Engine.UI.UIRoot.exists);
    }

    [Fact]
    public void Test_switch_from_a_country_outside_the_list_starts_at_its_head()
    {
        using var host = new TestHost();
        Choose("ZZ");
        // ZZ has no place in the list, so here the first tap already moves, to the first entry,
        // instead of re-applying the current country.
        Currency.SwitchCurrency();
        Assert.Equal("AU", Currency.GetCountryCode());
    }

    [Fact]
    public void Pay_apps_are_found_by_name_and_have_their_texts()
    {
        Assert.Equal(46, PayApp.PayAppMap.Count);
        var app = PayApp.NameToPayApp("PayPal");
        Assert.NotNull(app);
        Assert.Equal("PayPal,3", app!.ToString());
        Assert.Equal("ui://SRedeem/logo_PayPal", app.logoUrl);
        Assert.Equal("ui://SRedeem/icon_PayPal", app.iconUrl);
        Assert.Null(PayApp.NameToPayApp("nope"));
        // A null name, like an unknown one, gives null and not an exception.
        Assert.Null(PayApp.NameToPayApp(null));
        Assert.Equal(PayApp.PIX_ACCOUNT, PayApp.NameToPayApp("PIX")!.InputType);
        Assert.Equal(10, PayApp.PayAppMap.Values.Count(a => a.InputType == PayApp.TEL));
    }

    // The names are what the cash-out server and the redeem design file know the apps by.
    [Theory]
    [InlineData("DANA", PayApp.TEL)]
    [InlineData("MobileCarriersBalance", PayApp.TEL)]
    [InlineData("PAGBANK", PayApp.EMAIL)]
    [InlineData("Amazon", PayApp.ACCOUNT)]
    [InlineData("gopay", PayApp.ACCOUNT)]
    [InlineData("iPay88", PayApp.ACCOUNT)]
    [InlineData("AIfamart", PayApp.ACCOUNT)]
    public void Pay_apps_answer_to_their_peer_names(string name, int inputType)
    {
        var app = PayApp.NameToPayApp(name);
        Assert.NotNull(app);
        Assert.Equal(name, app!.Name);
        Assert.Equal(inputType, app.InputType);
        // The logo address is built from the name alone, so a changed name would also break the
        // picture lookup.
        Assert.Equal("ui://SRedeem/logo_" + name, PayApp.GetLogoUrl(name));
        Assert.Equal(5, PayApp.COINBASE_ACCOUNT);
    }

    [Theory]
    [InlineData("A", "PayPal,CashApp,Paytm,Tez,Coinbase,BancoInter,Nubank,LinePay,Alipay,Sberbank")]
    [InlineData("IDR", "OVO,DANA,PayPal,gopay,DOKUWallet,WaliPay,iPay88,smartfren,Alipay,Coinbase")]
    [InlineData("PHP", "GRABPAY,GCASH,PayPal,Alipay,PAYMAYA,DragonPay,ATMBCA,XLTunai,smartfren,Shopeepay")]
    [InlineData("BRL", "Nubank,Boleto,PagSeguro,RecargaPay,PayPal,LinePay,Alipay,Coinbase,Tez,CashApp")]
    public void Pay_app_groups_keep_their_display_order(string group, string names)
    {
        // Attribute arguments can't hold PayApp objects, so each row names its group and the array
        // is found by reflection. Renaming a Sort field still compiles but breaks this lookup at
        // run time.
        var sort = (PayApp[])typeof(PayAppSort).GetField("Sort" + group)!.GetValue(null)!;
        Assert.Equal(names, string.Join(",", sort.Select(a => a.Name)));
    }

    [Fact]
    public void Text_form_names_the_currency()
    {
        using var host = new TestHost();
        var c = Choose("de");
        Assert.Equal("Currency:> [欧元,Symbol:€,CountryCode:de,ExchangeRate:0.8,KeepPointCount:4]", c.ToString());
        Assert.Equal("€12", c.ToSymbolString("12"));
        // A null code is ignored and the earlier one stays.
        c.SetCountryCode(null);
        Assert.Equal("de", c.CountryCode);
    }
}
