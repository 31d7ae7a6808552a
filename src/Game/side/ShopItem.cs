using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Side;

/// <summary>One skin's card in the shop: its small turning model, the lock, the red point of a skin not looked at yet, and the marks of the shown and the worn skin.</summary>
public sealed class ShopItem
{
    public const string ItemUrl = "ui://ShopView/ShopItem";

    public readonly UIButton? _GButton;
    public readonly UIController? _Controller;
    public readonly UIController? _Controllerto;
    public readonly ShopItemData _ShopItemData;
    public readonly SceneObject? _Go;
    public readonly UILoader? _Dot;
    public readonly UILoader? _Lock;
    private readonly SObjectGraph? _wrapper;
    private readonly ShopModelSpin? _spin;

    /// <param name="model">The skin's template; null leaves the card without a model.</param>
    public ShopItem(SceneTemplate? model, UIList? list, ShopItemData data, bool locked)
    {
        _ShopItemData = data;
        _Go = model?.Instantiate();
        if (list != null)
        {
            // The list makes its items from "ui://ShopView/ShopItem"; one more item is this card.
            list.numItems++;
            _GButton = list.GetItem(list.numItems - 1) as UIButton;
        }
        if (_GButton == null) Log.Error("ShopItem: no card " + ItemUrl + " for skin " + data.id);
        _Controller = _GButton?.GetController("c1");
        _Controllerto = _GButton?.GetController("c2");
        _Lock = _GButton?.GetChild("_lock") as UILoader;
        _Dot = _GButton?.GetChild("_dot") as UILoader;
        ShowLock(locked);
        if (_Dot != null) _Dot.visible = false;

        if (_GButton?.GetChild("_holder") is { } holder && _Go != null)
        {
            _wrapper = new SObjectGraph((int)holder.width, (int)holder.height, ShopModels.UILayer) { name = "_holderPicture" };
            _wrapper.SetXY(holder.x, holder.y);
            _GButton.AddChildAt(_wrapper, _GButton.GetChildIndex(holder) + 1);
            _wrapper.Show(_Go);
            ShopModels.Place(_Go, new Vector3(_GButton.width / 2f + 10f, -_GButton.height / 2f + 50f, 0f), 130f, ShopModels.Euler(20f, 130f, -20f));
            _spin = _Go.AddComponent<ShopModelSpin>();
        }
        if (_GButton != null) _GButton.onClick += _ => ClickHundler();
    }

    /// <summary>The picture the small model draws into (null without a model).</summary>
    public SObjectGraph? picture => _wrapper;

    /// <summary>Whether the small model turns.</summary>
    public bool isPlaying => _spin is { playing: true };

    public void ShowLock(bool visible)
    {
        if (_Lock != null) _Lock.visible = visible;
    }

    /// <summary>Shows the red point of a skin unlocked and not looked at yet.</summary>
    public void ShowDot()
    {
        if (_Dot != null) _Dot.visible = true;
    }

    public bool dotShown => _Dot is { visible: true };

    /// <summary>The card shown in large; it takes no tap while it is (a tap would show it again).</summary>
    public void Select()
    {
        SetPage(_Controller, "select");
        if (_GButton != null) _GButton.touchable = false;
    }

    public void OffSelect()
    {
        SetPage(_Controller, "offselect");
        if (_GButton != null) _GButton.touchable = true;
    }

    /// <summary>The skin in use: its model turns and the card says so.</summary>
    public void Play()
    {
        if (_spin != null) _spin.playing = true;
        SetPage(_Controllerto, "yes");
    }

    public void Pause()
    {
        if (_spin != null) _spin.playing = false;
        SetPage(_Controllerto, "no");
    }

    private static void SetPage(UIController? c, string page)
    {
        if (c != null) c.selectedPage = page;
    }

    /// <summary>
    /// An unlocked skin counts as looked at (its red point goes); every click, locked or not, shows the skin in
    /// the shop through the presenter.
    /// </summary>
    public void ClickHundler()
    {
        var harvest = CropsHarvestPresenter.Instance;
        if (harvest.TotalLv_Normal >= _ShopItemData.level)
        {
            _ShopItemData.isnew = 1;
            if (dotShown) harvest.AddSkinID(_ShopItemData.id);
            if (_Dot != null) _Dot.visible = false;
        }
        harvest.OnSkinSelectBallEvent(_ShopItemData);
    }

    /// <summary>Takes the model away (the card goes with its list).</summary>
    public void Dispose()
    {
        if (_Go is { isDestroyed: false }) SceneObject.Destroy(_Go);
    }
}
