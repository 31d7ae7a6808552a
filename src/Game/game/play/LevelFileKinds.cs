using CropSlide.Game.Level;
using CropSlide.Redeem;

namespace CropSlide.Game.Play;

/// <summary>
/// The level file read by level kind. The reader and the level tools know the file's two lists (normal and
/// reward levels), not the progression's kinds, so the kind picks its list here.
/// </summary>
public static class LevelFileKinds
{
    /// <summary>Number of levels of <paramref name="kind"/> in the file; 0 when nothing was loaded.</summary>
    public static int GetMapDataCount(this DataManager dm, LevelKind kind) => dm.GetMapDataCount(kind == LevelKind.Normal);

    /// <summary>The level of <paramref name="kind"/> at <paramref name="lv"/>, as <see cref="DataManager.GetMap"/> serves it.</summary>
    public static Data_Map? GetMap(this DataManager dm, LevelKind kind, int lv) => dm.GetMap(kind == LevelKind.Normal, lv);
}
