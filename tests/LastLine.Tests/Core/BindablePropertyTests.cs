/*
 * Pins down how BindableProperty<T> notifies its two kinds of listener: those that take the old
 * and new value, and plain ones without arguments. Each test subscribes recording lambdas, assigns
 * Value and checks who was called, in what order and with what. Passing false for isTrigger keeps
 * Subscribe itself silent, so the records hold only later changes.
 */
using LastLine.Core;

namespace LastLine.Tests.Core;

public sealed class BindablePropertyTests
{
    [Fact]
    public void A_change_tells_old_new_listeners_first_while_the_old_value_is_still_stored_then_plain_listeners()
    {
        var p = new BindableProperty<int>(1);
        var seen = new List<string>();
        // The plain listener is subscribed between the two others, so the expected list shows that
        // the kind of listener decides the order before the order of subscription does.
        p.Subscribe((o, n) => seen.Add($"tt1 {o}->{n} value {p.Value}"), false);
        p.Subscribe(() => seen.Add($"plain value {p.Value}"), false);
        p.Subscribe((o, n) => seen.Add($"tt2 {o}->{n} value {p.Value}"), false);

        p.Value = 5;

        Assert.Equal(["tt1 1->5 value 1", "tt2 1->5 value 1", "plain value 5"], seen);
    }

    [Fact]
    public void Setting_the_current_value_calls_nobody()
    {
        var p = new BindableProperty<int>(3);
        int calls = 0;
        p.Subscribe((_, _) => calls++, false);
        p.Subscribe(() => calls++, false);
        p.Value = 3;
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_triggered_subscription_is_called_once_at_once_with_the_current_value_twice()
    {
        var p = new BindableProperty<int>(7);
        var seen = new List<(int, int)>();
        int plain = 0;
        p.Subscribe((o, n) => seen.Add((o, n)), isTrigger: true);
        p.Subscribe(() => plain++, isTrigger: true);
        // The cast picks the two-argument overload, since a bare null would fit both.
        p.Subscribe((Action<int, int>?)null, isTrigger: true); // a missing listener is not called
        Assert.Equal([(7, 7)], seen);
        Assert.Equal(1, plain);
    }

    [Fact]
    public void Clear_goes_to_zero_silently_and_drops_every_listener()
    {
        var p = new BindableProperty<int>(9);
        int calls = 0;
        p.Subscribe((_, _) => calls++, false);
        p.Subscribe(() => calls++, false);
        p.Clear();
        Assert.Equal(0, p.Value);
        // The count is checked after this change, so 0 covers both the silent Clear and the
        // dropped listeners.
        p.Value = 4;
        Assert.Equal(0, calls);
        Assert.Equal(4, (int)p);
    }

    [Fact]
    public void UnSubscribe_removes_only_that_listener()
    {
        var p = new BindableProperty<int>();
        var seen = new List<string>();
        // Kept in a variable because UnSubscribe needs an equal delegate; writing the lambda out
        // again would make a different one.
        Action<int, int> a = (_, n) => seen.Add("a" + n);
        Action<int, int> b = (_, n) => seen.Add("b" + n);
        p.Subscribe(a, false);
        p.Subscribe(b, false);
        p.UnSubscribe(a);
        p.Value = 2;
        Assert.Equal(["b2"], seen);
    }

    [Fact]
    public void Text_of_a_missing_reference_is_null()
    {
        Assert.Equal("null", new BindableProperty<string?>(null).ToString());
        Assert.Equal("12", new BindableProperty<int>(12).ToString());
    }
}
