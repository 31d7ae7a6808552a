using System.Globalization;
using System.Numerics;
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// A marquee of made-up congratulations (a masked account and what it redeemed) that crosses its parent from right to
/// left, with a new message and a 1–10 s pause between passes. The dialog that holds it calls <see cref="Update"/>.
/// </summary>
public sealed class RunTextComp
{
    public const int fromId_Skin = 1;
    public const int fromId_Redeem = 2;

    private UIComponent? _owner;
    private UIText? _runText;
    private Vector2 _originalPos;
    private float _delayTime = 1f;
    private float _speed = 300f;
    private bool _startRun;
    private int _fromId;

    public UIText? runText => _runText;

    public bool isRunning => _startRun;

    public float delayTime => _delayTime;

    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Binds the marquee to <paramref name="owner"/> (its child "runText.title") and sets a first message.</summary>
    public void Init(UIComponent? owner, int fromId)
    {
        _owner = owner;
        _fromId = fromId;
        _runText = owner?.GetChildByPath("runText.title") as UIText;
        if (_runText == null)
        {
            Log.Error(Util.ToLogMessage("RunTextComp", "no runText.title in " + (owner?.name ?? "null")));
            return;
        }
        var parent = _runText.parent;
        _originalPos = new Vector2(parent?.width ?? 0f, _runText.y);
        _runText.SetXY(_originalPos.X, _originalPos.Y);
        UpdateText();
    }

    /// <summary>Binds the marquee to <paramref name="holder"/> and moves it every frame while <paramref name="owner"/> listens.</summary>
    public void Start(object owner, UIComponent? holder, int fromId)
    {
        Init(holder, fromId);
        SPlayer.listener.OnUpdate(owner, () => Update(Time.deltaTime));
    }

    public void Update(float dt)
    {
        if (_runText == null || _runText.isDisposed) return;
        if (_delayTime > 0f) _delayTime -= dt;
        if (_delayTime <= 0f && !_startRun)
        {
            _runText.x = _originalPos.X;
            UpdateText();
            _startRun = true;
        }
        if (!_startRun) return;
        if (SComfortSettings.reducedMotion)
        {
            StandStill(dt);
            return;
        }
        _runText.x -= dt * _speed;
        if (_runText.x + _runText.width < 0f)
        {
            _startRun = false;
            _delayTime = RandomUtil.FromTo(1, 10);
        }
    }

    /// <summary>With reduced motion a message stands still this long instead of crossing.</summary>
    public const float StillSeconds = 4f;

    private float _stillTime;

    // Reduced motion: the message stands at the start of its line (centred when it is shorter) and is swapped, not scrolled.
    private void StandStill(float dt)
    {
        var line = _originalPos.X;
        _runText!.x = MathF.Max(0f, (line - _runText.width) / 2f);
        _stillTime += dt;
        if (_stillTime < StillSeconds) return;
        _stillTime = 0f;
        _startRun = false;
        _delayTime = RandomUtil.FromTo(1, 10);
    }

    public const string SkinTextKey = "redeem_run_text_skin";

    public const string GameTextKey = "redeem_run_text_game";

    public void UpdateText()
    {
        if (_runText == null) return;
        // The sentence comes from the language table; only the account, the skin and the reward are filled in.
        _runText.text = _fromId == fromId_Skin
            ? LanguageMgr.GetLanguageText(SkinTextKey).Replace("{account}", GetRandomAccountStr()).Replace("{skin}", GetRandomSkinStr())
            : LanguageMgr.GetLanguageText(GameTextKey).Replace("{account}", GetRandomAccountStr()).Replace("{reward}", GameRedeemText());
    }

    /// <summary>A capital letter or a digit, then at least three stars.</summary>
    public static string GetRandomAccountStr()
    {
        var sb = new StringBuilder();
        if (RandomUtil.sign == -1) sb.Append((char)RandomUtil.FromTo(65, 90));
        else sb.Append((char)('0' + RandomUtil.FromTo(0, 9)));
        var stars = 0;
        while (stars < RandomUtil.FromTo(3, 10))
        {
            sb.Append('*');
            stars++;
        }
        return sb.ToString();
    }

    /// <summary>A random skin of a random displayed game, in the player's language; empty when there is none.</summary>
    public static string GetRandomSkinStr()
    {
        try
        {
            var games = XRedeemPresenter.Instance.GetGameList();
            if (games.Length == 0) return "";
            var game = games[RandomUtil.FromTo(0, games.Length - 1)];
            var skins = SkinChipPresenter.Instance.GetSkinChipShowList(game);
            if (skins.Count == 0) return "";
            return LanguageMgr.GetLanguageText(skins[RandomUtil.FromTo(0, skins.Count - 1)].name);
        }
        catch (Exception e)
        {
            Log.Error(Util.ToLogMessage("RunTextComp", "skin text: " + e));
            return "";
        }
    }

    /// <summary>A random displayed game's coin as an inline picture and the first item's reward for it.</summary>
    public static string GameRedeemText()
    {
        try
        {
            var redeem = XRedeemPresenter.Instance;
            var games = redeem.GetGameList();
            var list = redeem.GetRedeemShowList();
            if (games.Length == 0 || list.Count == 0) return "";
            var game = games[RandomUtil.FromTo(0, games.Length - 1)];
            return "<img src=" + XRedeemHelper.GetGameCoinIcon(game) + " width='40' height='40'/> +" +
                list[0].GetRewardValWithGameID((int)game).ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Log.Error(Util.ToLogMessage("RunTextComp", "redeem text: " + e));
            return "";
        }
    }
}
