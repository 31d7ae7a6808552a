/*
 * Keeps a closed set of payment apps as static instances and offers them by field, by name and in
 * ready-made ordered groups. While the type initialises, each constructor call puts its instance
 * into one shared list. The first read of the name map copies that list into a dictionary, which
 * later lookups reuse, so a new app needs only its own static field to be found by name. The group
 * arrays hold references to the same instances, so an app taken from a group and one looked up by
 * name can be compared by reference.
 */
namespace CropSlide.Economy.Currencies;

/// <summary>A payment app the player can cash out to: its name and the kind of account entered for it.</summary>
public sealed class PayApp
{
    /// <summary>
    /// These are compile-time constants, so their values are copied into the code that uses them:
    /// after renumbering, every assembly that refers to them has to be rebuilt. The number also
    /// shows up in the ToString text.
    /// </summary>
    public const int TEL = 1;
    public const int EMAIL = 2;
    public const int ACCOUNT = 3;
    public const int CARD_NUMBER = 4;
    public const int COINBASE_ACCOUNT = 5;
    public const int PIX_ACCOUNT = 6;

    // Every instance in declaration order; first, so it exists when the instances below are made.
    private static readonly List<PayApp> s_all = new(64);

    // Phone-number accounts.
    public static readonly PayApp DANA = new("DANA", TEL);
    public static readonly PayApp OVO = new("OVO", TEL);
    public static readonly PayApp GCASH = new("GCASH", TEL);
    public static readonly PayApp PAYMAYA = new("PAYMAYA", TEL);
    public static readonly PayApp GRABPAY = new("GRABPAY", TEL);
    public static readonly PayApp COINS = new("COINS", TEL);
    public static readonly PayApp Easypaisa = new("Easypaisa", TEL);
    public static readonly PayApp Jazzcash = new("Jazzcash", TEL);
    public static readonly PayApp YooMoney = new("YooMoney", TEL);
    public static readonly PayApp MobileCarriersBalance = new("MobileCarriersBalance", TEL);

    // E-mail and instant-transfer keys.
    public static readonly PayApp PAGBANK = new("PAGBANK", EMAIL);
    /// <summary>
    /// Takes PIX_ACCOUNT rather than the EMAIL kind of its neighbour, so its InputType is 6 and its
    /// text is "PIX,6".
    /// </summary>
    public static readonly PayApp PIX = new("PIX", PIX_ACCOUNT);

    // Account names.
    public static readonly PayApp Messenger = new("Messenger", ACCOUNT);
    public static readonly PayApp CashApp = new("CashApp", ACCOUNT);
    public static readonly PayApp Tez = new("Tez", ACCOUNT);
    public static readonly PayApp PayPal = new("PayPal", ACCOUNT);
    public static readonly PayApp Coinbase = new("Coinbase", ACCOUNT);
    public static readonly PayApp BancoInter = new("BancoInter", ACCOUNT);
    public static readonly PayApp Nubank = new("Nubank", ACCOUNT);
    public static readonly PayApp LinePay = new("LinePay", ACCOUNT);
    public static readonly PayApp Alipay = new("Alipay", ACCOUNT);
    public static readonly PayApp Sberbank = new("Sberbank", ACCOUNT);
    public static readonly PayApp PromptPay = new("PromptPay", ACCOUNT);
    public static readonly PayApp TrueMoney = new("TrueMoney", ACCOUNT);
    public static readonly PayApp AirPay = new("AirPay", ACCOUNT);
    public static readonly PayApp Paysbuy = new("Paysbuy", ACCOUNT);
    /// <summary>
    /// The lower-case spelling is part of the key: looking up "gopay" finds this app, while "GoPay"
    /// gives null.
    /// </summary>
    public static readonly PayApp gopay = new("gopay", ACCOUNT);
    public static readonly PayApp XLTunai = new("XLTunai", ACCOUNT);
    public static readonly PayApp smartfren = new("smartfren", ACCOUNT);
    public static readonly PayApp Shopeepay = new("Shopeepay", ACCOUNT);
    public static readonly PayApp AIfamart = new("AIfamart", ACCOUNT);
    public static readonly PayApp Kredivo = new("Kredivo", ACCOUNT);
    public static readonly PayApp MBBank = new("MBBank", ACCOUNT);
    public static readonly PayApp MoMo = new("MoMo", ACCOUNT);
    public static readonly PayApp ATMBCA = new("ATMBCA", ACCOUNT);
    public static readonly PayApp BitCoins = new("BitCoins", ACCOUNT);
    public static readonly PayApp PagSeguro = new("PagSeguro", ACCOUNT);
    public static readonly PayApp Amazon = new("Amazon", ACCOUNT);
    public static readonly PayApp BluePay = new("BluePay", ACCOUNT);
    public static readonly PayApp Boleto = new("Boleto", ACCOUNT);
    public static readonly PayApp DOKUWallet = new("DOKUWallet", ACCOUNT);
    public static readonly PayApp DragonPay = new("DragonPay", ACCOUNT);
    public static readonly PayApp iPay88 = new("iPay88", ACCOUNT);
    public static readonly PayApp Paytm = new("Paytm", ACCOUNT);
    public static readonly PayApp RecargaPay = new("RecargaPay", ACCOUNT);
    public static readonly PayApp WaliPay = new("WaliPay", ACCOUNT);

    /// <summary>
    /// Null until PayAppMap is first read. It has no initialiser, so its place among the static
    /// fields does not matter, unlike that of the instance list.
    /// </summary>
    private static Dictionary<string, PayApp>? _payAppMap;

    /// <summary>The app's name; also the name of its static instance and of its logo and icon entries.</summary>
    public readonly string Name;

    /// <summary>The kind of account the player enters (<see cref="TEL"/> … <see cref="PIX_ACCOUNT"/>).</summary>
    public readonly int InputType;

    /// <summary>
    /// Private, so instances come only from this class, which lets the list filled here stand for
    /// the whole set.
    /// </summary>
    private PayApp(string name, int inputType)
    {
        Name = name;
        InputType = inputType;
        // Static initialisers run in textual order. Were the list declared below an instance, it
        // would still be null here and the type would fail to initialise.
        s_all.Add(this);
    }

    /// <summary>The logo entry of the app in the redeem UI package.</summary>
    public string logoUrl => GetLogoUrl(Name);

    /// <summary>The icon entry of the app in the redeem UI package.</summary>
    public string iconUrl => GetIconUrl(Name);

    public static string GetLogoUrl(string name) => "ui://SRedeem/logo_" + name;

    public static string GetIconUrl(string name) => "ui://SRedeem/icon_" + name;

    /// <summary>Every pay app by name, built on first use from the static instances.</summary>
    public static IReadOnlyDictionary<string, PayApp> PayAppMap
    {
        get
        {
            if (_payAppMap != null) return _payAppMap;
            // The capacity of 64 holds the 46 apps declared above without growing. The default
            // comparer is used, so keys match by exact, case-sensitive text.
            var map = new Dictionary<string, PayApp>(64);
            // The indexer overwrites instead of throwing, so if two apps shared a name, the one
            // declared later would win.
            foreach (var app in s_all) map[app.Name] = app;
            // The field is set only once the map is filled, so an exception in the loop leaves no
            // partial map cached and the next read starts again.
            return _payAppMap = map;
        }
    }

    /// <summary>The pay app named <paramref name="name"/>; null when unknown.</summary>
    public static PayApp? NameToPayApp(string? name) =>
        name != null && PayAppMap.TryGetValue(name, out var app) ? app : null;

    /// <summary>
    /// Name and kind number without a space, such as "DANA,1" or "PayPal,3".
    /// </summary>
    public override string ToString() => Name + "," + InputType;
}

/// <summary>The pay-app groups of the country groups, ten apps each in display order.</summary>
public static class PayAppSort
{
    /// <summary>
    /// Array order is display order. The readonly keyword fixes the reference only: sorting or
    /// assigning elements in place would change the group for every user of it, so copy it first.
    /// </summary>
    public static readonly PayApp[] SortA =
    {
        PayApp.PayPal, PayApp.CashApp, PayApp.Paytm, PayApp.Tez, PayApp.Coinbase, PayApp.BancoInter,
        PayApp.Nubank, PayApp.LinePay, PayApp.Alipay, PayApp.Sberbank,
    };

    public static readonly PayApp[] SortB =
    {
        PayApp.PromptPay, PayApp.PayPal, PayApp.TrueMoney, PayApp.LinePay, PayApp.AirPay, PayApp.MBBank,
        PayApp.Alipay, PayApp.Paysbuy, PayApp.MoMo, PayApp.Messenger,
    };

    /// <summary>
    /// OVO, in third place, is the one phone-number app here; the other nine take an account name.
    /// </summary>
    public static readonly PayApp[] SortC =
    {
        PayApp.PayPal, PayApp.gopay, PayApp.OVO, PayApp.ATMBCA, PayApp.XLTunai, PayApp.smartfren,
        PayApp.Shopeepay, PayApp.AIfamart, PayApp.TrueMoney, PayApp.Kredivo,
    };

    /// <summary>
    /// Holds the same ten apps as SortE in a different order, so a change of membership in one does
    /// not carry over to the other.
    /// </summary>
    public static readonly PayApp[] SortD =
    {
        PayApp.Nubank, PayApp.Messenger, PayApp.BancoInter, PayApp.PayPal, PayApp.LinePay, PayApp.Coinbase,
        PayApp.Alipay, PayApp.Sberbank, PayApp.Tez, PayApp.CashApp,
    };

    public static readonly PayApp[] SortE =
    {
        PayApp.Sberbank, PayApp.PayPal, PayApp.Messenger, PayApp.Alipay, PayApp.BancoInter, PayApp.Coinbase,
        PayApp.LinePay, PayApp.CashApp, PayApp.Nubank, PayApp.Tez,
    };

    /// <summary>
    /// The two phone-number apps, OVO and DANA, come first; the other eight take an account name.
    /// </summary>
    public static readonly PayApp[] SortIDR =
    {
        PayApp.OVO, PayApp.DANA, PayApp.PayPal, PayApp.gopay, PayApp.DOKUWallet, PayApp.WaliPay,
        PayApp.iPay88, PayApp.smartfren, PayApp.Alipay, PayApp.Coinbase,
    };

    /// <summary>
    /// Mixes input kinds: places one, two and five are phone-number apps, so the kind must be read
    /// from each entry and not assumed for the group.
    /// </summary>
    public static readonly PayApp[] SortPHP =
    {
        PayApp.GRABPAY, PayApp.GCASH, PayApp.PayPal, PayApp.Alipay, PayApp.PAYMAYA, PayApp.DragonPay,
        PayApp.ATMBCA, PayApp.XLTunai, PayApp.smartfren, PayApp.Shopeepay,
    };

    /// <summary>
    /// The last four entries repeat the last four of SortPHP in the same order, but the arrays are
    /// separate and have to be edited separately.
    /// </summary>
    public static readonly PayApp[] SortTHB =
    {
        PayApp.PayPal, PayApp.Alipay, PayApp.TrueMoney, PayApp.Paysbuy, PayApp.LinePay, PayApp.BluePay,
        PayApp.ATMBCA, PayApp.XLTunai, PayApp.smartfren, PayApp.Shopeepay,
    };

    /// <summary>
    /// All ten entries have InputType ACCOUNT.
    /// </summary>
    public static readonly PayApp[] SortBRL =
    {
        PayApp.Nubank, PayApp.Boleto, PayApp.PagSeguro, PayApp.RecargaPay, PayApp.PayPal, PayApp.LinePay,
        PayApp.Alipay, PayApp.Coinbase, PayApp.Tez, PayApp.CashApp,
    };
}
