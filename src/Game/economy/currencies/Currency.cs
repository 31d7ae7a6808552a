using System.Globalization;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Currencies;

/// <summary>
/// A local currency: exchange rate, symbol, shown decimals and the pay apps of its country group. The static side
/// holds the one currency chosen for the player (kept for good under "_CurrencyCountryCode") and converts and
/// formats amounts with it. Main thread only.
/// </summary>
public abstract partial class Currency
{
    /// <summary>Preference key of the country the currency was chosen for; written once, then kept.</summary>
    public const string CountryCodeKey = "_CurrencyCountryCode";

    /// <summary>The country codes the test switch steps through, in order.</summary>
    public static readonly IReadOnlyList<string> _list = new[]
    {
        "AU", "BR", "CA", "DE", "GB", "ID", "IN", "JP", "MX", "MY", "PH", "RU", "TH", "US", "VN",
    };

    private static Currency? _mCurrency;

    /// <summary>Test-switch position; −1 until the first tap locates the current country.</summary>
    public static int _index = -1;

    private static readonly Dictionary<int, string> s_trimFormats = new();

    /// <summary>Decimals shown.</summary>
    public short KeepPointCount = 3;

    /// <summary>Descriptive name.</summary>
    public string Name = "";

    /// <summary>The country the currency was chosen for; empty until chosen.</summary>
    public string CountryCode = "";

    /// <summary>Prefix shown before amounts.</summary>
    public string Symbol = "";

    /// <summary>ISO-style currency code.</summary>
    public string Abbr = "";

    /// <summary>Local money per unit.</summary>
    public double ExchangeRate = 1;

    /// <summary>Payment apps of the country group, in display order.</summary>
    public PayApp[] PayApps = Array.Empty<PayApp>();

    /// <summary>Trimmed format pattern: "0", or "0." and one "#" per decimal.</summary>
    public string _trim = "0.###";

    /// <summary>10 to the power of the decimals.</summary>
    public int _trimInt = 1000;

    /// <summary>Culture-neutral number format with the currency's decimals.</summary>
    public NumberFormatInfo _numberFormatInfo = NumberFormatInfo.InvariantInfo;

    protected Currency(string name, string symbol, string abbr, double exchangeRate, short keepPointCount, PayApp[]? payApps)
    {
        Name = name;
        Symbol = symbol;
        Abbr = abbr;
        ExchangeRate = exchangeRate;
        KeepPointCount = keepPointCount;
        PayApps = payApps ?? Array.Empty<PayApp>();
        _trim = TrimFormat(keepPointCount);
        _trimInt = (int)Math.Pow(10, keepPointCount);
        var info = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        info.NumberDecimalDigits = keepPointCount;
        _numberFormatInfo = NumberFormatInfo.ReadOnly(info);
    }

    /// <summary>Whether this currency serves <paramref name="countryCode"/> (case-insensitive).</summary>
    public virtual bool MathCountry(string countryCode) => false;

    /// <summary>Sets the country the currency was chosen for; null is ignored.</summary>
    public void SetCountryCode(string? code)
    {
        if (code != null) CountryCode = code;
    }

    public string ToSymbolString(string text) => Symbol + text;

    public override string ToString() =>
        "Currency:> [" + Name + ",Symbol:" + Symbol + ",CountryCode:" + CountryCode + ",ExchangeRate:" +
        ExchangeRate.ToString(CultureInfo.InvariantCulture) + ",KeepPointCount:" + KeepPointCount + "]";

    /// <summary>The chosen currency; the first call chooses it from the stored or the network country code.</summary>
    public static Currency GetCurrency()
    {
        if (_mCurrency == null)
        {
            GenCurrency(EconomyBridge.netCountryCode() ?? "");
            InitTestModeBtn();
        }
        return _mCurrency!;
    }

    public static string GetSymbol() => GetCurrency().Symbol;

    public static string GetCountryCode() => GetCurrency().CountryCode;

    public static PayApp[] GetPayApps() => GetCurrency().PayApps;

    /// <summary>
    /// <paramref name="money"/> units in local money, cut (never rounded up) to the shown decimals. A product that
    /// lands a hair below a whole last digit (0.9 × 1000 = 899.99…) counts as that digit.
    /// </summary>
    public static double ToRateMoney(double money)
    {
        var c = GetCurrency();
        return CutDecimals(c.ExchangeRate * money, c.KeepPointCount);
    }

    public static double ToRateMoney(float money) => ToRateMoney((double)money);

    public static double ToRateMoney(int money) => ToRateMoney((double)money);

    /// <summary>Local money back in units.</summary>
    public static double UnRateMoney(double money) => money / GetCurrency().ExchangeRate;

    public static double UnRateMoney(float money) => UnRateMoney((double)money);

    public static double UnRateMoney(int money) => UnRateMoney((double)money);

    /// <summary>
    /// <paramref name="money"/> units as local money text: with <paramref name="trim"/> at most the shown decimals
    /// without trailing zeros or grouping, else grouped with exactly the shown decimals, both as the game's language writes numbers.
    /// </summary>
    public static string ToRateMoneyString(double money, bool trim)
    {
        var c = GetCurrency();
        return FormatMoney(c.ExchangeRate * money, c.KeepPointCount, trim);
    }

    public static string ToRateMoneySymbolString(double money, bool trim) => GetSymbol() + ToRateMoneyString(money, trim);

    /// <summary>
    /// The one formatter of local money, used by the static money texts and by the counters' end values alike, so both
    /// always show the same digits: cut to <paramref name="keepCount"/> decimals with the product tolerance, then
    /// formatted as <see cref="ToRateMoneyString"/> says. Never throws; a value that is not finite shows as 0.
    /// </summary>
    public static string FormatMoney(double localMoney, int keepCount, bool trim)
    {
        keepCount = Math.Clamp(keepCount, 0, 10);
        var cut = CutDecimals(localMoney, keepCount);
        if (cut == 0) cut = 0; // no "-0"
        if (trim) return cut.ToString(TrimFormat(keepCount), CultureInfo.CurrentCulture);
        return cut.ToString("N" + keepCount.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
    }

    /// <summary><paramref name="value"/> floored to <paramref name="keepCount"/> decimals with the product tolerance; 0 when not finite.</summary>
    public static double CutDecimals(double value, int keepCount)
    {
        if (!double.IsFinite(value)) return 0;
        var p = Math.Pow(10, Math.Clamp(keepCount, 0, 10));
        var scaled = value * p;
        // Past 2^52 a double has no fraction left to cut.
        if (Math.Abs(scaled) >= 4503599627370496.0) return value;
        return EconomyMath.FloorTol(scaled) / p;
    }

    private static string TrimFormat(int keepCount)
    {
        if (keepCount <= 0) return "0";
        if (!s_trimFormats.TryGetValue(keepCount, out var format))
            s_trimFormats[keepCount] = format = "0." + new string('#', keepCount);
        return format;
    }

    /// <summary>The currencies in the order they are tried; the fallback is not among them.</summary>
    public static Currency[] CreateAll() => new Currency[]
    {
        new CurrencyUSD(), new CurrencyAUD(), new CurrencyBRL(), new CurrencyCAD(), new CurrencyEUR(), new CurrencyGBP(),
        new CurrencyIDR(), new CurrencyINR(), new CurrencyJPY(), new CurrencyMAX(), new CurrencyMYR(), new CurrencyPHP(),
        new CurrencyRUB(), new CurrencyTHB(), new CurrencyVND(),
    };

    /// <summary>
    /// Chooses the currency: the stored country code when there is one, else <paramref name="code"/> (or "US"), which is
    /// then stored for good; the first currency serving it, else the US-dollar fallback.
    /// </summary>
    public static void GenCurrency(string? code)
    {
        var stored = Prefs.GetString(CountryCodeKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            stored = string.IsNullOrEmpty(code) ? "US" : code;
            Prefs.SetString(CountryCodeKey, stored);
            Prefs.Save();
        }

        Currency? chosen = null;
        foreach (var c in CreateAll())
        {
            if (!c.MathCountry(stored)) continue;
            chosen = c;
            break;
        }
        chosen ??= new CurrencyDef();
        chosen.SetCountryCode(stored);
        _mCurrency = chosen;
        EconomyBridge.setAppCurrency(chosen.Symbol, (float)chosen.ExchangeRate, chosen.KeepPointCount);
        if (EconomyBridge.needLog()) Util.LogDebug("Currency", chosen.ToString());
    }

    /// <summary>
    /// One tap of the test switch: the first tap re-applies the current country, later taps step through
    /// <see cref="_list"/>, wrapping at its end. The code is stored and the currency chosen again.
    /// </summary>
    public static void SwitchCurrency()
    {
        if (_index == -1)
        {
            _index = 0;
            var current = GetCountryCode();
            for (var i = 0; i < _list.Count; i++)
            {
                if (!Util.EqualsIgnoreCase(_list[i], current)) continue;
                _index = i;
                break;
            }
        }
        if (_index >= _list.Count) _index = 0;
        var code = _list[_index];
        _index++;
        Prefs.SetString(CountryCodeKey, code);
        Prefs.Save();
        GenCurrency(code);
    }

    /// <summary>Forgets the chosen currency and the switch position (a fresh world for tests).</summary>
    public static void ResetForTests()
    {
        _mCurrency = null;
        _index = -1;
        _currencyTestBtn = null;
        _currencyTestBtnText = null;
    }
}
