using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CropSlide.Engine.Storage;
using CropSlide.StoreChild;
using Xunit.Abstractions;

namespace CropSlide.Tests.Storage;

// Runs beside the other collections: it shares none of the engine's process-wide state (its store is a file of its
// own, written by a child process), and what it checks holds whatever the timing of the kills.
[CollectionDefinition("PrefsStore crash")]
public class PrefsStoreCrashCollection
{
}

/// <summary>
/// Kills a child that keeps rewriting a store with SIGKILL at random moments and checks, after each kill,
/// that the store reopens whole at a generation no older than the last completed flush.
/// </summary>
[Collection("PrefsStore crash")]
public class PrefsStoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 120;

    [Fact]
    public void A_store_killed_at_any_moment_reopens_whole_and_never_older_than_a_completed_flush()
    {
        var child = ChildDll();
        Assert.True(File.Exists(child), $"child program not built: {child}");
        using var fx = new StoreFixture();
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);

        var lastFlushed = 0;
        var killsAfterAFlush = 0;
        var killsBeforeAFlush = 0;
        for (var run = 0; run < Kills; run++)
        {
            var lines = new BlockingCollection<string>();
            using var process = Start(child, fx.File, lines);
            try
            {
                Assert.True(lines.TryTake(out var opened, TimeSpan.FromSeconds(20)), "child did not open the store");
                Assert.Equal($"open {lastFlushed}", opened);
                Thread.Sleep(random.Next(0, 80));
                if (process.HasExited) Assert.Fail("child ended by itself: " + process.StandardError.ReadToEnd());
            }
            finally
            {
                process.Kill();
                process.WaitForExit();
            }
            // The streams are read to their end once WaitForExit returns.
            var reported = lines.ToArray().Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
            if (reported.Count > 0)
            {
                killsAfterAFlush++;
                lastFlushed = reported[^1];
            }
            else
            {
                killsBeforeAFlush++;
            }

            var store = fx.Open();
            var generation = store.GetInt("generation");
            Assert.True(generation >= lastFlushed, $"run {run}: reopened generation {generation}, but {lastFlushed} was flushed");
            // The kill can land after the rename of a flush and before the child printed it: one generation ahead at most.
            Assert.True(generation <= lastFlushed + 1, $"run {run}: reopened generation {generation}, last flushed {lastFlushed}");
            if (generation == 0)
            {
                Assert.Equal(0, store.Count);
            }
            else
            {
                Assert.Equal(Generation.KeyCount + 1, store.Count);
                AssertWholeGeneration(store, generation, run);
            }
            if (generation >= 2)
            {
                // The backup is the content before the last flush (or the same as the main file when the kill
                // came between taking the backup and the rename), whole as well.
                Assert.True(File.Exists(fx.Backup), $"run {run}: no backup at generation {generation}");
                var backup = PrefsStore.Open(fx.Backup);
                var backupGeneration = backup.GetInt("generation");
                Assert.InRange(backupGeneration, generation - 1, generation);
                AssertWholeGeneration(backup, backupGeneration, run);
            }
            lastFlushed = generation;
            // Between flushes the main file exists at every instant, so a reopen never needs the backup.
            Assert.Empty(fx.Lines);
        }
        output.WriteLine($"{killsAfterAFlush} kills after a flush in the run, {killsBeforeAFlush} before; last generation {lastFlushed}");
        Assert.True(lastFlushed > 0, "the child never completed a flush");
        Assert.True(killsAfterAFlush > Kills / 4, "too few kills landed while the child was rewriting the store");
    }

    private static void AssertWholeGeneration(PrefsStore store, int generation, int run)
    {
        for (var i = 0; i < Generation.KeyCount; i++)
        {
            var key = Generation.Key(i);
            if (Generation.IsInt(i))
            {
                var value = store.GetInt(key, -1);
                Assert.True(value == Generation.Int(generation, i), $"run {run}: {key} = {value}, generation {generation}");
            }
            else
            {
                var value = store.GetString(key, "<missing>");
                Assert.True(value == Generation.Text(generation, i), $"run {run}: {key} is not from generation {generation}: {Head(value)}");
            }
        }
    }

    private static string Head(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static Process Start(string child, string storeFile, BlockingCollection<string> lines)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(storeFile);
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) lines.CompleteAdding();
            else if (!lines.IsAddingCompleted && e.Data.Length > 0) lines.Add(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>The dotnet host running the tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static string ChildDll() =>
        typeof(PrefsStoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChildDll").Value!;
}
