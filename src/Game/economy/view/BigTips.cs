using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Economy.View;

/// <summary>
/// A short floating message on the top layer: it pops in at mid-screen, drifts up, and is gone about 1.7 s later.
/// At most two tips are counted on screen: a third takes the most recent one away at once. Main thread only.
/// </summary>
public sealed class BigTips : UIComponent
{
    /// <summary>Seconds a tip counts towards the stack of tips on screen.</summary>
    public const float CountedTime = 1f;

    /// <summary>Seconds from a tip's appearance to its removal.</summary>
    public const float LifeTime = 1.7f;

    // Side and top/bottom room between the text and the pill's edge, in design units.
    private const float PadX = 56f;
    private const float PadY = 26f;

    private static readonly List<BigTips> _bigTipsList = new();

    private readonly UIComponent _view;
    private readonly float _pillHeight;
    private bool _hasShow;
    private bool _needToRemove;
    private bool _isCostCount;

    private BigTips(UIComponent view)
    {
        name = TipsConst.UiName;
        _view = view;
        _pillHeight = view.GetChild("bg")?.height ?? 0f;
        SetSize(view.width, view.height);
        AddChild(view);
        addedToStage += _ => OnAddedToStage();
        removedFromStage += _ => TakeOffList();
    }

    /// <summary>Tips counted on screen now (the stack new tips are placed under).</summary>
    public static int countedCount => _bigTipsList.Count;

    /// <summary>Whether this tip is being taken away before its time (a newer tip pushed it out).</summary>
    public bool needToRemove => _needToRemove;

    /// <summary>The message shown.</summary>
    public string title
    {
        get => (_view.GetChild("title") as UIText)?.text ?? "";
        set
        {
            if (_view.GetChild("title") is UIText titleField) titleField.text = value ?? "";
            Layout();
        }
    }

    /// <summary>
    /// Shows <paramref name="msg"/> as a tip on the top layer and returns it. Without the tip view in the UI packages
    /// (a packaging fault) the error "需要适配tips的路径" is logged and nothing is shown.
    /// </summary>
    public static BigTips? ShowTips(string? msg)
    {
        if (UIPackage.GetItemByURL(TipsConst.TipsPath) == null || UIPackage.CreateObjectFromURL(TipsConst.TipsPath) is not UIComponent view)
        {
            Log.Error("需要适配tips的路径");
            return null;
        }
        var tip = new BigTips(view) { title = msg ?? "" };
        STopUILayer.instance.AddChild(tip);
        return tip;
    }

    /// <summary>Shows the language text whose key is the code's name, or the name itself when the table has none.</summary>
    public static BigTips? ShowTips(ResultCode code)
    {
        if (Util.IsLog) Util.LogDebug("ShowTips", code);
        return ShowTips(GetTipsText(code));
    }

    /// <summary>The text a tip shows for <paramref name="code"/> in the current language.</summary>
    public static string GetTipsText(ResultCode code)
    {
        var key = code.ToString();
        return LanguageMgr.GetTextByKey(key, out var text) ? text : key;
    }

    /// <summary>Disposes every tip on the top layer at once (last to first); nothing when there is no top layer.</summary>
    public static void ClearBigTips()
    {
        try
        {
            if (!UIRoot.exists || UIRoot.inst.isDisposed) return;
            if (UIRoot.inst.GetChild(STopUILayer.LayerName) is not UIComponent { isDisposed: false } layer) return;
            for (var i = layer.numChildren - 1; i >= 0; i--)
            {
                var child = layer.GetChildAt(i);
                if (child != null && child.name == TipsConst.UiName) child.Dispose();
            }
        }
        catch (Exception e)
        {
            if (Util.IsLog) Log.Error("ClearBigTips: " + e.Message);
        }
    }

    /// <summary>Forgets the counted tips (a fresh world for tests).</summary>
    internal static void ResetForTests() => _bigTipsList.Clear();

    private void OnAddedToStage()
    {
        // Moving a tip between parents must not start its life again.
        if (_hasShow) return;
        _hasShow = true;

        if (_bigTipsList.Count >= 2)
        {
            var newest = _bigTipsList[^1];
            _bigTipsList.RemoveAt(_bigTipsList.Count - 1);
            newest._isCostCount = true;
            newest._needToRemove = true;
            tw.StopAllTween(newest);
            tw.RunTween(newest, tw.Sequence(tw.AlphaTo(0.1f, 0f), tw.RemoveSelf()));
        }

        var n = _bigTipsList.Count;
        opaque = false;
        touchable = false;
        _bigTipsList.Add(this);
        var root = UIRoot.inst;
        SetSize(root.width, height);
        Layout();
        SetPivot(0.5f, 0.5f, asAnchor: true);
        alpha = 0f;
        SetScale(1f, 0.1f);
        SetXY(root.width / 2, root.height * TipsConst.TipsHeightPercent);

        tw.RunTween(this, tw.AlphaTo(0.1f, 1f));
        tw.RunTween(this, tw.ScaleTo(0.2f, 1f, Ease.OutBack));
        tw.RunTween(this, tw.Sequence(tw.Delay(0.3f), tw.MoveBy(1.2f, 0f, Math.Min(n, 15) * 20 - 0.1f * root.height, Ease.OutSine)));
        tw.RunTween(this, tw.Callback(CountedTime, TakeOffList));
        tw.RunTween(this, tw.Sequence(tw.Delay(1.5f), tw.AlphaTo(0.2f, 0f), tw.RemoveSelf()));
    }

    private void TakeOffList()
    {
        if (_isCostCount) return;
        _isCostCount = true;
        _bigTipsList.Remove(this);
    }

    // The pill hugs the text, centred; a text wider than the screen allows wraps onto more lines.
    private void Layout()
    {
        if (_view.GetChild("title") is not UIText titleField) return;
        var bg = _view.GetChild("bg");
        var maxTextWidth = Math.Max(PadX, width - 4 * PadX);
        // Sizes follow the text only once it is laid out, which reading its measures does.
        titleField.autoSize = TextAutoSize.Both;
        _ = titleField.textWidth;
        if (titleField.width > maxTextWidth)
        {
            titleField.autoSize = TextAutoSize.Height;
            titleField.SetSize(maxTextWidth, titleField.height);
            _ = titleField.textHeight;
        }
        var pillHeight = Math.Max(_pillHeight, titleField.height + 2 * PadY);
        var h = Math.Max(height, pillHeight);
        SetSize(width, h);
        _view.SetSize(width, h);
        titleField.SetPivot(0.5f, 0.5f, asAnchor: true);
        titleField.SetXY(width / 2, h / 2);
        if (bg == null) return;
        bg.SetSize(titleField.width + 2 * PadX, pillHeight);
        bg.SetXY((width - bg.width) / 2, (h - bg.height) / 2);
    }
}
