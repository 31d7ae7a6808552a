using CropSlide.Runtime.Camera;
using CropSlide.Runtime.Clock;
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Core;

/// <summary>The reset path of every process-wide state of the presenter runtime and its services (a fresh world for tests).</summary>
public static class RuntimeWorld
{
    /// <summary>No presenters (and an empty registry), no records, clock unset, caches and language forgotten.</summary>
    public static void ResetForTests()
    {
        SPlayer.Reset();
        SDataManager.Reset();
        SDateManager.Reset();
        Util.Reset();
        tw.Reset();
        SAssetsManager.Reset();
        LanguageMgr.Reset();
        MixedScript.Reset();
        SCameraAdjust.ResetStatics();
    }
}
