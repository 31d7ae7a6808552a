/*
 * Defines a fixed set of payment apps as static instances and makes them available by field, by
 * name and in ordered groups. No registration step exists: the first read of the name map uses
 * reflection to collect the public static fields of the app type, then caches the result for later
 * lookups. An app is therefore found by name only if it is declared as such a field. The group
 * arrays refer to those same instances, so building them first runs the app type's initialisers,
 * and reference comparison works between groups and lookups.
 */
using System.Reflection;

namespace CropSlide.Economy;

/// <summary>A payment app the player can cash out to: its name and the kind of account entered for it.</summary>
public sealed class PayApp
{
    /// <summary>
    /// Callers compile these values in, so changing a number means rebuilding every assembly that
    /// uses it. The number is also the second part of the ToString text.
    /// </summary>
    public const int TEL = 1;
    public const int EMAIL = 2;
    public const int ACCOUNT = 3;
    public const int CARD_NUMBER = 4;
    public const int CRYPTO_ACCOUNT = 5;
    public const int PIX_ACCOUNT = 6;

    // Phone-number accounts.
    public static readonly PayApp PhoneWallet = new("PhoneWallet", TEL);
    public static readonly PayApp OrbitWallet = new("OrbitWallet", TEL);
    public static readonly PayApp PesoWallet = new("PesoWallet", TEL);
    public static readonly PayApp IslandPay = new("IslandPay", TEL);
    public static readonly PayApp RidePay = new("RidePay", TEL);
    public static readonly PayApp CoinPocket = new("CoinPocket", TEL);
    public static readonly PayApp EasyTransfer = new("EasyTransfer", TEL);
    public static readonly PayApp TuneCash = new("TuneCash", TEL);
    public static readonly PayApp NorthMoney = new("NorthMoney", TEL);
    public static readonly PayApp MobileCarriersBalance = new("MobileCarriersBalance", TEL);

    // E-mail and instant-transfer keys.
    public static readonly PayApp MailBank = new("MailBank", EMAIL);
    /// <summary>
    /// The kind here is PIX_ACCOUNT, not EMAIL as for MailBank, so InputType is 6 and the text form
    /// is "InstantKey,6".
    /// </summary>
    public static readonly PayApp InstantKey = new("InstantKey", PIX_ACCOUNT);

    // Account names.
    public static readonly PayApp ChatPay = new("ChatPay", ACCOUNT);
    public static readonly PayApp CashTag = new("CashTag", ACCOUNT);
    public static readonly PayApp RupeeTap = new("RupeeTap", ACCOUNT);
    public static readonly PayApp WebWallet = new("WebWallet", ACCOUNT);
    public static readonly PayApp CryptoVault = new("CryptoVault", ACCOUNT);
    public static readonly PayApp BancoCentro = new("BancoCentro", ACCOUNT);
    public static readonly PayApp NovaConta = new("NovaConta", ACCOUNT);
    public static readonly PayApp ThreadPay = new("ThreadPay", ACCOUNT);
    public static readonly PayApp LotusPay = new("LotusPay", ACCOUNT);
    public static readonly PayApp SaveBank = new("SaveBank", ACCOUNT);
    public static readonly PayApp QuickPrompt = new("QuickPrompt", ACCOUNT);
    public static readonly PayApp TrueCoin = new("TrueCoin", ACCOUNT);
    public static readonly PayApp SkyPay = new("SkyPay", ACCOUNT);
    public static readonly PayApp BuyNowPay = new("BuyNowPay", ACCOUNT);
    /// <summary>
    /// The small first letter counts in lookups: "goWallet" finds this app and "GoWallet" gives
    /// null.
    /// </summary>
    public static readonly PayApp goWallet = new("goWallet", ACCOUNT);
    public static readonly PayApp XLCash = new("XLCash", ACCOUNT);
    public static readonly PayApp smartpulsa = new("smartpulsa", ACCOUNT);
    public static readonly PayApp MarketPay = new("MarketPay", ACCOUNT);
    public static readonly PayApp CornerMart = new("CornerMart", ACCOUNT);
    public static readonly PayApp CreditLater = new("CreditLater", ACCOUNT);
    public static readonly PayApp MekongBank = new("MekongBank", ACCOUNT);
    public static readonly PayApp PinkWallet = new("PinkWallet", ACCOUNT);
    public static readonly PayApp ATMTransfer = new("ATMTransfer", ACCOUNT);
    public static readonly PayApp BitTokens = new("BitTokens", ACCOUNT);
    public static readonly PayApp PagSafe = new("PagSafe", ACCOUNT);
    public static readonly PayApp GiftCard = new("GiftCard", ACCOUNT);
    public static readonly PayApp CobaltPay = new("CobaltPay", ACCOUNT);
    public static readonly PayApp BankSlip = new("BankSlip", ACCOUNT);
    public static readonly PayApp PocketWallet = new("PocketWallet", ACCOUNT);
    public static readonly PayApp PhoenixPay = new("PhoenixPay", ACCOUNT);
    public static readonly PayApp PayNine = new("PayNine", ACCOUNT);
    public static readonly PayApp RupeeWallet = new("RupeeWallet", ACCOUNT);
    public static readonly PayApp TopUpPay = new("TopUpPay", ACCOUNT);
    public static readonly PayApp RiverPay = new("RiverPay", ACCOUNT);

    /// <summary>
    /// Filled by the first read of PayAppMap and null before that. Being private, it is also left
    /// out of the field scan that builds the map.
    /// </summary>
    private static Dictionary<string, PayApp>? _payAppMap;

    /// <summary>The app's name; also the name of its static instance and of its logo and icon entries.</summary>
    public readonly string Name;

    /// <summary>The kind of account the player enters (<see cref="TEL"/> … <see cref="PIX_ACCOUNT"/>; 5 is a crypto-wallet account).</summary>
    public readonly int InputType;

    /// <summary>
    /// Stores the two values and registers nothing, so an instance made here reaches the map only
    /// through a public static field. The name is passed separately from the field's identifier,
    /// and the two must be kept equal by hand.
    /// </summary>
    private PayApp(string name, int inputType)
    {
        Name = name;
        InputType = inputType;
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
            // Reflection runs for the first read only; later reads return the same dictionary
            // object.
            if (_payAppMap != null) return _payAppMap;
            // Room for 64 entries covers the 46 apps declared above without a resize. Keys use the
            // default string comparer, so letter case matters.
            var map = new Dictionary<string, PayApp>(64);
            // The flags also return the int constants, which count as public static fields; the
            // FieldType test removes them before their values are read. GetValue takes null
            // because a static field has no owner object. The key is the app's Name, not the
            // field's identifier, and a repeated Name would replace the earlier entry without an
            // error. Reflection promises no field order, so nothing should rely on the order of
            // the map.
            foreach (var member in typeof(PayApp).GetFields(BindingFlags.Public | BindingFlags.Static))
                if (member.FieldType == typeof(PayApp) && member.GetValue(null) is PayApp app)
                    map[app.Name] = app;
            // Assigned after the scan is complete, so a failure part-way leaves the cache null and
            // the next read scans again.
            return _payAppMap = map;
        }
    }

    /// <summary>The pay app named <paramref name="name"/>; null when unknown.</summary>
    public static PayApp? NameToPayApp(string? name) =>
        name != null && PayAppMap.TryGetValue(name, out var app) ? app : null;

    /// <summary>
    /// Joins name and kind with a bare comma: PhoneWallet gives "PhoneWallet,1" and MailBank gives
    /// "MailBank,2".
    /// </summary>
    public override string ToString() => Name + "," + InputType;
}

/// <summary>The pay-app groups of the country groups, ten apps each in display order.</summary>
public static class PayAppSort
{
    /// <summary>
    /// Position decides the display order. The elements stay writable although the field is
    /// readonly, so code that wants to sort or filter should work on a copy, or it alters the group
    /// for all users.
    /// </summary>
    public static readonly PayApp[] SortA =
    {
        PayApp.WebWallet, PayApp.CashTag, PayApp.RupeeWallet, PayApp.RupeeTap, PayApp.CryptoVault, PayApp.BancoCentro,
        PayApp.NovaConta, PayApp.ThreadPay, PayApp.LotusPay, PayApp.SaveBank,
    };

    /// <summary>
    /// Every app here takes an account name (InputType 3).
    /// </summary>
    public static readonly PayApp[] SortB =
    {
        PayApp.QuickPrompt, PayApp.WebWallet, PayApp.TrueCoin, PayApp.ThreadPay, PayApp.SkyPay, PayApp.MekongBank,
        PayApp.LotusPay, PayApp.BuyNowPay, PayApp.PinkWallet, PayApp.ChatPay,
    };

    /// <summary>
    /// OrbitWallet in third place is the only phone-number app; the rest take an account name.
    /// </summary>
    public static readonly PayApp[] SortC =
    {
        PayApp.WebWallet, PayApp.goWallet, PayApp.OrbitWallet, PayApp.ATMTransfer, PayApp.XLCash, PayApp.smartpulsa,
        PayApp.MarketPay, PayApp.CornerMart, PayApp.TrueCoin, PayApp.CreditLater,
    };

    /// <summary>
    /// Has the same members as SortE and differs only in order, so adding or replacing an app in
    /// both means two edits.
    /// </summary>
    public static readonly PayApp[] SortD =
    {
        PayApp.NovaConta, PayApp.ChatPay, PayApp.BancoCentro, PayApp.WebWallet, PayApp.ThreadPay, PayApp.CryptoVault,
        PayApp.LotusPay, PayApp.SaveBank, PayApp.RupeeTap, PayApp.CashTag,
    };

    public static readonly PayApp[] SortE =
    {
        PayApp.SaveBank, PayApp.WebWallet, PayApp.ChatPay, PayApp.LotusPay, PayApp.BancoCentro, PayApp.CryptoVault,
        PayApp.ThreadPay, PayApp.CashTag, PayApp.NovaConta, PayApp.RupeeTap,
    };

    /// <summary>
    /// Starts with the phone-number apps OrbitWallet and PhoneWallet, followed by eight
    /// account-name apps.
    /// </summary>
    public static readonly PayApp[] SortIDR =
    {
        PayApp.OrbitWallet, PayApp.PhoneWallet, PayApp.WebWallet, PayApp.goWallet, PayApp.PocketWallet, PayApp.RiverPay,
        PayApp.PayNine, PayApp.smartpulsa, PayApp.LotusPay, PayApp.CryptoVault,
    };

    /// <summary>
    /// RidePay, PesoWallet and IslandPay, at places one, two and five, take a phone number while
    /// the others take an account name, so the input kind has to come from the chosen app.
    /// </summary>
    public static readonly PayApp[] SortPHP =
    {
        PayApp.RidePay, PayApp.PesoWallet, PayApp.WebWallet, PayApp.LotusPay, PayApp.IslandPay, PayApp.PhoenixPay,
        PayApp.ATMTransfer, PayApp.XLCash, PayApp.smartpulsa, PayApp.MarketPay,
    };

    /// <summary>
    /// Ends with the same four apps in the same order as SortPHP, held in a separate array, so a
    /// change there does not reach this one.
    /// </summary>
    public static readonly PayApp[] SortTHB =
    {
        PayApp.WebWallet, PayApp.LotusPay, PayApp.TrueCoin, PayApp.BuyNowPay, PayApp.ThreadPay, PayApp.CobaltPay,
        PayApp.ATMTransfer, PayApp.XLCash, PayApp.smartpulsa, PayApp.MarketPay,
    };

    /// <summary>
    /// The last six apps also appear in SortA, in another order; the two arrays share the
    /// instances, not the ordering.
    /// </summary>
    public static readonly PayApp[] SortBRL =
    {
        PayApp.NovaConta, PayApp.BankSlip, PayApp.PagSafe, PayApp.TopUpPay, PayApp.WebWallet, PayApp.ThreadPay,
        PayApp.LotusPay, PayApp.CryptoVault, PayApp.RupeeTap, PayApp.CashTag,
    };
}
