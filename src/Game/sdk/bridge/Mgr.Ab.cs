using System.Text.Json.Nodes;

namespace CropSlide.Sdk;

public sealed partial class Mgr
{
    /// <summary>
    /// The member <paramref name="childKey"/> of the A/B content <paramref name="serverName"/> as a <typeparamref name="T"/>.
    /// Missing content, text that is not a JSON object, or a missing or unconvertible member give the default.
    /// </summary>
    public T GetAb<T>(string serverName, string childKey, T defaultValue)
    {
        var text = Sdk.GetAbContent(serverName);
        if (string.IsNullOrEmpty(text))
        {
            if (L) SdkLog.Log("--GetAb-default:serverName:", serverName, "--value:", defaultValue);
            return defaultValue;
        }
        var jo = AbJson.ParseObject(text, out var error);
        if (jo == null)
        {
            if (L) SdkLog.LogError("--GetAb-bad content:serverName:", serverName, "--", error, "--value:", defaultValue);
            return defaultValue;
        }
        return GetJsonValue(jo, childKey, defaultValue);
    }

    /// <summary>The member <paramref name="childKey"/> of the object as a <typeparamref name="T"/>; the default when absent, empty or unconvertible.</summary>
    public T GetJsonValue<T>(JsonObject? jo, string childKey, T defaultValue)
    {
        if (jo == null || string.IsNullOrEmpty(childKey) || !jo.TryGetPropertyValue(childKey, out var node) || node == null)
            return defaultValue;
        var value = AbJson.Convert(node, defaultValue);
        if (L)
            SdkLog.Log("--GetAb-GetJsonValue:jo:", jo.ToJsonString(), "--childKey:", childKey, "--defaultValue:", defaultValue,
                "--result:", value);
        return value;
    }
}
