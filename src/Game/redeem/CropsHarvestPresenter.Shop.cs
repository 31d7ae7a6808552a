using CropSlide.Economy;

namespace CropSlide.Redeem;

public sealed partial class CropsHarvestPresenter
{
    /// <summary>Skins in the shop.</summary>
    public int skinCount;

    /// <summary>The shop's items; null before <see cref="InitShopItem"/>.</summary>
    public ShopData? shopData;

    /// <summary>The item picked last in the shop.</summary>
    public ShopItemData? shopItem;

    public int SkinID => _data.skinID;

    public int SkinCount => skinCount;

    public ShopData? ShopData => shopData;

    public ShopItemData? ShopItem => shopItem;

    /// <summary>
    /// Builds the shop's items for the first <paramref name="count"/> skins of the table, marking the chosen one and
    /// the opened ones. A count past the table is held to the table's length (and logged).
    /// </summary>
    public void InitShopItem(int count)
    {
        var skins = cropsHarvestConfig.skinList;
        if (count > skins.Count)
        {
            CropSlide.Engine.Core.Log.Error(ToLogMessage("shop of " + count + " skins but the table lists " + skins.Count));
            count = skins.Count;
        }
        count = Math.Max(0, count);
        skinCount = count;
        var opened = OpenedSkins();
        var data = new ShopData { selectid = _data.skinID };
        for (var i = 0; i < count; i++)
        {
            var id = skins[i].ID;
            data.shopItemDatas.Add(new ShopItemData
            {
                id = id,
                level = skins[i].lv,
                select = id == _data.skinID,
                isnew = opened.Contains(id) ? 1 : 0,
            });
        }
        shopData = data;
    }

    private HashSet<int> OpenedSkins()
    {
        var set = new HashSet<int>();
        foreach (var part in (_data.skinOpen ?? "").Split(','))
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
                set.Add(id);
        return set;
    }

    /// <summary>Records that the player opened skin <paramref name="id"/> in the shop.</summary>
    public void AddSkinID(int id)
    {
        _data.skinOpen = (_data.skinOpen ?? "") + "," + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _option.SetDirty(true);
    }

    /// <summary>Makes <paramref name="id"/> the skin in use, moving the shop's selection mark to it.</summary>
    public void SetSkinID(int id)
    {
        if (shopData != null)
        {
            bool clearedOld = false, setNew = false;
            foreach (var item in shopData.shopItemDatas)
            {
                if (item.id == _data.skinID && !clearedOld)
                {
                    item.select = false;
                    clearedOld = true;
                }
                if (item.id == id && !setNew)
                {
                    item.select = true;
                    setNew = true;
                }
                if (clearedOld && setNew) break;
            }
            shopData.selectid = id;
        }
        _data.skinID = id;
        _option.SetDirty(true);
    }

    /// <summary>
    /// 1 when an unlocked skin has not been opened in the shop yet, else 0. A skin unlocked by exactly the cleared
    /// normal levels and not opened is reported to tracking as "unlock_skins". 0 before the shop is built.
    /// </summary>
    public int IsSkinShopRedPoint()
    {
        if (shopData == null) return 0;
        var any = false;
        foreach (var item in shopData.shopItemDatas)
        {
            if (item.level > _data.totalLv_normal) break;
            if (item.isnew != 0) continue;
            if (item.level == _data.totalLv_normal)
            {
                EconomyBridge.track512Commit("unlock_skins", item.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return 1;
            }
            any = true;
        }
        return any ? 1 : 0;
    }

    /// <summary>Remembers the picked shop item and tells the shop.</summary>
    public void OnSkinSelectBallEvent(ShopItemData item)
    {
        shopItem = item;
        listener.EmitEvent(EventType.OnSkinSelectBallEvent);
    }

    public void OnSkinChange() => listener.EmitEvent(EventType.OnSkinChange);
}
