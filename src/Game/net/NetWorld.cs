namespace CropSlide.Net;

/// <summary>The network layer's part of the world reset.</summary>
public static class NetWorld
{
    /// <summary>Settings back to their defaults; the picture manager is forgotten (its object goes with the engine's reset).</summary>
    public static void ResetForTests()
    {
        NetSettings.Reset();
        NetIconManager.ResetForTests();
    }
}
