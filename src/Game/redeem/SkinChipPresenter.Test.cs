using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;
namespace CropSlide.Redeem;

public sealed partial class SkinChipPresenter
{
    /// <summary>
    /// Test panel: adds chips as from an advert, up to a full set at most, or with 0 resets the skin's count, cooling
    /// and videos.
    /// </summary>
    public void test_AddRewardChipCount(RedeemGameType type, int id, long val)
    {
        if (val != 0)
        {
            var max = GetSkinChipMeta(type, id)?.maxVal ?? 0;
            var add = Math.Min(val, max - CountOf(type, id));
            if (add > 0) AddRewardChipCount(type, id, add, SkinFromId.game_fullAd);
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

    /// <summary>Every displayed skin is set to <paramref name="progress"/> (a fraction) of its full set, a full set at most.</summary>
    public void test_SetRewardChipProgressAll(float progress)
    {
        foreach (var list in GetAllSkinChipShowList())
        foreach (var e in list)
        {
            var target = Math.Min(e.maxCount, (long)(e.maxCount * progress));
            var delta = target - CountOf(e.gameType, e.skinChipId);
            // Chips taken away are no reward: only a rise goes through the booking (and its tracking).
            if (delta > 0) AddRewardChipCount(e.gameType, e.skinChipId, delta, SkinFromId.game_fullAd);
            else if (delta < 0) GetCurRewardChipData(e.gameType, e.skinChipId).curCount = target;
        }
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }
}
