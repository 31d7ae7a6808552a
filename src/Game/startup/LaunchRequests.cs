using CropSlide.Engine.Scenes;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Language;

namespace CropSlide.Startup;

/// <summary>
/// Carries out what the start asked for that can only happen later: the language once the records that keep it are
/// loaded, and a redeem screen once its entrances exist. It lives on a persistent object and removes itself when done.
/// </summary>
public sealed class LaunchRequests : Component
{
    public const string ObjectName = "[LaunchRequests]";

    private string? _language;
    private bool _redeem;

    /// <summary>Starts the requests of <paramref name="options"/>; nothing is made when there are none.</summary>
    public static void Start(GameOptions options)
    {
        if (options.redeemScreen != null) RedeemScreenShow.Request(options.redeemScreen);
        if (options.language == null && options.redeemScreen == null) return;
        var obj = new SceneObject(ObjectName);
        SceneManager.DontDestroyOnLoad(obj);
        var requests = obj.AddComponent<LaunchRequests>();
        requests._language = options.language;
        requests._redeem = options.redeemScreen != null;
    }

    protected override void OnUpdate()
    {
        if (_language != null && SPlayer.HasPresenter(typeof(XRedeemPresenter)))
        {
            LanguageMgr.curLanguageKey = _language;
            _language = null;
        }
        if (_redeem) RedeemScreenShow.Poll();
        _redeem &= RedeemScreenShow.pending;
        if (_language == null && !_redeem) SceneObject.Destroy(gameObject);
    }
}
