using System.Globalization;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Utility;

/// <summary>Runs a test under one culture and puts the previous one back; the helpers' culture caches start fresh both ways.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture;
    private readonly CultureInfo _uiCulture;

    public CultureScope(string name)
    {
        _culture = CultureInfo.CurrentCulture;
        _uiCulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture;
        Util.ResetCaches();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        Util.ResetCaches();
    }
}
