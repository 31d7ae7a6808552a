using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;

namespace CropSlide.StoreChild;

/// <summary>
/// Rewrites a preference store forever so that a test can kill it at random moments: prints "open g0" once
/// the store is open, then for g = g0+1, g0+2, ... sets every key to a value of g, flushes, and prints g.
/// Usage: CropSlide.StoreChild &lt;store file&gt;
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: CropSlide.StoreChild <store file>");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var store = PrefsStore.Open(args[0]);
        var generation = store.GetInt("generation");
        Console.WriteLine("open " + generation.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            generation++;
            store.SetInt("generation", generation);
            for (var i = 0; i < Generation.KeyCount; i++)
            {
                if (Generation.IsInt(i)) store.SetInt(Generation.Key(i), Generation.Int(generation, i));
                else store.SetString(Generation.Key(i), Generation.Text(generation, i));
            }
            if (!store.Flush()) return 1;
            Console.WriteLine(generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
