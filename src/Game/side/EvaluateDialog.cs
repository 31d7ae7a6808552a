using CropSlide.Economy.View;
using Ease = CropSlide.Engine.Tweening.Ease;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;
using NativeSdk = CropSlide.Sdk.Bridge.Sdk;

namespace CropSlide.Side;

/// <summary>
/// The rating prompt: five grey stars; the first tap lights the stars up to the tapped one and marks the prompt as
/// answered for good. Five stars offer the store page, fewer a feedback mail.
/// </summary>
public sealed class EvaluateDialog : SDialogX<EvaluateDialog>
{
    public const string PackageName = "Evaluate";
    public const string ComponentName = "评分引导页面";
    public const int StarCount = 5;

    /// <summary>One star: the lit picture over its grey button.</summary>
    public sealed class StarItem
    {
        public UIObject? starIcon;
        public UIObject? btnStar;
    }

    /// <summary>Why the prompt opened: 1 after the first reward level, 2 after the third.</summary>
    public int m_enterType;

    /// <summary>2 until a star is tapped, then 1.</summary>
    public int m_ratingType = 2;

    public int m_starCount;
    public bool hasTouch;
    public readonly List<StarItem> m_starList = new();
    public UIComponent? m_star_node;
    public UIObject? m_btnMak;
    public UIObject? m_head;

    protected override void InitData(object?[] args) => m_enterType = TryGetArgs(args, 0, 0);

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        SdkTrack.Track512Commit("rate_show", m_enterType, null, null);
        m_star_node = names["star_node"]?.asCom;
        m_btnMak = m_star_node?.GetChild("m_btnMak");
        m_head = m_star_node?.GetChild("m_head");
        InitStar();
        SUIUtil.ApplyControllerPage(contentPane, "gp_ios", Util.IsIOS ? "ios" : "gp");
    }

    /// <summary>Finds the five stars, hides the lit ones and wires the grey ones to the star handler.</summary>
    public void InitStar()
    {
        m_starList.Clear();
        for (var i = 1; i <= StarCount; i++)
        {
            var item = new StarItem
            {
                btnStar = m_star_node?.GetChild("star_gray" + i),
                starIcon = m_star_node?.GetChild("star_" + i),
            };
            if (item.starIcon != null) item.starIcon.alpha = 0f;
            m_starList.Add(item);
        }
        for (var i = 0; i < m_starList.Count; i++)
        {
            var n = i + 1;
            if (m_starList[i].btnStar is { } btn) AddButtonClick(btn, () => OnStar(n));
        }
    }

    private void OnStar(int n)
    {
        if (hasTouch) return;
        hasTouch = true;
        // The mark is given: the stars stop taking taps rather than ignore them.
        foreach (var star in m_starList)
            if (star.btnStar != null) star.btnStar.touchable = false;
        m_starCount = n;
        EffectStar(n);
        SwitchScoreGuid(n);
        SdkTrack.Track512Commit("rate_rate", m_enterType, n, null);
    }

    /// <summary>Lights stars 1 to <paramref name="starID"/> one after another, 0.1 s apart; the others stay dark.</summary>
    public void EffectStar(int starID)
    {
        var k = 0;
        for (var i = 0; i < m_starList.Count; i++)
        {
            Util.LogDebug("点击了", i, starID);
            var icon = m_starList[i].starIcon;
            if (icon == null) continue;
            if (i >= starID)
            {
                icon.alpha = 0f;
                continue;
            }
            icon.SetScale(0f, 0f);
            icon.visible = true;
            tw.StopAllTween(icon);
            var delay = k * 0.1f;
            tw.RunTween(icon, tw.AlphaTo(0.3f, 1f).SetDelay(delay));
            tw.RunTween(icon, tw.ScaleTo(0.3f, 1f, Ease.OutBack).SetDelay(delay));
            k++;
        }
    }

    /// <summary>Marks the prompt as answered and shows the store button for five stars, the feedback button otherwise.</summary>
    public void SwitchScoreGuid(int index)
    {
        if (SPlayer.HasPresenter(typeof(EvaluatePresenter))) EvaluatePresenter.Instance.SetEvaluateGuide(1);
        SUIUtil.ApplyControllerPage(contentPane, "state", index == 5 ? "evaluate" : "feedback");
        m_ratingType = 1;
        if (m_btnMak != null) m_btnMak.visible = true;
        if (m_head != null) m_head.visible = false;
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("m_btnFeedback", () =>
        {
            SdkTrack.Track512Commit("rate_feedback", m_enterType, null, null);
            // Off the phone the mail's own tip (the support address) answers the tap.
            NativeSdk.Jump2Email("");
            Close();
        });
        AddButtonClick("m_btnGp", () =>
        {
            SdkTrack.Track512Commit("rate_evaluation", m_enterType, null, null);
            NativeSdk.Jump2GpMark();
            ThankOnDesktop();
            Close();
        });
        SetEscapeButton(AddButtonClick("node.CloseBtn", () =>
        {
            SdkTrack.Track512Commit("rate_close", m_enterType, m_ratingType, null);
            Close();
        }));
    }

    // Off the phone there is no store page, so the tap says thank you instead.
    private static void ThankOnDesktop()
    {
        if (!(Util.IsAndroid || Util.IsIOS)) BigTips.ShowTips(LanguageMgr.GetLanguageText("rate_thanks"));
    }

    protected override void OnExit()
    {
    }
}
