namespace CropSlide.Economy;

/// <summary>The reset path of every process-wide state of the economy (a fresh world for tests).</summary>
public static class EconomyWorld
{
    public static void ResetForTests()
    {
        EconomyBridge.Reset();
        Currency.ResetForTests();
        RewardPresenter.ResetForTests();
        BigTips.ResetForTests();
        XRedeemObjPool.ResetForTests();
    }
}
