using System.Text.Json.Nodes;
using CropSlide.Sdk.Bridge.Java;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The names of the native classes, read once from the current activity, whose text form is a JSON object with the
/// keys "bridge", "iad", "iab", "intp" and "ishare".
/// </summary>
public sealed class AndroidClass
{
    /// <summary>The engine's Java player class, whose static field holds the current activity.</summary>
    public const string PlayerClassName = "cropslide.engine.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    private static AndroidClass? _instance;

    /// <summary>The JSON object that names the native classes.</summary>
    public readonly JsonObject jObject;

    private AndroidClass(JsonObject jObject)
    {
        this.jObject = jObject;
    }

    /// <summary>The class names, read on first use; throws <see cref="JavaException"/> when the activity gives no JSON object.</summary>
    public static AndroidClass Instance => _instance ?? throw new InvalidOperationException("AndroidClass is read by AndroidProxy first");

    internal static AndroidClass Load(IJavaInterop interop)
    {
        if (_instance != null) return _instance;
        var activity = interop.FindClass(PlayerClassName).GetStatic(CurrentActivityField);
        var text = activity.Call<string>("toString");
        SdkLog.Log("clazz:", text);
        var jo = AbJson.ParseObject(text, out var error) ?? throw new JavaException("the activity names no classes: " + error);
        _instance = new AndroidClass(jo);
        return _instance;
    }

    /// <summary>The class name under the key, "" when absent or not a string.</summary>
    public string Name(string key) =>
        jObject.TryGetPropertyValue(key, out var node) && node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    internal static void ResetForTests() => _instance = null;
}
