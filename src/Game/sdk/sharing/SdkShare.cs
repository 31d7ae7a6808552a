/*
 * Forwards share calls to ShareMgr and holds no state of its own. The four action calls run
 * SyncSwitch before forwarding, so the switch is already set when ShareMgr handles the action;
 * keep that order.
 */
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Sharing;

/// <summary>The front of the share feature: each call first tells the native side whether sharing may show. Main thread only.</summary>
public static class SdkShare
{
    public static void CheckShare()
    {
        SyncSwitch();
        ShareMgr.Instance.CheckShare();
    }

    public static void EnterShare(int from)
    {
        SyncSwitch();
        ShareMgr.Instance.EnterShare(from);
    }

    public static void setMainGameAndBaseWithdrawThreshold(int mainGameID, double thresholdMoney, double money2Coin)
    {
        SyncSwitch();
        ShareMgr.Instance.setMainGameAndBaseWithdrawThreshold(mainGameID, thresholdMoney, money2Coin);
    }

    public static void setFissionGameWithIDs(int[] gameIDs)
    {
        SyncSwitch();
        ShareMgr.Instance.setFissionGameWithIDs(gameIDs);
    }

    /// <summary>
    /// Adding or removing a listener goes straight through, without pushing the switch first.
    /// </summary>
    public static void AddListener(ShareAction action) => ShareMgr.Instance.AddListener(action);

    public static void RemoveListener(ShareAction action) => ShareMgr.Instance.RemoveListener(action);

    /// <summary>
    /// Asks the gate again on each call and keeps no copy, so a changed answer is passed on with
    /// the next action.
    /// </summary>
    private static void SyncSwitch() => ShareMgr.Instance.SetShareAppSwitch(ShareMgr.ShareGate());
}
