using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Utils;
using XREDEEM;

namespace CropSlide.Redeem;

public sealed partial class XRedeemPresenter
{
    private const int MainSlot = 1;
    private const int SecondSlot = 0;
    private const int ThirdSlot = 2;

    /// <summary>Chosen games as stored: [second, main, third]; 0 = empty.</summary>
    public int[] selectGameList => _data.selectGameList;

    public RedeemGameType firstSelectGame => (RedeemGameType)_data.selectGameList[MainSlot];

    public RedeemGameType secondSelectGame => (RedeemGameType)_data.selectGameList[SecondSlot];

    public RedeemGameType thirdSelectGame => (RedeemGameType)_data.selectGameList[ThirdSlot];

    public int selectGameCount => _data.selectGameList.Count(g => g > 0);

    public bool HasSelectGame() => _data.selectGameList.Any(g => g > 0);

    public bool HasSelectGame(RedeemGameType gameType) => Array.IndexOf(_data.selectGameList, (int)gameType) >= 0;

    /// <summary>
    /// The games the player may choose from: the A/B list (values 1 to 9, each once, in order); when it names fewer
    /// than three, the V3 default list or the configuration's games. Bubble Shore is not offered on iOS.
    /// </summary>
    public List<RedeemGameType> AllRedeemGameTypes
    {
        get
        {
            var abStr = XRedeemAbUtil.chooseGameAbStr;
            var list = ParseGames(abStr);
            if (list.Count < 3)
            {
                list = xRedeemVersion == 3 ? ParseGames(XRedeemAbUtil.defaultChooseStrV3) : AllRedeemGameTypesConfig;
                if (Util.IsLog) Util.LogDebug("chooseGames", "AllRedeemGameTypes, AB配置错误abStr=" + abStr + " , 使用默认游戏配置信息 => gameList=" + Util.ListToStr(list));
            }
            else if (Util.IsLog)
            {
                Util.LogDebug("chooseGames", "AllRedeemGameTypes, AB配置下发成功 => gameList=" + Util.ListToStr(list) + " , abList:" + abStr);
            }
            if (Util.IsIOS && list.Remove(RedeemGameType.BS)) Util.LogDebug("chooseGames", "AllRedeemGameTypes IOS平台，移除BS");
            return list;
        }
    }

    private static List<RedeemGameType> ParseGames(string? text)
    {
        var list = new List<RedeemGameType>();
        foreach (var piece in (text ?? "").Split(','))
        {
            // A piece that is not a number ends the list: what came before it is kept.
            if (!int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) break;
            if (v < 1 || v > 9) continue;
            var game = (RedeemGameType)v;
            if (!list.Contains(game)) list.Add(game);
        }
        return list;
    }

    /// <summary>Every game of the configuration's game list, in its order.</summary>
    public List<RedeemGameType> AllRedeemGameTypesConfig
    {
        get
        {
            var list = new List<RedeemGameType>();
            if (configGameList == null) return list;
            foreach (var meta in configGameList.Values) list.Add((RedeemGameType)meta.id);
            return list;
        }
    }

    /// <summary>The first three available games in reverse order (third, second, first); fewer when fewer are available.</summary>
    public List<RedeemGameType> DefaultGameType
    {
        get
        {
            var all = AllRedeemGameTypes;
            var list = all.Take(3).Reverse().ToList();
            if (Util.IsLog) Util.LogDebug(Tag, "DefaultGameType 这是新用户 => ", "默认游戏列表:" + Util.ListToStr(list));
            return list;
        }
    }

    /// <summary>The games the screens show: V3 the main game (Fern Fables when none), V2 every available game, V1 the chosen three with empty slots filled.</summary>
    public RedeemGameType[] GetGameList()
    {
        var version = xRedeemVersion;
        if (version == 3)
        {
            var main = firstSelectGame;
            return new[] { main is 0 or RedeemGameType.Error ? RedeemGameType.FF : main };
        }
        if (version == 2) return AllRedeemGameTypes.ToArray();

        var show = _data.selectGameList.Select(g => (RedeemGameType)g).ToArray();
        var available = AllRedeemGameTypes;
        var defaults = available.Take(3).ToList();
        for (var i = 0; i < show.Length; i++)
        {
            if (show[i] != 0) continue;
            var fill = defaults.FirstOrDefault(g => Array.IndexOf(show, g) < 0);
            // All three defaults already shown: the third available game (or nothing when there is none).
            if (fill == 0) fill = available.Count >= 3 ? available[2] : RedeemGameType.Error;
            show[i] = fill;
        }
        if (Util.IsLog) Util.LogDebug(Tag, "GetGameList", "SetSelectList:" + Util.ListToStr(_data.selectGameList), "showList:" + Util.ListToStr(show));
        return show;
    }

    public List<GameShowEntry> GetGameShowList()
    {
        var list = new List<GameShowEntry>();
        foreach (var game in GetGameList())
        {
            if (game == RedeemGameType.Error) continue;
            if (GetGameShowEntry(game) is { } entry) list.Add(entry);
        }
        if (xRedeemVersion == 2) list.Sort((a, b) => a.sortIndex.CompareTo(b.sortIndex));
        return list;
    }

    public List<GameShowEntry> GetSelectableGames()
    {
        var list = new List<GameShowEntry>();
        foreach (var game in AllRedeemGameTypes)
            if (GetGameShowEntry(game) is { } entry)
                list.Add(entry);
        return list;
    }

    /// <summary>The game's entry from the configuration; null (after an error line) when the configuration does not list it.</summary>
    public GameShowEntry? GetGameShowEntry(RedeemGameType gameType)
    {
        var key = ((int)gameType).ToString(CultureInfo.InvariantCulture);
        if (configGameList == null || !configGameList.TryGetValue(key, out var meta))
        {
            Log.Error(ToLogMessage("game " + gameType + " is not in the configuration's game list"));
            return null;
        }
        var entry = new GameShowEntry
        {
            gameType = gameType,
            id = meta.id,
            gameName = meta.gameName,
            style = meta.style,
            sortIndex = (int)gameType,
        };
        if (xRedeemVersion == 2)
        {
            if (gameType == firstSelectGame) entry.sortIndex -= 1000;
            else if (gameType == secondSelectGame) entry.sortIndex -= 900;
            else if (gameType == thirdSelectGame) entry.sortIndex -= 800;
        }
        return entry;
    }

    /// <summary>V1/V2 selection: the main slot first (counted as chosen once), then the second, then the third; a fourth changes nothing.</summary>
    public Economy.ResultCode SubmitSelection(RedeemGameType gameType)
    {
        var list = _data.selectGameList;
        var count = selectGameCount;
        if (count == 0)
        {
            list[MainSlot] = (int)gameType;
            GetUserInfo(gameType).selectTimes++;
        }
        else if (count == 1)
        {
            list[SecondSlot] = (int)gameType;
        }
        else if (count == 2)
        {
            list[ThirdSlot] = (int)gameType;
        }
        _option.SetDirty(true);
        return Economy.ResultCode.Ok;
    }

    /// <summary>V3: makes <paramref name="gameType"/> the main game.</summary>
    public Economy.ResultCode SetFirstSelectGame(RedeemGameType gameType)
    {
        if (gameType == RedeemGameType.Error) return Economy.ResultCode.Error;
        _data.selectGameList[MainSlot] = (int)gameType;
        GetUserInfo(gameType).selectTimes++;
        _option.SetDirty(true);
        listener.EmitEvent(EventType.OnMainGameChanged);
        return Economy.ResultCode.Ok;
    }

    public void OnChooseGameChanges() => listener.EmitEvent(EventType.OnChooseGameChanges);

    /// <summary>Test panel: forgets the chosen games.</summary>
    public void ClearSelectGameData_Test()
    {
        _data.selectGameList = new int[3];
        _option.SetDirty(true);
    }

    // ---- accounts ----

    /// <summary>The game's account entry, created (not yet saved) when missing.</summary>
    public UserInfo GetUserInfo(RedeemGameType gameType)
    {
        if (_data.userInfos.TryGetValue((int)gameType, out var info)) return info;
        info = new UserInfo();
        _data.userInfos[(int)gameType] = info;
        return info;
    }

    public string? GetUserName(RedeemGameType gameType) => GetUserInfo(gameType).userName;

    /// <summary>Stores the account name as <see cref="AccountName.Clean"/> makes it; a name that cleans to nothing is ignored.</summary>
    public void SetUserName(RedeemGameType gameType, string? name)
    {
        var clean = AccountName.Clean(name);
        if (clean.Length == 0) return;
        GetUserInfo(gameType).userName = clean;
        _option.SetDirty(true);
    }

    public string? mainGameUserName => GetUserName(firstSelectGame);

    public int GetGameSelectTimes(RedeemGameType gameType) =>
        _data.userInfos.TryGetValue((int)gameType, out var info) ? info.selectTimes : 0;
}
