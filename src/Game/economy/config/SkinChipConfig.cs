namespace CropSlide.Economy.Config;

/// <summary>The skin-chip section of the numerical configuration: draw steps and amounts, limits and the skins of every game.</summary>
public class SkinChipConfig
{
    /// <summary>Progress thresholds (ten-thousandths) selecting the column of a skin's weights.</summary>
    public long[] stepList = Array.Empty<long>();

    /// <summary>Chip amounts (chip atoms) a draw can give, by drawn index.</summary>
    public long[] rewardCountList = Array.Empty<long>();

    /// <summary>Rewarded videos per skin per day.</summary>
    public int videoLimitCount;

    /// <summary>Progress every displayed skin must reach for the skin feature to switch off.</summary>
    public long offRatio;

    /// <summary>Progress up to which draws are doubled for games of more than five skins.</summary>
    public long skinChipDoubled;

    /// <summary>Chip-amount weights by progress.</summary>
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

        /// <summary>Rarity label shown.</summary>
        public string level = "";

        /// <summary>Description shown.</summary>
        public string msg = "";
        public string name = "";

        /// <summary>Chips needed for the skin.</summary>
        public float collectChip;

        /// <summary>Icon address.</summary>
        public string icon = "";

        /// <summary>Card picture address.</summary>
        public string card = "";

        /// <summary>Draw weight per step of stepList.</summary>
        public int[] weights = Array.Empty<int>();

        /// <summary>Chips needed, in chip atoms (10000 per chip): a 32-bit float product, truncated.</summary>
        public long maxVal => (long)(collectChip * 10000f);
    }
}
