namespace CropSlide.StoreChild;

/// <summary>The values the child writes: every key of one generation encodes that generation.</summary>
public static class Generation
{
    /// <summary>Keys written per generation, besides "generation" itself.</summary>
    public const int KeyCount = 300;

    /// <summary>Name of key <paramref name="i"/>.</summary>
    public static string Key(int i) => "k" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether key <paramref name="i"/> holds an int (else a string).</summary>
    public static bool IsInt(int i) => i % 3 == 0;

    /// <summary>The int value of key <paramref name="i"/> in generation <paramref name="generation"/>.</summary>
    public static int Int(int generation, int i) => generation * 1000 + i;

    /// <summary>The string value of key <paramref name="i"/>: 2.5 KB for every tenth key, short otherwise.</summary>
    public static string Text(int generation, int i)
    {
        var stem = $"g{generation}:k{i}:";
        return i % 10 == 1 ? stem + new string((char)('a' + generation % 26), 2500) + "|" + stem : stem + "é✓";
    }
}
