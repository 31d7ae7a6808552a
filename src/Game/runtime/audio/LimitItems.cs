namespace CropSlide.Runtime.Audio;

/// <summary>
/// A rate limit of one key: at most <see cref="limit"/> plays counted at once, one regained every
/// <see cref="duration"/> seconds measured from its creation or its last decay (not from the last play).
/// </summary>
public abstract class LimitItem
{
    /// <summary>Seconds since the last decay.</summary>
    public float passTime;

    /// <summary>Plays counted in the current window.</summary>
    public int count;

    /// <summary>Seconds per decay step.</summary>
    public float duration;

    /// <summary>Most plays counted at once.</summary>
    public int limit;

    /// <summary>
    /// Counts one play of <paramref name="key"/> and says whether it may go ahead; the call's duration and limit
    /// replace the stored ones. Items are kept for the process lifetime.
    /// </summary>
    internal static bool TryPass<T>(Dictionary<string, T> items, string key, float duration, int limit) where T : LimitItem, new()
    {
        if (items.TryGetValue(key, out var item))
        {
            item.duration = duration;
            item.limit = limit;
            if (item.count >= item.limit) return false;
            item.count += 1;
            return true;
        }
        items[key] = new T { passTime = 0, count = 1, duration = duration, limit = limit };
        return true;
    }

    /// <summary>The per-frame decay of every item: one play regained per full <see cref="duration"/>.</summary>
    internal static void Decay<T>(Dictionary<string, T> items, float dt) where T : LimitItem
    {
        foreach (var item in items.Values)
        {
            item.passTime += dt;
            if (item.passTime >= item.duration)
            {
                item.count = Math.Max(item.count - 1, 0);
                item.passTime = 0;
            }
        }
    }
}

/// <summary>The rate limit of one sound key (see <see cref="LimitItem"/>).</summary>
public sealed class LimitSoundItem : LimitItem;

/// <summary>The rate limit of one vibration key (see <see cref="LimitItem"/>).</summary>
public sealed class LimitVibrateItem : LimitItem;
