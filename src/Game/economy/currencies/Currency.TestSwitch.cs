using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Currencies;

public abstract partial class Currency
{
    /// <summary>Name and drawing order of the overlay layer above every dialog.</summary>
    public const string TopLayerName = "UITopLayer";

    public const int TopLayerOrder = 1000;

    /// <summary>The test switch, while it exists.</summary>
    public static UIComponent? _currencyTestBtn;

    /// <summary>The switch's label, "货币=" + the country code.</summary>
    public static UIText? _currencyTestBtnText;

    /// <summary>
    /// In test mode, a small switch at the bottom-left of the top layer that cycles the currency through
    /// <see cref="_list"/> on each touch end; created once. Outside test mode nothing is created.
    /// </summary>
    public static void InitTestModeBtn()
    {
        if (!Util.IsTestMode)
        {
            Util.LogDebug("InitTestModeBtn", "测试模式没开-不创建按钮");
            return;
        }
        if (_currencyTestBtn is { isDisposed: false })
        {
            Util.LogDebug("InitTestModeBtn", "有按钮存在-不再创建");
            return;
        }

        var layer = UIRoot.inst.GetLayer(TopLayerName, TopLayerOrder);
        var btn = new UIComponent { name = "CurrencyTestBtn", sortingOrder = 10000 };
        btn.SetSize(150, 50);
        var bg = new UIGraph { name = "bg", touchable = false };
        bg.DrawRect(150, 50, 0, Color32.Clear, new Color32(0, 0, 0, 77));
        btn.AddChild(bg);
        var label = new UIText
        {
            name = "text",
            touchable = false,
            fontSize = 30,
            textColor = new Color32(255, 0, 255),
            align = TextAlign.Right,
            verticalAlign = TextVAlign.Middle,
        };
        label.SetSize(150, 50);
        label.text = "货币=" + (_mCurrency?.CountryCode ?? "");
        btn.AddChild(label);
        layer.AddChild(btn);
        btn.SetXY(2, layer.height - btn.height - 5);
        btn.AddRelation(layer, RelationType.LeftLeft);
        btn.AddRelation(layer, RelationType.BottomBottom);
        btn.onTouchEnd += _ =>
        {
            SwitchCurrency();
            label.text = "货币=" + GetCountryCode();
        };
        _currencyTestBtn = btn;
        _currencyTestBtnText = label;
    }
}
