namespace CropSlide.Game.Daily;

/// <summary>The daily field's record: one entry per local date ("yyyy-MM-dd") whose field was cleared.</summary>
public class DailyData
{
    public Dictionary<string, DailyDay> days = new();
}

/// <summary>How the daily field of one date went.</summary>
public class DailyDay
{
    // Held as 64-bit so a damaged count far past any par still reads and is dropped alone, not with the whole record.

    /// <summary>Fewest swipes of a clear; never raised.</summary>
    public long best;

    /// <summary>Stars of the best clear, 1 … 3; never lowered.</summary>
    public long stars;

    /// <summary>The first clear's reward was booked.</summary>
    public bool paid;
}
