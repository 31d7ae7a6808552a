using System.Globalization;
using CropSlide.Economy;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;

namespace CropSlide.RedeemChild;

/// <summary>
/// Redeems forever so that a test can kill it at random moments: prints "open n" with the orders found at start,
/// then after each redemption (gold and skin in turn) the number of orders stored.
/// Usage: CropSlide.RedeemChild &lt;store file&gt;
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: CropSlide.RedeemChild <store file>");
            return 2;
        }
        KillWorld.Start(args[0]);
        var redeem = XRedeemPresenter.Instance;
        Console.WriteLine("open " + redeem.GetOrders().Count.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        for (var i = 0; ; i++)
        {
            // Several redemptions share a second, as fast taps would.
            SPlayer.curTime = KillWorld.Now + i / 3;
            var r = i % 2 == 0
                ? redeem.DoRedeem(KillWorld.GoldItem, KillWorld.Game, KillWorld.Account)
                : redeem.DoSkinRedeem(KillWorld.Game, KillWorld.Skin, KillWorld.Account);
            if (r != ResultCode.Ok)
            {
                Console.Error.WriteLine("redemption refused: " + r);
                return 1;
            }
            Console.WriteLine(redeem.GetOrders().Count.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
