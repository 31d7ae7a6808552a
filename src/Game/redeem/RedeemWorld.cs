namespace CropSlide.Redeem;

/// <summary>The reset path of every process-wide state of the redeem feature (a fresh world for tests).</summary>
public static class RedeemWorld
{
    public static void ResetForTests()
    {
        XRedeemHelper.ResetForTests();
        Screens.XRedeemTestModeDialog.ResetForTests();
        Screens.XRedeemObjPool.ResetForTests();
    }
}
