namespace CropSlide.Runtime.Events;

/// <summary>
/// Keyed dispatcher of events whose callbacks take no arguments. Publishing presenters derive their
/// <c>Listener</c> from it with one named subscribe operation per event.
/// </summary>
/// <typeparam name="TEventType">An enumeration or integer type naming the events.</typeparam>
public class SEventDispatch<TEventType> : ISRemoveAbleContainer where TEventType : struct
{
    /// <summary>The subscriptions; derived listeners may run their own deliveries over it.</summary>
    public readonly SLockList<TEventType, Action> items = new();

    /// <summary>Subscribes <paramref name="callback"/> to <paramref name="eventType"/> under <paramref name="objKey"/>; deferred during a delivery.</summary>
    public virtual void Add(object objKey, TEventType eventType, Action callback) => items.Add(objKey, eventType, callback);

    /// <summary>Drops every subscription of <paramref name="objKey"/>; deferred during a delivery.</summary>
    public virtual void Remove(object objKey) => items.Remove(objKey);

    /// <summary>
    /// Calls every callback of <paramref name="eventType"/> in subscription order. A callback's exception is not caught:
    /// it ends the delivery (releasing the lock) and reaches the caller.
    /// </summary>
    public void EmitEvent(TEventType eventType)
    {
        foreach (var callback in items[eventType]) callback();
    }
}
