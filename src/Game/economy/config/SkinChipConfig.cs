namespace CropSlide.Economy;

/// <summary>The skin-chip section of the numerical configuration: draw steps and amounts, limits and the skins of every game.</summary>
public class SkinChipConfig
{
    public long[] stepList = Array.Empty<long>();
    public long[] rewardCountList = Array.Empty<long>();
    public int videoLimitCount;
    public long offRatio;
    public long skinChipDoubled;
    public List<CountWeightItem> config = new();
    public List<SkinChipMeta> gameML = new();
    public List<SkinChipMeta> gameFF = new();
    public List<SkinChipMeta> gameRB = new();
    public List<SkinChipMeta> gameLOL = new();
    public List<SkinChipMeta> gamePM = new();
    public List<SkinChipMeta> gameBS = new();
    public List<SkinChipMeta> gameLM = new();
    public List<SkinChipMeta> gameCC = new();
    public List<SkinChipMeta> gameCD = new();

    /// <summary>Every game's skin list, in game-type order.</summary>
    public IEnumerable<(string game, List<SkinChipMeta> skins)> AllGames()
    {
        yield return ("gameML", gameML);
        yield return ("gameFF", gameFF);
        yield return ("gameRB", gameRB);
        yield return ("gameLOL", gameLOL);
        yield return ("gamePM", gamePM);
        yield return ("gameBS", gameBS);
        yield return ("gameLM", gameLM);
        yield return ("gameCC", gameCC);
        yield return ("gameCD", gameCD);
    }

    /// <summary>Chip-amount weights (one per entry of <see cref="rewardCountList"/>) from <see cref="progress"/> on.</summary>
    public class CountWeightItem
    {
        public float progress;
        public int[] weight = Array.Empty<int>();
    }

    /// <summary>One skin of another game and what it takes to collect it.</summary>
    public class SkinChipMeta
    {
        public int id;
        public string level = "";
        public string msg = "";
        public string name = "";
        public float collectChip;
        public string icon = "";
        public string card = "";
        public int[] weights = Array.Empty<int>();

        /// <summary>Chips needed, in chip atoms (10000 per chip): a 32-bit float product, truncated.</summary>
        public long maxVal => (long)(collectChip * 10000f);
    }
}
