/*
 * Plays six simulated runs, versions 1 to 3 with both strategies, and prints the results as
 * Markdown tables and lists. All runs finish before the first table is printed, and every later
 * section reads the same results list in the same order. With a positive --redeem count it prints
 * only the redeem report instead.
 */
using System.Globalization;
using CropSlide.EconomySim;

// Runs one simulated player per numerical version and reward strategy, and prints what docs/economy.md quotes.
var levels = 1000;
var seed = 1;
var redeemLevels = 0;
// Stops one short of the end because each flag reads the argument after it; a flag in last place
// is ignored, as are unknown arguments.
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--redeem") redeemLevels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--levels") levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

if (redeemLevels > 0)
{
    RedeemReport.Print(redeemLevels, seed);
    return;
}

int[] checkpoints = { 50, 100, 250, 500, 1000 };
// Drops checkpoints the run never reaches, so the headings match the recorded balances: 300 levels
// keep 50, 100 and 250.
checkpoints = checkpoints.Where(c => c <= levels).ToArray();
// Runs go one after another because each resets and uses the same static game world. They share
// one seed.
var results = new List<RunResult>();
foreach (var version in new[] { 1, 2, 3 })
foreach (var strategy in new[] { Strategy.Plain, Strategy.Doubled })
    results.Add(new PlayerRun(version, strategy, seed).Run(levels, checkpoints));

static string Lv(int level) => level < 0 ? "never" : level.ToString(CultureInfo.InvariantCulture);

Console.WriteLine($"Economy simulation: {levels} levels cleared (normal and reward levels counted alike), seed {seed}");
Console.WriteLine();
Console.WriteLine("| version | rewards | first diamond item (units) at level | first gold item (units) at level | first redemption | gold/level 1-50 | gold/level last 50 | diamonds/level 1-50 | diamonds/level last 50 |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
foreach (var r in results)
{
    var early = r.perLevel.Take(50).ToArray();
    // With 1000 levels this skips 950. Below 100 levels the two windows overlap, and at 50 or
    // fewer both cover the whole run.
    var late = r.perLevel.Skip(Math.Max(0, r.perLevel.Count - 50)).ToArray();
    Console.WriteLine($"| {r.version} | {r.strategy} | {r.firstDiamondItem}: {Lv(r.firstDiamondItemLevel)} | {r.firstGoldItem}: {Lv(r.firstGoldItemLevel)} | {Lv(r.FirstRedemptionLevel)} | " +
                      $"{PlayerRun.Fmt(early.Average(p => p.gold))} | {PlayerRun.Fmt(late.Average(p => p.gold))} | " +
                      $"{PlayerRun.Fmt(early.Average(p => p.diamond))} | {PlayerRun.Fmt(late.Average(p => p.diamond))} |");
}
Console.WriteLine();
Console.WriteLine("Balances (gold / diamonds) after N levels:");
Console.WriteLine();
Console.WriteLine("| version | rewards | " + string.Join(" | ", checkpoints.Select(c => "after " + c)) + " |");
Console.WriteLine("|---|---|" + string.Concat(checkpoints.Select(_ => "---|")));
// The checkpoints dictionary is sorted by level, so its values line up with the ascending column
// headings.
foreach (var r in results)
    Console.WriteLine($"| {r.version} | {r.strategy} | " +
                      string.Join(" | ", r.checkpoints.Values.Select(b => PlayerRun.Fmt(b.gold) + " / " + PlayerRun.Fmt(b.diamond))) + " |");
Console.WriteLine();
Console.WriteLine("Level at which each item is first affordable without spending (gold items G, diamond items D):");
Console.WriteLine();
foreach (var r in results)
    Console.WriteLine($"- {r.version} {r.strategy}: " +
                      string.Join(", ", r.items.Select(it => (it.kind == CropSlide.Economy.Reward.RewardItemType.Gold ? "G" : "D") + it.cost + " " + Lv(it.level))));
RewardScreenPlay.PrintTable(results, levels);
Console.WriteLine();
Console.WriteLine($"Task item: reached level {results[0].taskTargetLevel} (not counted as a redemption above).");
