/*
 * Reads the "transitions" array of a component into UITransitionDef objects. ReadTransitions walks
 * the array and fills one definition per entry, and ReadTrack turns each track into a target, a
 * property and a list of keys. Track targets are looked up in def.nodes, so ReadComponent must
 * have filled the nodes before it calls in here. Problems go to the shared error list through
 * Error, and since a single entry there makes Read return null, a half-filled definition can stay
 * in the component without reaching the caller.
 */
using System.Numerics;
using System.Text.Json;

namespace CropSlide.Engine.UI;

/// <summary>Reading and checking the transitions of a component.</summary>
internal sealed partial class PackageReader
{
    private void ReadTransitions(ComponentDef def, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            Error("\"transitions\" must be an array");
            return;
        }
        foreach (var t in el.EnumerateArray())
        {
            if (!IsObject(t, "a transition")) continue;
            var td = new UITransitionDef();
            // The name is taken before the loop because JSON members come in any order and the
            // label must be ready for the first message. A missing or non-string name leaves it
            // empty and is reported below.
            if (t.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) td.name = n.GetString() ?? "";
            var label = $"transition '{td.name}'";
            if (td.name.Length == 0) Error("a transition has no name");
            else if (def.transitions.Any(x => x.name == td.name)) Error($"{label} is defined twice");
            foreach (var p in Members(t))
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "autoPlay": td.autoPlay = Bool(p.Value, "autoPlay") ?? false; break;
                    case "times":
                        // TryGetInt32 throws on anything but a JSON number, so the kind is tested
                        // first. It fails on 1.5, while -1 and 0 pass and -2 is refused by the
                        // range test.
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var times) && times >= -1) td.times = times;
                        else Error($"{label}: \"times\" must be a whole number, -1 for ever");
                        break;
                    case "tracks":
                        if (p.Value.ValueKind != JsonValueKind.Array) Error($"{label}: \"tracks\" must be an array");
                        else
                            foreach (var tr in p.Value.EnumerateArray())
                                if (ReadTrack(def, label, tr) is { } track)
                                    td.tracks.Add(track);
                        break;
                    default: Error($"{label}: unknown key \"{p.Name}\""); break;
                }
            }
            // Added even when the name is empty or taken, so a third entry with the same name is
            // reported too.
            def.transitions.Add(td);
        }
    }

    private TransitionTrack? ReadTrack(ComponentDef def, string label, JsonElement el)
    {
        if (!IsObject(el, $"{label}: a track")) return null;
        var target = el.TryGetProperty("target", out var tg) && tg.ValueKind == JsonValueKind.String ? tg.GetString()! : "";
        // A missing or non-string target becomes an empty string, which skips this lookup and is
        // stored as it is. Any other target must match a node name exactly, including case.
        if (target.Length > 0 && def.nodes.All(n => n.name != target))
        {
            Error($"{label}: track target '{target}' is not a node of the component");
            return null;
        }
        var propName = el.TryGetProperty("property", out var pr) && pr.ValueKind == JsonValueKind.String ? pr.GetString() : null;
        TransitionProperty? prop = propName switch
        {
            "xy" => TransitionProperty.XY,
            "scale" => TransitionProperty.Scale,
            "alpha" => TransitionProperty.Alpha,
            "rotation" => TransitionProperty.Rotation,
            "visible" => TransitionProperty.Visible,
            "sound" => TransitionProperty.Sound,
            _ => null,
        };
        // Runs before the returns below, so unknown keys are reported even when the property or
        // the keys turn out wrong.
        foreach (var p in Members(el))
            if (p.Name is not ("target" or "property" or "keys"))
                Error($"{label}: unknown track key \"{p.Name}\"");
        // The property must be settled before the keys are read, because it decides which form
        // each "value" must have.
        if (prop == null)
        {
            Error($"{label}: \"property\" must be xy, scale, alpha, rotation, visible or sound");
            return null;
        }
        if (!el.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            Error($"{label}: a track needs a non-empty \"keys\" array");
            return null;
        }
        var list = new List<TransitionKey>();
        foreach (var k in keys.EnumerateArray())
        {
            if (!IsObject(k, $"{label}: a key")) return null;
            // Defaults for a key that leaves fields out: time 0 and linear ease. Only "value" is
            // required.
            float time = 0;
            Vector2 value = default;
            string? sound = null;
            var ease = Ease.Linear;
            // Cleared by a bad field instead of returning at once, so the remaining fields and
            // keys are still checked and one run reports them together.
            var ok = true;
            foreach (var p in Members(k))
            {
                switch (p.Name)
                {
                    case "time":
                        var tv = Num(p.Value, "time");
                        // Num has already logged a null result. A comparison with null is false,
                        // so only a real negative number gets the second message.
                        if (tv is null or < 0) { ok = false; if (tv < 0) Error($"{label}: key times can't be negative"); }
                        else time = tv.Value;
                        break;
                    case "ease":
                        if (p.Value.ValueKind != JsonValueKind.String || !Easing.TryParse(p.Value.GetString(), out ease))
                        {
                            Error($"{label}: unknown ease {p.Value.GetRawText()}");
                            ok = false;
                        }
                        break;
                    case "value":
                        // Every property shares one Vector2: xy and scale fill both parts, the
                        // others use X alone and leave Y at 0. Visible true becomes (1, 0), and a
                        // sound's name is kept apart in a string.
                        switch (prop)
                        {
                            case TransitionProperty.XY or TransitionProperty.Scale:
                                if (Floats(p.Value, 2, $"{label}: a {propName} value") is { } f) value = new Vector2(f[0], f[1]);
                                else ok = false;
                                break;
                            case TransitionProperty.Alpha or TransitionProperty.Rotation:
                                // Alpha is clamped without an error, so 1.5 is stored as 1.
                                // Rotation is kept as written.
                                if (Num(p.Value, "value") is { } x) value = new Vector2(prop == TransitionProperty.Alpha ? Math.Clamp(x, 0, 1) : x, 0);
                                else ok = false;
                                break;
                            case TransitionProperty.Visible:
                                if (Bool(p.Value, "value") is { } b) value = new Vector2(b ? 1 : 0, 0);
                                else ok = false;
                                break;
                            default:
                                sound = Str(p.Value, "value");
                                ok &= sound != null;
                                break;
                        }
                        break;
                    case "volume":
                        // Shares the vector's X with "value". In a sound track "value" sets only
                        // the string, so the two don't collide in whichever order they come.
                        if (Num(p.Value, "volume") is { } vol) value = new Vector2(Math.Clamp(vol, 0, 1), 0);
                        break;
                    default:
                        Error($"{label}: unknown key field \"{p.Name}\"");
                        break;
                }
            }
            if (!k.TryGetProperty("value", out _))
            {
                Error($"{label}: every key needs a \"value\"");
                ok = false;
            }
            if (ok) list.Add(new TransitionKey(time, value, sound, ease));
        }
        return new TransitionTrack(target, prop.Value, list);
    }
}
