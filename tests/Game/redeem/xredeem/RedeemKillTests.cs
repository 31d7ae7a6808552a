using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.RedeemChild;
using CropSlide.Startup;
using Xunit.Abstractions;

namespace CropSlide.Tests.Cashout;

/// <summary>
/// Kills a child that redeems gold and skin items one after the other, at random moments, and checks after each
/// kill that the reopened store holds every order the child reported and exactly the gold and chips those orders
/// paid for: an order is never kept without its spend, nor a spend without its order.
/// </summary>
[Collection("World")]
public sealed class RedeemKillTests(ITestOutputHelper output)
{
    private const int Kills = 25;

    [Fact]
    public void A_kill_at_any_moment_loses_neither_an_order_nor_a_balance()
    {
        var child = typeof(RedeemKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RedeemChildDll").Value!;
        Assert.True(File.Exists(child), $"child program not built: {child}");
        var dir = Directory.CreateTempSubdirectory("crop-slide-redeem-kill-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        var reported = 0;
        var killedMidRun = 0;
        try
        {
            for (var run = 0; run < Kills; run++)
            {
                var lines = new BlockingCollection<string>();
                using (var process = StartChild(child, file, lines))
                {
                    try
                    {
                        Assert.True(lines.TryTake(out var opened, TimeSpan.FromSeconds(30)), "child did not start");
                        Assert.StartsWith("open ", opened, StringComparison.Ordinal);
                        // What the child found at start: every order reported before, and any it stored unreported.
                        var found = int.Parse(opened!["open ".Length..], CultureInfo.InvariantCulture);
                        Assert.InRange(found, reported, reported + 1);
                        reported = found;
                        // Every other run waits for a first redemption, so a loaded machine still kills mid-run;
                        // the others may die before one, right after the open.
                        if (run % 2 == 0)
                            Assert.True(SpinWait.SpinUntil(() => lines.Count > 0, TimeSpan.FromSeconds(20)), "child redeemed nothing");
                        Thread.Sleep(random.Next(0, 60));
                        if (process.HasExited) Assert.Fail("child ended by itself: " + process.StandardError.ReadToEnd());
                    }
                    finally
                    {
                        process.Kill();
                        process.WaitForExit();
                    }
                }
                var counts = lines.ToArray().Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
                if (counts.Count > 0)
                {
                    reported = counts[^1];
                    killedMidRun++;
                }
                Check(file, reported, run);
            }
            Assert.True(killedMidRun > Kills / 2, $"only {killedMidRun} of {Kills} kills came after a redemption");
        }
        finally
        {
            GameWorld.ResetForTests();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Check(string file, int reported, int run)
    {
        var host = KillWorld.Start(file);
        try
        {
            var orders = XRedeemPresenter.Instance.GetOrders();
            var gold = orders.Count(o => o.collectType == (int)GameOutType.Gold);
            var skins = orders.Count(o => o.collectType == (int)GameOutType.Skin);
            // The kill can land after a store was written and before the child printed it: one order ahead at most.
            Assert.InRange(orders.Count, reported, reported + 1);
            Assert.Equal(orders.Count, orders.Select(o => o.orderKey).Distinct().Count());
            Assert.True(KillWorld.GoldGrant - gold * KillWorld.GoldCost == RewardPresenter.Instance.goldAtom,
                $"run {run}: {gold} gold orders but a balance of {RewardPresenter.Instance.goldAtom}");
            Assert.Equal(gold * KillWorld.GoldCost, RewardPresenter.Instance.GetHistoryRedeemCostAtomCount(RewardItemType.Gold));
            Assert.True(KillWorld.ChipGrant - skins * KillWorld.ChipCost == SkinChipPresenter.Instance.GetCurRewardChipData(KillWorld.Game, KillWorld.Skin).curCount,
                $"run {run}: {skins} skin orders but {SkinChipPresenter.Instance.GetCurRewardChipData(KillWorld.Game, KillWorld.Skin).curCount} chips");
        }
        finally
        {
            host.Shutdown();
            GameWorld.ResetForTests();
        }
    }

    private static Process StartChild(string child, string storeFile, BlockingCollection<string> lines)
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var self = Environment.ProcessPath;
        var dotnet = !string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk) ? fromSdk
            : self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(storeFile);
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) lines.CompleteAdding();
            else if (!e.Data.StartsWith("open ", StringComparison.Ordinal) || lines.Count == 0) lines.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        return process;
    }
}
