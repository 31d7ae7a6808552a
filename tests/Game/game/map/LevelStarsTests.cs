using CropSlide.Game.Map;
using CropSlide.Redeem;

namespace CropSlide.Tests.GameMap;

public sealed class LevelStarsTests
{
    [Theory]
    [InlineData(7, 7, 3)] // at par
    [InlineData(5, 7, 3)] // better than par (a par not proven optimal)
    [InlineData(8, 7, 2)]
    [InlineData(9, 7, 2)] // par + ⌈7 / 4⌉ = 9
    [InlineData(10, 7, 1)]
    [InlineData(2, 1, 2)] // ⌈1 / 4⌉ is 1, not 0
    [InlineData(3, 1, 1)]
    [InlineData(10, 8, 2)] // ⌈8 / 4⌉ = 2 exactly
    [InlineData(11, 8, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(6, 4, 1)]
    [InlineData(40, 12, 1)]
    [InlineData(3, 0, 0)] // no par, no stars
    [InlineData(3, -2, 0)]
    public void Stars_follow_the_swipes_against_par(int swipes, int par, int stars) => Assert.Equal(stars, LevelStars.Stars(swipes, par));

    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, null)] // a par of no swipes is no par
    [InlineData(-3, null)]
    [InlineData(null, null)]
    public void The_par_hook_gives_only_positive_pars(int? fromTable, int? par)
    {
        LevelStars.parOf = (_, _) => fromTable;
        try
        {
            Assert.Equal(par, LevelStars.Par(LevelKind.Normal, 3));
        }
        finally
        {
            LevelStars.parOf = (_, _) => null;
        }
    }

    [Theory]
    // kind, lv, cleared of kind, best, current kind, current lv, state
    [InlineData(LevelKind.Normal, 0, 4, 0, LevelKind.Normal, 4, TileState.Cleared)]
    [InlineData(LevelKind.Normal, 3, 4, 0, LevelKind.Normal, 4, TileState.Cleared)]
    [InlineData(LevelKind.Normal, 4, 4, 0, LevelKind.Normal, 4, TileState.Current)]
    [InlineData(LevelKind.Normal, 5, 4, 0, LevelKind.Normal, 4, TileState.Locked)]
    [InlineData(LevelKind.Normal, 5, 6, 0, LevelKind.Reward, 1, TileState.Cleared)] // a reward level is current: every normal one up to the count is cleared
    [InlineData(LevelKind.Normal, 2, 300, 5, LevelKind.Normal, 2, TileState.Current)] // past the file's end the current one is a cleared level drawn again
    [InlineData(LevelKind.Reward, 1, 0, 0, LevelKind.Reward, 1, TileState.Current)]
    [InlineData(LevelKind.Reward, 0, 1, 0, LevelKind.Normal, 4, TileState.Cleared)]
    [InlineData(LevelKind.Reward, 1, 1, 0, LevelKind.Normal, 4, TileState.Locked)]
    [InlineData(LevelKind.Reward, 7, 1, 9, LevelKind.Normal, 4, TileState.Cleared)] // drawn out of order, cleared on record
    public void A_tile_is_current_cleared_or_locked(LevelKind kind, int lv, int cleared, int best, LevelKind currentKind, int currentLv, TileState state) =>
        Assert.Equal(state, LevelMapModel.State(kind, lv, cleared, best, currentKind, currentLv));

    [Theory]
    [InlineData(0.0, "0:00")]
    [InlineData(59.9, "0:00")]
    [InlineData(61.0, "0:01")]
    [InlineData(3600.0, "1:00")]
    [InlineData(3600.0 * 27 + 9 * 60, "27:09")]
    [InlineData(-5.0, "0:00")]
    [InlineData(double.NaN, "0:00")]
    public void Play_time_reads_as_hours_and_minutes(double seconds, string text) => Assert.Equal(text, LevelMapModel.PlayTime(seconds));
}
