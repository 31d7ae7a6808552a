/*
 * Fills one game cell from a GameShowEntry and keeps its name in step with the language: the
 * constructor looks up the children and hooks the view's disposal, then Init supplies the entry,
 * which also serves as the key of the language listener.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>One game of a version 2 home's game list: its icon and its name in the player's language.</summary>
public sealed class GameSelectItemV2
{
    public const string ITEMURL = "ui://" + XRedeemHelper.redeemPkgV2 + "/游戏选择item";

    public readonly UIComponent view;
    private readonly UIObject? _nameText;
    private readonly UIObject? _iconLabel;

    public GameShowEntry? entry { get; private set; }

    public GameSelectItemV2(UIComponent view)
    {
        this.view = view;
        view.data = this;
        _nameText = view.GetChild("nameText");
        _iconLabel = view.GetChild("iconLabel");
        view.disposed += _ =>
        {
            // Removal needs the same entry object that Init registered with; a view disposed
            // before Init has no listener to remove.
            if (entry != null) LanguageMgr.listener.Remove(entry);
        };
    }

    public void Init(GameShowEntry showEntry)
    {
        entry = showEntry;
        ScreenUi.SetLabel(_iconLabel, null, RedeemInitMgr.GetGameIcon(showEntry.gameType));
        RefreshName();
        LanguageMgr.listener.OnLanguageChange(showEntry, RefreshName);
    }

    private void RefreshName()
    {
        if (entry != null) ScreenUi.SetText(_nameText, ScreenUi.TextOrKey(entry.gameName));
    }
}
