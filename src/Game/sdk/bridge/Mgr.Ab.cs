using System.Text.Json.Nodes;

namespace CropSlide.Sdk.Bridge;

public sealed partial class Mgr
{
    // The last text of each A/B name and what it parsed to, so repeated reads (the ad filters read on every
    // evaluation) parse once per content and a malformed content is reported once.
    private readonly Dictionary<string, (string Text, JsonObject? Object)> _abParsed = new();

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
        var jo = ParsedAb(serverName, text);
        return jo == null ? defaultValue : GetJsonValue(jo, childKey, defaultValue);
    }

    /// <summary>The content as a JSON object, or null (reported once per text) when it is not one.</summary>
    internal JsonObject? ParsedAb(string serverName, string text)
    {
        if (_abParsed.TryGetValue(serverName, out var last) && string.Equals(last.Text, text, StringComparison.Ordinal))
            return last.Object;
        var jo = AbJson.ParseObject(text, out var error);
        if (jo == null) CropSlide.Engine.Core.Log.Warning("SdkMgr:A/B content " + serverName + " is unusable (" + error + "); defaults are used");
        _abParsed[serverName] = (text, jo);
        return jo;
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
