using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>Small pieces the redeem screens share: the framed game icon, the shortened account name, the account check.</summary>
public static class RedeemScreenUtil
{
    /// <summary>Names longer than this show their first 16 characters and "...".</summary>
    public const int ShownNameLength = 16;

    /// <summary>
    /// Shows the framed game icon in <paramref name="loader"/>: the loader loads the frame (<c>gameIconLabelUrl</c>) and
    /// the frame's own "icon" the game's picture.
    /// </summary>
    public static void ShowGameIcon(UIObject? loader, RedeemGameType gameType)
    {
        if (loader is not UILoader l) return;
        if (l.url != RedeemInitMgr.gameIconLabelUrl) l.url = RedeemInitMgr.gameIconLabelUrl;
        if (l.component?.GetChild("icon") is { } inner) inner.icon = RedeemInitMgr.GetGameIcon(gameType);
    }

    /// <summary>Shows <paramref name="entry"/>'s wide picture and name in the homes' "showcase" under the item lists.</summary>
    public static void ShowGameShowcase(UIObject? showcase, GameShowEntry? entry)
    {
        if (showcase is not UIComponent box || entry == null) return;
        if (box.GetChild("banner") is UILoader banner) banner.url = RedeemInitMgr.GetSkinBannerIcon(entry.gameType);
        ScreenUi.SetText(box.GetChild("name"), ScreenUi.TextOrKey(entry.gameName));
    }

    /// <summary>
    /// Puts the showcase right under the rows of <paramref name="list"/> (shown in <paramref name="box"/>) when it fits
    /// above <paramref name="bottom"/>; otherwise hides it and gives the rows the room, so no row hides under it.
    /// </summary>
    public static void FitShowcase(UIList? list, UIObject? box, UIObject? showcase, float bottom)
    {
        if (list == null || box == null) return;
        // Room for the last row's shadow, then a gap.
        var rows = list.contentLength + 16f;
        var fits = showcase != null && box.y + rows + 14f + showcase.height <= bottom;
        box.height = fits ? rows : bottom - box.y;
        if (showcase == null) return;
        showcase.visible = fits;
        if (fits) showcase.y = box.y + rows + 14f;
    }

    /// <summary>The account name as a one-line box shows it.</summary>
    public static string ShortName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var info = new System.Globalization.StringInfo(name);
        return info.LengthInTextElements > ShownNameLength ? info.SubstringByTextElements(0, ShownNameLength) + "..." : name;
    }

    /// <summary>An account text the screens accept: line breaks and control characters dropped, trimmed, at least three characters.</summary>
    public static bool IsValidAccount(string? text) => AccountName.IsValid(AccountName.Clean(text));

    /// <summary>The game the V3 homes are about: the first displayed game, Fern Fables while none is chosen.</summary>
    public static RedeemGameType FirstShownGame() =>
        XRedeemPresenter.Instance.GetGameList() is { Length: > 0 } games && games[0] is not (0 or RedeemGameType.Error) ? games[0] : RedeemGameType.FF;

    /// <summary>
    /// Calls <paramref name="rebuild"/> with the new main game whenever it changes from <paramref name="current"/>'s
    /// answer while <paramref name="owner"/> listens.
    /// </summary>
    public static void FollowMainGame(object owner, Func<RedeemGameType> current, Action<RedeemGameType> rebuild)
    {
        XRedeemPresenter.Instance.listener.OnMainGameChanged(owner, () =>
        {
            var game = FirstShownGame();
            if (game != current()) rebuild(game);
        });
    }

    /// <summary>An account input whose text shrinks to its box, so a long name never runs out of it.</summary>
    public static UITextInput? FitInput(UITextInput? input)
    {
        if (input == null) return null;
        input.singleLine = true;
        input.autoSize = TextAutoSize.Shrink;
        return input;
    }

    /// <summary>The tip of a refused account name.</summary>
    public static void ShowFormatTip() => BigTips.ShowTips(LanguageMgr.GetLanguageText(AccountName.RefusedTip));

    /// <summary>Selects <paramref name="page"/> of the controller <paramref name="name"/> when both exist.</summary>
    public static void SetPage(UIComponent? com, string name, string page)
    {
        var c = com?.GetController(name);
        if (c != null && c.selectedPage != page) c.selectedPage = page;
    }

    /// <summary>Greys an object and takes its touches while <paramref name="off"/>.</summary>
    public static void SetOff(UIObject? obj, bool off)
    {
        if (obj == null) return;
        obj.grayed = off;
        obj.touchable = !off;
    }

    /// <summary>Whether <paramref name="o"/> is on the screen with itself and every container visible, so it can be tapped.</summary>
    public static bool IsShownDeep(UIObject? o)
    {
        if (o is not { isDisposed: false, onStage: true }) return false;
        for (var c = o; c != null; c = c.container)
            if (!c.visible)
                return false;
        return true;
    }
}
