namespace CropSlide.Game.Play;

/// <summary>The reset path of every process-wide state of the board and the level files (a fresh world for tests).</summary>
public static class PlayWorld
{
    public static void ResetForTests()
    {
        CropSlide.Game.Level.DataManager.ResetStatics();
        PoolManager.Reset();
        LevelProgress.Reset();
        CropSlide.Game.Daily.DailyField.ResetStatics();
        CropSlide.Game.Daily.DailyPresenter.ResetStatics();
        CropSlide.Game.Map.LevelStars.parOf = CropSlide.Game.Map.LevelStars.ShippedPar;
        CropSlide.Game.Map.CHStarPresenter.dailyStreak = CropSlide.Game.Map.CHStarPresenter.DailyStreak;
    }
}
