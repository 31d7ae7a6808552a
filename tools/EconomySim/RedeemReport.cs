/*
 * Plays 18 redeeming players in turn (3 numerical versions x 3 redeem versions x 2 strategies),
 * then prints one table row for each, followed by the prices. All runs finish before the first
 * line is printed, since the table's headings come from the first result.
 */
using System.Globalization;

namespace CropSlide.EconomySim;

/// <summary>Runs the redeeming players (every numerical version, every redeem version, both reward strategies) and prints their tables.</summary>
public static class RedeemReport
{
    /// <summary>
    /// Needs at least one level: RedeemRun fills its item list after the first cleared level, and
    /// AllItemsLevel throws on an empty list.
    /// </summary>
    public static void Print(int levels, int seed)
    {
        var results = new List<RedeemResult>();
        foreach (var version in new[] { 1, 2, 3 })
        foreach (var redeemVersion in new[] { 1, 2, 3 })
        foreach (var strategy in new[] { Strategy.Plain, Strategy.Doubled })
            results.Add(new RedeemRun(version, redeemVersion, strategy, seed).Run(levels));

        Console.WriteLine();
        Console.WriteLine($"Redeeming players: up to {levels} levels, seed {seed}; each item redeemed once, each kind in rising price as soon as affordable.");
        Console.WriteLine();
        // The headings carry the prices of version 1. Other rows fill the columns by position, in
        // the order RedeemRun lists items (kind, then price).
        var first = results[0];
        Console.WriteLine("| version | redeem | rewards | " + string.Join(" | ", first.items.Select(i => Label(i.kind, i.cost))) +
                          " | all items by | skins redeemed | first skin | daily gifts (diamonds / gold) |");
        Console.WriteLine("|---|---|---|" + string.Concat(first.items.Select(_ => "---|")) + "---|---|---|---|");
        foreach (var r in results)
        {
            // Only V3 runs claim daily gifts. Three gifts of 0.5 diamonds would show as "3: 1.5 /
            // 0".
            var gifts = r.redeemVersion == 3
                ? $"{r.dailyGifts}: {r.dailyDiamonds.ToString("0.##", CultureInfo.InvariantCulture)} / {r.dailyGold.ToString("#,0", CultureInfo.InvariantCulture)}"
                : "-";
            Console.WriteLine($"| {r.version} | V{r.redeemVersion} | {r.strategy} | " + string.Join(" | ", r.items.Select(i => RedeemRun.Lv(i.level))) +
                              $" | {RedeemRun.Lv(r.AllItemsLevel)} | {r.skinsRedeemed} | {RedeemRun.Lv(r.firstSkinLevel)} | {gifts} |");
        }
        Console.WriteLine();
        Console.WriteLine("Prices per version (gold G, diamonds D, task level T):");
        // Keeps one run per numerical version, three of the 18, so the prices listed are those
        // seen under redeem version 1.
        foreach (var v in results.Where(r => r.redeemVersion == 1 && r.strategy == Strategy.Plain))
            Console.WriteLine($"- {v.version}: " + string.Join(", ", v.items.Select(i => Label(i.kind, i.cost))));
    }

    /// <summary>
    /// Gold at 12000 becomes "G12,000"; any kind other than gold or diamond gets a T.
    /// </summary>
    private static string Label(CropSlide.Redeem.GameOutType kind, long cost) =>
        kind switch
        {
            CropSlide.Redeem.GameOutType.Gold => "G",
            CropSlide.Redeem.GameOutType.Diamond => "D",
            _ => "T",
        } + cost.ToString("#,0", CultureInfo.InvariantCulture);
}
