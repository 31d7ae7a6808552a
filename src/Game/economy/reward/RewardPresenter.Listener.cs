using CropSlide.Runtime.Events;

namespace CropSlide.Economy.Reward;

public sealed partial class RewardPresenter
{
    /// <summary>What the ledger tells its listeners, per kind.</summary>
    public enum EventType
    {
        OnCountChange = 0,
        OnShowFlyEffect = 1,
        OnNumberRoll = 2,
    }

    /// <summary>
    /// The ledger's keyed listener lists, one per kind (created on its first subscription). Subscriptions and removals
    /// made during a delivery take effect after it.
    /// </summary>
    public sealed class Listener : ISRemoveAbleContainer
    {
        private readonly Dictionary<RewardItemType, SLockList<EventType, Action>> _lists = new();

        /// <summary>Subscribes <paramref name="callback"/> to one event of one kind under <paramref name="objKey"/>.</summary>
        public void Add(object objKey, RewardItemType itemType, EventType eventType, Action callback)
        {
            if (!_lists.TryGetValue(itemType, out var list))
            {
                list = new SLockList<EventType, Action>();
                _lists.Add(itemType, list);
            }
            list.Add(objKey, eventType, callback);
        }

        public void OnCountChange(object objKey, RewardItemType itemType, Action cb) => Add(objKey, itemType, EventType.OnCountChange, cb);

        public void OnShowFlyEffect(object objKey, RewardItemType itemType, Action cb) => Add(objKey, itemType, EventType.OnShowFlyEffect, cb);

        public void OnNumberRoll(object objKey, RewardItemType itemType, Action cb) => Add(objKey, itemType, EventType.OnNumberRoll, cb);

        public void OnCashUpdate(object objKey, Action cb) => OnCountChange(objKey, RewardItemType.Cash, cb);

        public void OnGoldUpdate(object objKey, Action cb) => OnCountChange(objKey, RewardItemType.Gold, cb);

        public void OnDiamondUpdate(object objKey, Action cb) => OnCountChange(objKey, RewardItemType.Diamond, cb);

        /// <summary>
        /// Calls every callback of the event for the kind in subscription order; a callback's exception ends the
        /// delivery (the list unlocks) and reaches the caller.
        /// </summary>
        public void EmitEvent(RewardItemType itemType, EventType eventType)
        {
            if (!_lists.TryGetValue(itemType, out var list)) return;
            foreach (var cb in list[eventType]) cb();
        }

        /// <summary>Drops <paramref name="objKey"/>'s subscriptions on every kind.</summary>
        public void Remove(object objKey)
        {
            foreach (var list in _lists.Values) list.Remove(objKey);
        }
    }
}
