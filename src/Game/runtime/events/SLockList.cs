using CropSlide.Engine.Core;

namespace CropSlide.Runtime.Events;

/// <summary>
/// Callback lists keyed by event, each subscription made under an owner key so that an owner can drop all of its
/// subscriptions at once. Adds and removes requested while a delivery runs are deferred until the outermost delivery
/// on this list ends; callbacks of one event run in the order they were added.
/// </summary>
/// <typeparam name="TEventType">An enumeration or integer type; its integer value is the event's list index.</typeparam>
/// <typeparam name="TAction">The callback delegate type.</typeparam>
public class SLockList<TEventType, TAction> : ISRemoveAbleContainer
    where TEventType : struct
    where TAction : Delegate
{
    /// <summary>One subscription of an owner: its event and its node in that event's list.</summary>
    public readonly struct EventNodePair(TEventType eventKey, LinkedListNode<TAction> node)
    {
        /// <summary>The event subscribed to.</summary>
        public readonly TEventType _eventKey = eventKey;

        /// <summary>The subscription's node in that event's list.</summary>
        public readonly LinkedListNode<TAction> _node = node;
    }

    /// <summary>A subscription requested while a delivery was running.</summary>
    public readonly struct DelayAddEntry(object objKey, TEventType eventKey, TAction callback)
    {
        /// <summary>The owner the subscription is made under.</summary>
        public readonly object _objKey = objKey;

        /// <summary>The event subscribed to.</summary>
        public readonly TEventType _eventKey = eventKey;

        /// <summary>The callback to add.</summary>
        public readonly TAction _callback = callback;
    }

    // Read-only stand-in for events nobody subscribed to; never stored, never changed.
    private static readonly LinkedList<TAction> s_emptyList = new();

    private readonly List<LinkedList<TAction>> _callbackLists = new();
    private readonly Dictionary<object, List<EventNodePair>> _items = new(ReferenceEqualityComparer.Instance);
    private List<DelayAddEntry>? _delayAddList;
    private List<object>? _delayRemoveList;

    // Deliveries nest (a callback may emit again), so the lock is a depth rather than a flag.
    private int _lockDepth;

    /// <summary>Creates an empty list; throws <see cref="NotSupportedException"/> when the key type is not an enumeration or integer.</summary>
    public SLockList()
    {
        EventIndex<TEventType>.Validate();
    }

    private bool _isLock => _lockDepth > 0;

    /// <summary>Whether a delivery is running, so that adds and removes are deferred.</summary>
    public bool IsLocked => _isLock;

    /// <summary>
    /// Subscribes <paramref name="callback"/> to <paramref name="eventType"/> under <paramref name="objKey"/>, at the end
    /// of the event's list; while locked the subscription is deferred. Adding the same callback twice makes two subscriptions.
    /// </summary>
    public void Add(object objKey, TEventType eventType, TAction callback)
    {
        if (objKey is null || callback is null)
        {
            Log.Error($"SLockList.Add: ignored a subscription to {eventType} without {(objKey is null ? "owner" : "callback")}");
            return;
        }
        var index = EventIndex<TEventType>.Of(eventType);
        if (index < 0)
        {
            Log.Error($"SLockList.Add: ignored a subscription to event {eventType}, which has no list index");
            return;
        }
        if (_isLock)
        {
            (_delayAddList ??= new List<DelayAddEntry>()).Add(new DelayAddEntry(objKey, eventType, callback));
            return;
        }
        while (_callbackLists.Count <= index) _callbackLists.Add(new LinkedList<TAction>());
        var node = _callbackLists[index].AddLast(callback);
        if (!_items.TryGetValue(objKey, out var pairs))
        {
            pairs = new List<EventNodePair>(2);
            _items.Add(objKey, pairs);
        }
        pairs.Add(new EventNodePair(eventType, node));
    }

    /// <summary>Drops every subscription of <paramref name="objKey"/> on every event; while locked the removal is deferred.</summary>
    public void Remove(object objKey)
    {
        if (objKey is null) return;
        if (_isLock)
        {
            (_delayRemoveList ??= new List<object>()).Add(objKey);
            return;
        }
        if (!_items.Remove(objKey, out var pairs)) return;
        foreach (var pair in pairs)
        {
            // The node knows its list, so no lookup by event is needed.
            pair._node.List?.Remove(pair._node);
        }
    }

    /// <summary>The callbacks of <paramref name="eventType"/> for one delivery; empty when nobody subscribed.</summary>
    public IterList this[TEventType eventType]
    {
        get
        {
            var index = EventIndex<TEventType>.Of(eventType);
            var list = index >= 0 && index < _callbackLists.Count ? _callbackLists[index] : s_emptyList;
            return new IterList(this, list);
        }
    }

    /// <summary>Number of event lists held (the highest event index used plus one).</summary>
    public int EventListCount => _callbackLists.Count;

    /// <summary>Starts a delivery: until the matching <see cref="End"/>, adds and removes are deferred.</summary>
    public void Begin()
    {
        _lockDepth++;
    }

    /// <summary>
    /// Ends a delivery. When it was the outermost one, the deferred adds are applied in the order requested, then the
    /// deferred removals, so an owner removed during the delivery also loses what it added during it.
    /// </summary>
    public void End()
    {
        if (_lockDepth > 0) _lockDepth--;
        if (_isLock) return;
        if (_delayAddList is { Count: > 0 } adds)
        {
            // Index loop: replaying Add while unlocked never appends to this list, but stay safe if it did.
            for (var i = 0; i < adds.Count; i++)
            {
                var entry = adds[i];
                Add(entry._objKey, entry._eventKey, entry._callback);
            }
            adds.Clear();
        }
        if (_delayRemoveList is { Count: > 0 } removes)
        {
            for (var i = 0; i < removes.Count; i++) Remove(removes[i]);
            removes.Clear();
        }
    }

    /// <summary>
    /// One event's callbacks as seen by one delivery. Enumerating it with <c>foreach</c> locks the owning list for the
    /// loop's duration and unlocks it when the loop ends, also when a callback throws.
    /// </summary>
    public readonly struct IterList
    {
        private readonly SLockList<TEventType, TAction> _owner;
        private readonly LinkedList<TAction> _list;

        internal IterList(SLockList<TEventType, TAction> owner, LinkedList<TAction> list)
        {
            _owner = owner;
            _list = list;
        }

        /// <summary>Number of callbacks subscribed to the event right now.</summary>
        public int Count => _list.Count;

        /// <summary>Positions on the first callback and calls <see cref="SLockList{TEventType,TAction}.Begin"/>.</summary>
        public Enumerator GetEnumerator() => new(_owner, _list.First);
    }

    /// <summary>
    /// Walks one event's callbacks. Calls <see cref="SLockList{TEventType,TAction}.End"/> exactly once: when the callbacks
    /// are exhausted, or on disposal if the loop was left early (a callback threw, or the caller broke out).
    /// </summary>
    public struct Enumerator : IDisposable
    {
        private readonly SLockList<TEventType, TAction> _owner;
        private LinkedListNode<TAction>? _next;
        private TAction? _current;
        private int _position;
        private bool _ended;

        internal Enumerator(SLockList<TEventType, TAction> owner, LinkedListNode<TAction>? first)
        {
            _owner = owner;
            _next = first;
            _current = null;
            _position = -1;
            _ended = false;
            owner.Begin();
        }

        /// <summary>The callback reached by the last successful <see cref="MoveNext"/>.</summary>
        public readonly TAction Current => _current!;

        /// <summary>Zero-based position of <see cref="Current"/> in this delivery.</summary>
        public readonly int Position => _position;

        /// <summary>Steps to the next callback; returns false, and ends the delivery, when there is none.</summary>
        public bool MoveNext()
        {
            // Nodes are never unlinked while locked, so the successor read here stays valid.
            if (_next is { } node)
            {
                _current = node.Value;
                _next = node.Next;
                _position++;
                return true;
            }
            _current = null;
            Finish();
            return false;
        }

        /// <summary>Ends the delivery if it has not ended yet.</summary>
        public void Dispose() => Finish();

        private void Finish()
        {
            if (_ended) return;
            _ended = true;
            _next = null;
            _owner.End();
        }
    }
}
