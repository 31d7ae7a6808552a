namespace CropSlide.Redeem;

/// <summary>What the skin shop shows: one item per skin in shop order and the skin in use.</summary>
public class ShopData
{
    public List<ShopItemData> shopItemDatas = new();

    /// <summary>The skin in use.</summary>
    public int selectid;

    /// <summary>Kept for the shop's format; nothing reads it.</summary>
    public int nextid;
}

/// <summary>One skin of the shop: its id, whether it is selected, the cleared normal levels that unlock it, and whether it was opened.</summary>
public class ShopItemData
{
    public int id;
    public bool select;
    public int level;

    /// <summary>1 once the player has opened the unlocked skin in the shop, 0 before.</summary>
    public int isnew;
}
