using System.Globalization;
using System.Text;

namespace CropSlide.Sdk.Bridge;

/// <summary>The bridge's diagnostics: written to the engine log only while the native log switch is on.</summary>
public static class SdkLog
{
    public const string LogTag = "SdkMgr:";

    /// <summary>Whether a line would be written now; lets callers skip building costly parts.</summary>
    public static bool Enabled => Sdk.NeedLog();

    /// <summary>When logging is on, writes "SdkMgr:" and the parts run together; any thread.</summary>
    public static void Log(params object?[] parts)
    {
        if (!Sdk.NeedLog()) return;
        CropSlide.Engine.Core.Log.Info(Join(parts));
    }

    /// <summary>As <see cref="Log"/>, to the error log.</summary>
    public static void LogError(params object?[] parts)
    {
        if (!Sdk.NeedLog()) return;
        CropSlide.Engine.Core.Log.Error(Join(parts));
    }

    internal static string Join(object?[]? parts)
    {
        var sb = new StringBuilder(LogTag);
        if (parts == null) return sb.ToString();
        foreach (var p in parts) sb.Append(Text(p));
        return sb.ToString();
    }

    /// <summary>The text of one value as the logs show it: invariant numbers, "True"/"False".</summary>
    internal static string Text(object? p) => p switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => p.ToString() ?? "",
    };
}
