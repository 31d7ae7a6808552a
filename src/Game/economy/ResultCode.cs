namespace CropSlide.Economy;

/// <summary>
/// Outcome of the game's checks and actions; the player sees the language text whose key is the value's name.
/// The numbers are part of the tracking and language data, so they never change.
/// </summary>
public enum ResultCode
{
    Ok = 0,
    Error = 1,
    NetworkError = 6,
    NotEnough = 8,
    TargetNotReached = 32,
    NotEnoughSkinChip = 33,
    Evaluate_Ab_Close = 34,
}
