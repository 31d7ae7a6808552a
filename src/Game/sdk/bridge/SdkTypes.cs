namespace CropSlide.Sdk.Bridge;

/// <summary>What happened to an advert, as the native side reports it.</summary>
public enum AdType
{
    AdShow = 0,
    AdReward = 1,
    AdClose = 2,
    AdFail = 3,
    AdClick = 4,
}

/// <summary>Which notice of the native share feature a <see cref="ShareAction"/> call carries.</summary>
public enum ShareType
{
    RewardAnim = 0,
    IconAnim = 1,
    StateChage = 2,
}

/// <summary>An advert event of one position; always called on the main thread.</summary>
public delegate void AdAction(AdType type);

/// <summary>An A/B content became available, from the native cache or fresh; always called on the main thread.</summary>
public delegate void AbAction(bool isCache);

/// <summary>A notice of the native share feature with every value it knows; always called on the main thread.</summary>
public delegate void ShareAction(ShareType shareType, int rewardType, double rewardVal, int animType,
    bool shareSwitchOpen, bool crossSwitchOpen, double withdrawBalance);
