/*
 * Defines the concrete currencies as constants passed to the Currency constructor, plus a test of
 * which country codes each one serves. Currency.GenCurrency walks the instances from CreateAll,
 * keeps the first whose MathCountry accepts the stored code, and falls back to CurrencyDef when
 * none does. A new class therefore has no effect until it is listed in CreateAll, and the test
 * switch reaches it only through a code in Currency._list.
 */
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Currencies;

/// <summary>US dollar; the reference currency (rate 1).</summary>
public class CurrencyUSD : Currency
{
    /// <summary>
    /// The number before the pay apps is how many decimals are kept, by cutting and not rounding:
    /// 1.2345 units show as 1.234.
    /// </summary>
    public CurrencyUSD() : base("美元", "$", "USD", 1, 3, PayAppSort.SortA)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "US");
}

public sealed class CurrencyAUD : Currency
{
    /// <summary>
    /// The rate multiplies units into local money, so 10 units become 12; UnRateMoney divides by
    /// the same rate to go back.
    /// </summary>
    public CurrencyAUD() : base("澳元", "A$", "AUD", 1.2, 4, PayAppSort.SortB)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "AU");
}

public sealed class CurrencyBRL : Currency
{
    public CurrencyBRL() : base("巴西雷亚尔", "R$", "BRL", 6, 3, PayAppSort.SortBRL)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "BR");
}

public sealed class CurrencyCAD : Currency
{
    public CurrencyCAD() : base("加元", "C$", "CAD", 1.2, 4, PayAppSort.SortA)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "CA");
}

/// <summary>Euro, for the countries of the euro area and a few neighbours.</summary>
public sealed class CurrencyEUR : Currency
{
    /// <summary>
    /// No code here is claimed by another class. If one were, the class earlier in CreateAll would
    /// win.
    /// </summary>
    private static readonly string[] Countries =
    {
        "DE", "FR", "IT", "NL", "BE", "LU", "IE", "GR", "ES", "PT", "AT", "FI", "LT", "LV", "EE", "SK", "SI", "MT", "CY",
        "SE", "PL", "HU", "RO", "BG", "HR",
    };

    public CurrencyEUR() : base("欧元", "€", "EUR", 0.8, 4, PayAppSort.SortB)
    {
    }

    /// <summary>
    /// A code outside the table gives false, which lets GenCurrency go on to the next currency.
    /// </summary>
    public override bool MathCountry(string countryCode)
    {
        foreach (var c in Countries)
            if (Util.EqualsIgnoreCase(countryCode, c))
                return true;
        return false;
    }
}

public sealed class CurrencyGBP : Currency
{
    public CurrencyGBP() : base("英镑", "£", "GBP", 0.8, 4, PayAppSort.SortA)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "GB");
}

public sealed class CurrencyIDR : Currency
{
    /// <summary>
    /// With 0 decimals amounts are cut to whole numbers: 0.0001 units make 1.4, shown as 1.
    /// </summary>
    public CurrencyIDR() : base("印尼卢比", "Rp", "IDR", 14000, 0, PayAppSort.SortIDR)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "ID");
}

public sealed class CurrencyINR : Currency
{
    public CurrencyINR() : base("印度卢比", "Rs", "INR", 70, 2, PayAppSort.SortA)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "IN");
}

public sealed class CurrencyJPY : Currency
{
    public CurrencyJPY() : base("日元", "¥", "JPY", 105, 3, PayAppSort.SortC)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "JP");
}

/// <summary>Mexican peso.</summary>
public sealed class CurrencyMAX : Currency
{
    public CurrencyMAX() : base("墨西哥元", "MX$", "MXN", 20, 2, PayAppSort.SortD)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "MX");
}

public sealed class CurrencyMYR : Currency
{
    public CurrencyMYR() : base("马来西亚林吉特", "RM", "MYR", 4, 3, PayAppSort.SortB)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "MY");
}

public sealed class CurrencyPHP : Currency
{
    public CurrencyPHP() : base("菲律宾比索", "₱", "PHP", 50, 2, PayAppSort.SortPHP)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "PH");
}

public sealed class CurrencyRUB : Currency
{
    /// <summary>
    /// The symbol is put before the amount without a space, so one unit reads "RUB75" when trimmed.
    /// </summary>
    public CurrencyRUB() : base("俄罗斯卢布", "RUB", "RUB", 75, 3, PayAppSort.SortE)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "RU");
}

public sealed class CurrencyTHB : Currency
{
    /// <summary>
    /// Two decimals, cut: 0.0333 units make 0.999, shown as 0.99 and not 1.
    /// </summary>
    public CurrencyTHB() : base("泰铢", "฿", "THB", 30, 2, PayAppSort.SortTHB)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "TH");
}

public sealed class CurrencyVND : Currency
{
    public CurrencyVND() : base("越南盾", "₫", "VND", 23000, 0, PayAppSort.SortB)
    {
    }

    public override bool MathCountry(string countryCode) => Util.EqualsIgnoreCase(countryCode, "VN");
}

/// <summary>The fallback for every other country: US-dollar values, the player's country code kept.</summary>
public sealed class CurrencyDef : CurrencyUSD
{
    /// <summary>
    /// Accepts any code, so it would hide every currency after it in CreateAll. GenCurrency creates
    /// it only after the search has failed, then sets the stored code on it.
    /// </summary>
    public override bool MathCountry(string countryCode) => true;
}
