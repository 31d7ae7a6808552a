namespace CropSlide.Redeem;

public sealed partial class SkinChipPresenter
{
    /// <summary>Test panel: adds chips as from an advert, or with 0 resets the skin's count, cooling and videos.</summary>
    public void test_AddRewardChipCount(RedeemGameType type, int id, long val)
    {
        if (val != 0)
        {
            AddRewardChipCount(type, id, val, SkinFromId.game_fullAd);
            return;
        }
        var skin = GetCurRewardChipData(type, id);
        skin.curCount = 0;
        skin.rewardTime = 0;
        skin.dayVideoCount = 0;
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    public void test_coolingTime(RedeemGameType type, int id, long val)
    {
        GetCurRewardChipData(type, id).rewardTime -= val;
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    public void test_allCoolingTime(long val)
    {
        foreach (var skin in _data.skinDatas.Values) skin.rewardTime -= val;
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    public void test_ClearData()
    {
        _data.skinDatas.Clear();
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    /// <summary>Every displayed skin gets <paramref name="progress"/> (a fraction) of its full set added.</summary>
    public void test_SetRewardChipProgressAll(float progress)
    {
        foreach (var list in GetAllSkinChipShowList())
        foreach (var e in list)
            AddRewardChipCount(e.gameType, e.skinChipId, (long)(e.maxCount * progress), SkinFromId.game_fullAd);
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }
}
