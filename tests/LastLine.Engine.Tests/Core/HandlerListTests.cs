/*
 * Pins down how HandlerList behaves when it is changed while someone walks it, and how UiEvent
 * behaves as a result. The first two tests drive the list directly: one holds a snapshot across
 * changes, the other removes handlers through fresh delegates that are merely equal to the stored
 * ones. The third raises a UiEvent whose handlers alter the event and throw while it is being
 * raised.
 */
using LastLine.Engine;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.UI;

namespace LastLine.Engine.Tests.Core;

/// <summary>The copy-on-write handler list behind the UI events and the game's event bus.</summary>
public sealed class HandlerListTests
{
    private delegate void Other();

    [Fact]
    public void A_snapshot_taken_before_a_change_is_never_changed_by_it()
    {
        var list = new HandlerList<Action>();
        Action a = () => { }, b = () => { };
        list.Add(a);
        list.Add(b);
        // Every change below must leave this reference as it was: a loop already walking it would
        // otherwise skip or repeat handlers.
        var walk = list.Snapshot;
        list.Remove(a);
        list.Add(a);
        list.Clear();
        Assert.Equal([a, b], walk);
        Assert.Empty(list.Snapshot);
    }

    [Fact]
    public void Remove_takes_out_the_first_equal_handler_of_the_same_type_only()
    {
        var list = new HandlerList<Delegate>();
        var counter = new Counter();
        Action first = counter.Hit;
        list.Add(first);
        // Same method and target as first, but delegate equality also compares the delegate type,
        // so removing an Action must pass over this entry.
        list.Add(new Other(counter.Hit));
        list.Add(new Action(counter.Hit));
        Assert.True(list.Remove(new Action(counter.Hit))); // equal method and target: the first one goes
        Assert.Equal(2, list.Count);
        // Shows which Action went: had the last equal one been removed, first would still stand at
        // index 0.
        Assert.IsType<Other>(list.Snapshot[0]);
        Assert.False(list.Remove(new Action<int>(_ => { })));
        Assert.False(list.Remove(null));
        Assert.True(list.Remove(new Other(counter.Hit)));
        Assert.True(list.Remove(new Action(counter.Hit)));
        Assert.Equal(0, list.Count);
        Assert.False(list.Remove(new Action(counter.Hit)));
        Assert.Throws<ArgumentNullException>(() => list.Add(null!));
    }

    [Fact]
    public void A_ui_event_runs_the_handlers_of_the_moment_it_was_raised()
    {
        using var log = new MemoryLogSink();
        var ev = new UiEvent<int>();
        var seen = new List<string>();
        Action<int> late = v => seen.Add("late " + v);
        Action<int> once = null!;
        once = v =>
        {
            seen.Add("once " + v);
            ev.RemoveListener(once);
            // Added during Invoke(1), so late is first heard in Invoke(2), and after "last"
            // because it joined at the end.
            ev.AddListener(late);
        };
        ev.AddListener(once);
        ev.AddListener(_ => throw new InvalidOperationException("broken handler"));
        ev.AddListener(v => seen.Add("last " + v));
        ev.Invoke(1);
        ev.Invoke(2);
        Assert.Equal(["once 1", "last 1", "last 2", "late 2"], seen);
        // The throwing handler runs in both calls, giving one error each, and the handlers behind
        // it still run.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("broken handler")));
        ev.RemoveAllListeners();
        ev.Invoke(3);
        Assert.Equal(0, ev.Count);
        Assert.Equal(4, seen.Count);
    }

    private sealed class Counter
    {
        public int Hits;

        public void Hit() => Hits++;
    }
}
