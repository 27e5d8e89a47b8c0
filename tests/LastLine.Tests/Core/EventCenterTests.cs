/*
 * Pins down the delivery rules of the static EventCenter. A broadcast reaches a listener only when
 * the event name, the number of arguments and their compile-time types agree, with no conversion
 * or inheritance applied. The later tests cover the order of calls, changes made while a broadcast
 * is running and a listener that throws. Errors, inherited from GameTestBase, shows what was
 * logged.
 */
using LastLine.Core;

namespace LastLine.Tests.Core;

public sealed class EventCenterTests : GameTestBase
{
    private class Enemy { }

    private sealed class FlyingEnemy : Enemy { }

    [Fact]
    public void A_broadcast_typed_with_a_derived_class_misses_a_base_class_listener()
    {
        int baseCalls = 0, derivedCalls = 0;
        EventCenter.AddListener<Enemy>(EventDefine.ON_AIBASE_DEAD, _ => baseCalls++);
        EventCenter.AddListener<FlyingEnemy>(EventDefine.ON_AIBASE_DEAD, _ => derivedCalls++);

        // The type argument is inferred as FlyingEnemy from the expression, so the Enemy listener
        // is passed over although the object is also an Enemy.
        EventCenter.Broadcast(EventDefine.ON_AIBASE_DEAD, new FlyingEnemy());
        Assert.Equal((0, 1), (baseCalls, derivedCalls));

        // Naming Enemy explicitly turns the match round: the declared type decides, not the
        // runtime type of the object.
        EventCenter.Broadcast<Enemy>(EventDefine.ON_AIBASE_DEAD, new FlyingEnemy());
        Assert.Equal((1, 1), (baseCalls, derivedCalls));
    }

    [Fact]
    public void Loading_sent_as_a_double_misses_a_float_listener()
    {
        var got = new List<float>();
        EventCenter.AddListener<float>(EventDefine.LOADING, got.Add);
        // The literal 0.5 is a double and is not narrowed to float, so a sender that forgets the f
        // suffix is silently unheard.
        EventCenter.Broadcast(EventDefine.LOADING, 0.5);
        Assert.Empty(got);
        EventCenter.Broadcast(EventDefine.LOADING, 0.5f);
        Assert.Equal([0.5f], got);
    }

    [Fact]
    public void Argument_count_must_match_too()
    {
        int oneArg = 0, none = 0, twoArgs = 0;
        // Three signatures share one event name, and each broadcast below must raise just the
        // counter whose signature it matches.
        EventCenter.AddListener<bool>(EventDefine.CHANGE_SKIN, _ => oneArg++);
        EventCenter.AddListener(EventDefine.CHANGE_SKIN, () => none++);
        EventCenter.AddListener<string, int>(EventDefine.CHANGE_SKIN, (_, _) => twoArgs++);

        EventCenter.Broadcast(EventDefine.CHANGE_SKIN);
        Assert.Equal((0, 1, 0), (oneArg, none, twoArgs));
        EventCenter.Broadcast(EventDefine.CHANGE_SKIN, "消灭僵尸", 1);
        Assert.Equal((0, 1, 1), (oneArg, none, twoArgs));
        // The suffix L makes the second argument a long, so the (string, int) listener is skipped
        // and the counts stay as they were.
        EventCenter.Broadcast(EventDefine.CHANGE_SKIN, "消灭僵尸", 1L);
        Assert.Equal((0, 1, 1), (oneArg, none, twoArgs));
    }

    [Fact]
    public void A_name_nobody_listens_to_does_nothing()
    {
        EventCenter.Broadcast(EventDefine.SHOW_NOTHANKS);
        EventCenter.Broadcast(EventDefine.SHOW_NOTHANKS, 1, 2, 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_and_removal_takes_out_that_callback_only()
    {
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, a);
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, b);
        // The callback a is registered twice on purpose. The first broadcast gives a, b, a;
        // removing a once takes out its earliest entry, so the second gives b, a.
        EventCenter.AddListener(EventDefine.NEXT_LEVEL, a);
        EventCenter.Broadcast(EventDefine.NEXT_LEVEL);
        EventCenter.RemoveListener(EventDefine.NEXT_LEVEL, a);
        EventCenter.Broadcast(EventDefine.NEXT_LEVEL);
        Assert.Equal(["a", "b", "a", "b", "a"], order);
    }

    [Fact]
    public void Changes_made_by_a_listener_apply_from_the_next_broadcast()
    {
        var order = new List<string>();
        Action late = () => order.Add("late");
        // The null start value lets the lambda refer to its own variable, which the compiler would
        // otherwise reject as unassigned.
        Action first = null!;
        first = () =>
        {
            order.Add("first");
            EventCenter.RemoveListener(EventDefine.GET_EQUIP, first);
            EventCenter.AddListener(EventDefine.GET_EQUIP, late);
        };
        EventCenter.AddListener(EventDefine.GET_EQUIP, first);
        // The first broadcast works from the listeners present when it began, so late stays
        // silent. The second finds first gone and runs late alone.
        EventCenter.Broadcast(EventDefine.GET_EQUIP);
        EventCenter.Broadcast(EventDefine.GET_EQUIP);
        Assert.Equal(["first", "late"], order);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        int after = 0;
        // The throwing listener is added first, so the counter below can rise only if the
        // broadcast carries on past the exception.
        EventCenter.AddListener<int>(EventDefine.OWNED_GOLD_INFO, _ => throw new InvalidOperationException("boom"));
        EventCenter.AddListener<int>(EventDefine.OWNED_GOLD_INFO, _ => after++);
        EventCenter.Broadcast(EventDefine.OWNED_GOLD_INFO, 5);
        Assert.Equal(1, after);
        Assert.Contains(Errors, e => e.StartsWith("[MyLog]", StringComparison.Ordinal) && e.Contains("OWNED_GOLD_INFO") && e.Contains("boom"));
    }

    [Fact]
    public void Every_event_name_is_its_own_value()
    {
        // Member names are unique within a class, so if each value equals its field's name, no two
        // events can share a string and receive each other's broadcasts.
        foreach (var f in typeof(EventDefine).GetFields())
            Assert.Equal(f.Name, (string)f.GetValue(null)!);
    }
}
