/*
 * Pins down the rules of the event dispatcher and the locking list beneath it. Callbacks are
 * stored per event under an owner and run in subscription order, and removing an owner drops all
 * its subscriptions. While a delivery runs the list is locked, and adds and removes wait until the
 * outermost delivery ends, even when a callback throws. Most tests subscribe recording callbacks,
 * emit, and compare the recorded names.
 */
using CropSlide.Runtime.Events;

namespace CropSlide.Tests.Runtime.Events;

public class SEventDispatchTests
{
    /// <summary>
    /// The values run from 0 to 5 and serve as list indexes, so the order of the members matters to
    /// the tests that count lists.
    /// </summary>
    private enum Ev
    {
        A,
        B,
        C,
        D,
        E,
        F,
    }

    private enum ByteEv : byte
    {
        X = 3,
    }

    private enum LongEv : long
    {
        X = 3,
    }

    private readonly SEventDispatch<Ev> _dispatch = new();
    private readonly List<string> _calls = new();
    private readonly object _ownerA = new(), _ownerB = new(), _ownerC = new(), _ownerX = new();

    private Action Rec(string name) => () => _calls.Add(name);

    /// <summary>
    /// Clears the record first and returns a copy, so each result holds one delivery. Callbacks
    /// that emit in turn must call the dispatcher directly, or they would wipe the record halfway.
    /// </summary>
    private List<string> Emit(Ev ev)
    {
        _calls.Clear();
        _dispatch.EmitEvent(ev);
        return new List<string>(_calls);
    }

    [Fact]
    public void Callbacks_run_in_subscription_order_and_one_remove_drops_every_subscription_of_the_owner()
    {
        var twice = Rec("a");
        _dispatch.Add(_ownerA, Ev.A, twice);
        _dispatch.Add(_ownerB, Ev.A, Rec("b"));
        // The same delegate is added twice on purpose: duplicates are kept, and each runs in its
        // own place.
        _dispatch.Add(_ownerA, Ev.A, twice);
        _dispatch.Add(_ownerA, Ev.B, Rec("a-on-B"));

        Assert.Equal(["a", "b", "a"], Emit(Ev.A));

        _dispatch.Remove(_ownerA);
        _dispatch.Remove(new object()); // unknown owner: nothing happens

        Assert.Equal(["b"], Emit(Ev.A));
        Assert.Empty(Emit(Ev.B));
    }

    [Fact]
    public void Owners_are_compared_by_identity_not_equality()
    {
        // Built at run time to get two equal but distinct objects; equal literals would be one and
        // the same.
        var key1 = new string('k', 3);
        var key2 = new string('k', 3);
        _dispatch.Add(key1, Ev.A, Rec("1"));
        _dispatch.Add(key2, Ev.A, Rec("2"));

        _dispatch.Remove(key1);

        Assert.Equal(["2"], Emit(Ev.A));
    }

    [Fact]
    public void Removing_and_resubscribing_an_owner_during_delivery_leaves_it_without_subscriptions()
    {
        _dispatch.Add(_ownerA, Ev.A, () =>
        {
            // Both calls are deferred. When the delivery ends, the removal also takes the
            // subscription added after it.
            _dispatch.Remove(_ownerX);
            _dispatch.Add(_ownerX, Ev.A, Rec("x-again"));
        });
        _dispatch.Add(_ownerX, Ev.A, Rec("x"));

        Assert.Equal(["x"], Emit(Ev.A)); // removal deferred: x still runs this time
        Assert.Empty(Emit(Ev.A));
        Assert.Equal(1, _dispatch.items[Ev.A].Count); // only the first callback is left
    }

    [Fact]
    public void A_callback_added_during_delivery_first_runs_in_the_next_delivery()
    {
        var added = false;
        _dispatch.Add(_ownerA, Ev.A, () =>
        {
            _calls.Add("a");
            // Without this guard, each delivery would subscribe b once more.
            if (added) return;
            added = true;
            _dispatch.Add(_ownerB, Ev.A, Rec("b"));
        });

        Assert.Equal(["a"], Emit(Ev.A));
        Assert.Equal(["a", "b"], Emit(Ev.A));
    }

    [Fact]
    public void A_later_callback_whose_owner_is_removed_during_delivery_still_runs_once()
    {
        _dispatch.Add(_ownerA, Ev.A, () => { _calls.Add("a"); _dispatch.Remove(_ownerC); });
        _dispatch.Add(_ownerC, Ev.A, Rec("c"));

        Assert.Equal(["a", "c"], Emit(Ev.A));
        Assert.Equal(["a"], Emit(Ev.A));
    }

    [Fact]
    public void Subscribing_to_a_high_event_creates_the_empty_lists_below_it()
    {
        Assert.Equal(0, _dispatch.items.EventListCount);
        Assert.Empty(Emit(Ev.C)); // emitting before any list exists is harmless

        _dispatch.Add(_ownerA, Ev.F, Rec("f"));

        // F has the value 5, so lists 0 to 5 must exist.
        Assert.Equal(6, _dispatch.items.EventListCount);
        for (var ev = Ev.A; ev < Ev.F; ev++) Assert.Equal(0, _dispatch.items[ev].Count);
        // Keys below or above the existing lists read as empty instead of throwing.
        Assert.Equal(0, _dispatch.items[(Ev)(-1)].Count);
        Assert.Equal(0, _dispatch.items[(Ev)40].Count);
        Assert.Equal(["f"], Emit(Ev.F));
    }

    [Fact]
    public void Nested_delivery_on_the_same_list_applies_deferred_changes_only_when_the_outermost_ends()
    {
        var nested = true;
        _dispatch.Add(_ownerA, Ev.A, () =>
        {
            _calls.Add("a");
            if (!nested) return;
            nested = false;
            // The inner delivery queues two changes to the list the outer one is still walking, so
            // the outer delivery goes on to b and c before b is dropped and x appended.
            _dispatch.EmitEvent(Ev.B);
            _dispatch.EmitEvent(Ev.E); // nobody listens: must not apply the changes either
        });
        _dispatch.Add(_ownerB, Ev.A, Rec("b"));
        _dispatch.Add(_ownerC, Ev.A, Rec("c"));
        _dispatch.Add(_ownerX, Ev.B, () =>
        {
            _calls.Add("inner");
            _dispatch.Remove(_ownerB);
            _dispatch.Add(_ownerX, Ev.A, Rec("x"));
        });

        // Applying the removal of b when the inner delivery ended would unlink the node the outer one walks to next.
        Assert.Equal(["a", "inner", "b", "c"], Emit(Ev.A));
        Assert.Equal(["a", "c", "x"], Emit(Ev.A));
    }

    [Fact]
    public void A_throwing_callback_reaches_the_emitter_and_releases_the_lock()
    {
        _dispatch.Add(_ownerA, Ev.A, () =>
        {
            _dispatch.Add(_ownerB, Ev.A, Rec("added-before-throw"));
            _dispatch.Remove(_ownerC);
            throw new InvalidOperationException("boom");
        });
        _dispatch.Add(_ownerC, Ev.A, Rec("c"));

        Assert.Throws<InvalidOperationException>(() => _dispatch.EmitEvent(Ev.A));

        Assert.False(_dispatch.items.IsLocked);
        // The changes queued before the throw are still applied: three subscriptions would exist,
        // less the removed one.
        Assert.Equal(2, _dispatch.items[Ev.A].Count); // thrower and the deferred add; c is gone
        _dispatch.Add(_ownerX, Ev.B, Rec("x"));
        Assert.Equal(["x"], Emit(Ev.B)); // not deferred any more
    }

    [Fact]
    public void A_throw_caught_inside_an_outer_delivery_keeps_the_outer_lock()
    {
        _dispatch.Add(_ownerA, Ev.A, () =>
        {
            try
            {
                _dispatch.EmitEvent(Ev.B);
            }
            catch (InvalidOperationException)
            {
                _calls.Add("caught");
            }
            // If the inner throw had released the outer lock, this removal would apply at once and
            // c wouldn't run.
            _dispatch.Remove(_ownerC);
        });
        _dispatch.Add(_ownerC, Ev.A, Rec("c"));
        _dispatch.Add(_ownerX, Ev.B, () => throw new InvalidOperationException());

        Assert.Equal(["caught", "c"], Emit(Ev.A));
        Assert.False(_dispatch.items.IsLocked);
        Assert.Equal(1, _dispatch.items[Ev.A].Count);
    }

    [Fact]
    public void Null_owner_or_callback_is_ignored()
    {
        // The null-forgiving marks only silence the compiler; real nulls arrive and must not throw
        // or subscribe anything.
        _dispatch.Add(null!, Ev.A, Rec("no-owner"));
        _dispatch.Add(_ownerA, Ev.A, null!);
        _dispatch.Remove(null!);

        Assert.Empty(Emit(Ev.A));
    }

    [Fact]
    public void A_hand_written_delivery_with_an_argument_locks_until_the_loop_is_left()
    {
        var list = new SLockList<Ev, Action<int>>();
        var got = new List<int>();
        list.Add(_ownerA, Ev.B, v => got.Add(v));
        list.Add(_ownerB, Ev.B, v => got.Add(v * 10));

        // Enumerating takes the lock, and foreach disposes its enumerator on every way out,
        // including break, which is what ends the delivery and applies the waiting removal.
        foreach (var callback in list[Ev.B])
        {
            callback(7);
            Assert.True(list.IsLocked);
            list.Remove(_ownerB);
            break; // leaving early must still end the delivery
        }

        Assert.Equal([7], got);
        Assert.False(list.IsLocked);
        Assert.Equal(1, list[Ev.B].Count);
    }

    /// <summary>
    /// The key type is a type argument, so each case wraps its own call in a delegate. All keys
    /// have the value 3, which means one delivery and lists 0 to 3, hence (1, 4).
    /// </summary>
    public static TheoryData<Func<(int delivered, int lists)>> KeyTypes => new()
    {
        () => Deliver<int>(3),
        () => Deliver(ByteEv.X),
        () => Deliver(LongEv.X),
        () => Deliver(3u),
        () => Deliver((short)3),
    };

    [Theory]
    [MemberData(nameof(KeyTypes))]
    public void Integer_and_enum_keys_of_any_width_index_by_their_value(Func<(int delivered, int lists)> run)
    {
        Assert.Equal((1, 4), run());
    }

    private static (int, int) Deliver<T>(T key) where T : struct
    {
        var dispatch = new SEventDispatch<T>();
        var count = 0;
        // The dispatcher serves as its own owner, since any non-null object will do.
        dispatch.Add(dispatch, key, () => count++);
        dispatch.EmitEvent(key);
        return (count, dispatch.items.EventListCount);
    }

    [Fact]
    public void A_key_type_that_is_neither_enum_nor_integer_is_refused()
    {
        // Assert.Throws wants this exact type, so the refusal must come straight from construction
        // and not wrapped in a type initialisation error.
        Assert.Throws<NotSupportedException>(() => new SLockList<float, Action>());
        Assert.Throws<NotSupportedException>(() => new SEventDispatch<Guid>());
    }
}
