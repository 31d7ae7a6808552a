using CropSlide.Economy.Config;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;
using NativeSdk = CropSlide.Sdk.Bridge.Sdk;

namespace CropSlide.Game.Dialogs;

/// <summary>
/// The settings: music, sound and vibration switches, the music and sound volumes, reduced motion, the interface
/// size, the display language, the restart, contact, privacy and terms
/// buttons, and the testers' panel (test mode only). The main screen pauses the game before opening it; every way
/// out sets the game running again.
/// </summary>
public sealed class SettingDialog : SDialogX<SettingDialog>
{
    public const string PackageName = "Setting";
    public const string ComponentName = "Setting";

    /// <summary>The privacy and terms links share one line of at most this width while the money features are on.</summary>
    public const float LinksWidth = 800f;

    /// <summary>The volumes move in steps of this many percent.</summary>
    public const int VolumeStep = 5;

    public UIController? musicController;
    public UIController? audioController;
    public UIController? vibrationController;
    public UIController? motionController;
    public UISlider? musicVolume;
    public UISlider? soundVolume;
    public UIButton? scaleBtn;
    public UIText? privacyText;
    public UIText? termsText;
    public float basicFontSize;
    public UIObject? testBtn;
    private UIComboBox? _languageBox;

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        var content = contentPane;
        if (content == null) return;
        musicController = (content.GetChild("MusicToggle") as UIComponent)?.GetController("Toggle");
        audioController = (content.GetChild("AudioToggle") as UIComponent)?.GetController("Toggle");
        vibrationController = (content.GetChild("VibrationToggle") as UIComponent)?.GetController("Toggle");
        motionController = (content.GetChild("MotionToggle") as UIComponent)?.GetController("Toggle");
        musicVolume = content.GetChild("MusicVolume") as UISlider;
        soundVolume = content.GetChild("SoundVolume") as UISlider;
        scaleBtn = content.GetChild("ScaleBtn") as UIButton;
        // Keys move a volume by 5 %; a press or drag lands on the same steps.
        if (musicVolume != null) musicVolume.step = VolumeStep;
        if (soundVolume != null) soundVolume.step = VolumeStep;
        // A volume is stored as it moves, so a drag heard at 30 % stays 30 % however the dialog is left.
        if (musicVolume != null) musicVolume.onChanged += s => SAudioManager.musicVolume = (int)Math.Round(s.value);
        if (soundVolume != null) soundVolume.onChanged += s => SAudioManager.soundVolume = (int)Math.Round(s.value);
        privacyText = names["PrivacyBtn"]?["title"]?.asTextField;
        termsText = names["TermsBtn"]?["title"]?.asTextField;
        basicFontSize = privacyText?.fontSize ?? 0f;
        testBtn = content.GetChild("testBtn");

        _languageBox = names["LanguageComboBox"]?.asComboBox;
        if (_languageBox != null)
        {
            var languages = LanguageMgr.supportTypes;
            _languageBox.items = languages.Values.ToArray();
            _languageBox.values = languages.Keys.ToArray();
            _languageBox.value = LanguageMgr.curLanguageKey;
            _languageBox.onClick += _ => SdkTrack.Track512Commit("c_index", 10, null, null);
            _languageBox.onChanged += box =>
            {
                LanguageMgr.curLanguageKey = box.value;
                RefreshToggles();
                FitTexts();
                LayOutLinks();
            };
        }
        RefreshTestButton();
    }

    protected override void OnEnter()
    {
        var money = CoreDataPresenter.GameAbData.openMoney;
        ApplyMoneyState(contentPane, money ? "show" : "hide");
        RefreshTestButton();
        RefreshToggles();
        FitTexts();
        LayOutLinks();
    }

    // Every "wz_state" of the content, nested ones too, follows the money features.
    private static void ApplyMoneyState(UIComponent? com, string page)
    {
        if (com == null) return;
        SUIUtil.ApplyControllerPage(com, "wz_state", page);
        for (var i = 0; i < com.numChildren; i++)
            if (com.GetChildAt(i) is UIComponent child)
                ApplyMoneyState(child, page);
    }

    private void RefreshTestButton()
    {
        if (testBtn != null) testBtn.visible = Util.IsTestMode;
    }

    /// <summary>Shows each switch as it stands.</summary>
    public void RefreshToggles()
    {
        SetPage(musicController, SAudioManager.isMusicOpen);
        SetPage(audioController, SAudioManager.isSoundOpen);
        SetPage(vibrationController, SVibrationManager.isVibrationOpen);
        SetPage(motionController, SComfortSettings.reducedMotion);
        if (musicVolume != null) musicVolume.value = SAudioManager.musicVolume;
        if (soundVolume != null) soundVolume.value = SAudioManager.soundVolume;
        if (scaleBtn != null)
            scaleBtn.title = LanguageMgr.GetLanguageText("setting_comfort_percent")
                .Replace("{num}", SComfortSettings.uiScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The page moves the knob; the word on the switch comes from the language table.
    private static void SetPage(UIController? c, bool on)
    {
        if (c == null) return;
        c.selectedPage = on ? "On" : "Off";
        if (c.owner?.GetChild("state") is UIText state) state.text = LanguageMgr.GetLanguageText(on ? "setting_on" : "setting_off");
    }

    /// <summary>
    /// While the money features are on the two links share a line: both start at the design size and shrink
    /// together when they would not fit in <see cref="LinksWidth"/>.
    /// </summary>
    public void FitTexts()
    {
        if (!CoreDataPresenter.GameAbData.openMoney || privacyText == null || termsText == null || basicFontSize <= 0f) return;
        privacyText.fontSize = basicFontSize;
        termsText.fontSize = basicFontSize;
        var sum = privacyText.textWidth + termsText.textWidth;
        if (sum < LinksWidth) return;
        var size = MathF.Ceiling(LinksWidth / sum * basicFontSize) - 5f;
        privacyText.fontSize = size;
        termsText.fontSize = size;
    }

    // The links sit centred under the buttons: side by side while the money features are on, else one above the other.
    private void LayOutLinks()
    {
        if (contentPane == null || privacyText?.parent is not { } privacy || termsText?.parent is not { } terms) return;
        privacy.width = privacyText.textWidth;
        terms.width = termsText.textWidth;
        var mid = contentPane.width / 2f;
        if (CoreDataPresenter.GameAbData.openMoney)
        {
            const float gap = 40f;
            var left = mid - (privacy.width + gap + terms.width) / 2f;
            privacy.x = left;
            terms.x = left + privacy.width + gap;
        }
        else
        {
            privacy.x = mid - privacy.width / 2f;
            terms.x = mid - terms.width / 2f;
        }
    }

    protected override void InitTouchListener()
    {
        SetEscapeButton(AddButtonClick("node.CloseBtn", () =>
        {
            SPlayer.isRunning = true;
            Close();
        }));
        AddButtonClick("RestartBtn", () =>
        {
            SDialogManager.instance.OpenDialog<ResumeDialog>();
            SPlayer.isRunning = true;
            Close();
        });
        AddButtonClick("ContactBtn", () => NativeSdk.Jump2Email(""), 0.5f);
        AddButtonClick("PrivacyBtn", () => NativeSdk.Jump2PrivacyCenter(""), 0.5f);
        AddButtonClick("TermsBtn", () => NativeSdk.Jump2TermsUse(""), 0.5f);
        AddButtonClick("MusicToggle", () =>
        {
            SdkTrack.Track512Commit("c_index", 8, null, null);
            SAudioManager.isMusicOpen = !SAudioManager.isMusicOpen;
            RefreshToggles();
        });
        AddButtonClick("AudioToggle", () =>
        {
            SdkTrack.Track512Commit("c_index", 7, null, null);
            SAudioManager.isSoundOpen = !SAudioManager.isSoundOpen;
            RefreshToggles();
        });
        AddButtonClick("VibrationToggle", () =>
        {
            SdkTrack.Track512Commit("c_index", 9, null, null);
            SVibrationManager.isVibrationOpen = !SVibrationManager.isVibrationOpen;
            RefreshToggles();
        });
        AddButtonClick("MotionToggle", () =>
        {
            SComfortSettings.reducedMotion = !SComfortSettings.reducedMotion;
            RefreshToggles();
        });
        AddButtonClick("ScaleBtn", () =>
        {
            SComfortSettings.uiScale = SComfortSettings.NextUiScale();
            RefreshToggles();
            // The window may not have room for the size chosen: say how far it grows.
            var room = (int)MathF.Floor(UIRoot.inst.appliedUiScale * 100f + 0.01f);
            if (room < SComfortSettings.uiScale)
                BigTips.ShowTips(LanguageMgr.GetLanguageText("setting_comfort_scale_room")
                    .Replace("{num}", room.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });
        if (testBtn != null)
            AddButtonClick(testBtn, () =>
            {
                if (!Util.IsTestMode) return;
                SDialogManager.instance.CloseAllDialog();
                SDialogManager.instance.OpenDialog<TestDialog>();
            });
    }

    protected override void OnExit()
    {
    }
}
