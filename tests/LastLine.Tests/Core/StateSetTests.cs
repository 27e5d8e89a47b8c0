/*
 * Checks ISM, a set of named states that are created from a type, updated together and destroyed
 * on removal. The Recorder state writes each life-cycle call to a static list, and the tests
 * compare that list with the expected order. Several states can be live at once, since adding one
 * does not end another.
 */
using LastLine.Core;

namespace LastLine.Tests.Core;

public sealed class StateSetTests
{
    private sealed class Recorder : State
    {
        /// <summary>
        /// Static because ISM creates the recorders from their type, leaving no chance to pass a
        /// list in. It is shared by the tests, so the constructor empties it before each one.
        /// </summary>
        public static readonly List<string> Log = new();

        public override void OnInit(object? obj) => Log.Add($"init {name} {obj}");
        public override void OnEnter() => Log.Add($"enter {name}");
        public override void OnUpdate() => Log.Add($"update {name}");
        public override void OnDestroy() => Log.Add($"destroy {name}");
    }

    public StateSetTests() => Recorder.Log.Clear();

    [Fact]
    public void Adding_binds_initialises_and_enters_and_a_second_add_of_the_name_changes_nothing()
    {
        var ism = new ISM();
        var first = ism.Add("burn", typeof(Recorder), 3);
        var again = ism.Add("burn", typeof(Recorder), 4);
        Assert.Same(first, again);
        Assert.Same(ism, first!.stateMachine);
        Assert.Equal("burn", first.name);
        // No "init burn 4" appears: the second Add returns the existing state and ignores its new
        // argument.
        Assert.Equal(["init burn 3", "enter burn"], Recorder.Log);
        Assert.Equal(1, ism.Count);
    }

    [Fact]
    public void A_type_that_is_not_a_state_stands_in_as_null()
    {
        var ism = new ISM();
        Assert.Null(ism.Add("odd", typeof(string), null));
        Assert.Null(ism.Get("odd"));
        ism.OnUpdate(); // a null entry is skipped
        // The name is still taken by the null entry, so it counts as one.
        Assert.Equal(1, ism.Count);
    }

    [Fact]
    public void States_update_in_the_order_added_only_while_enabled_and_clear_destroys_in_that_order()
    {
        var ism = new ISM();
        ism.Add("a", typeof(Recorder), null);
        ism.Add("b", typeof(Recorder), null);
        // Drops the init and enter lines so that only updates and destroys are compared.
        Recorder.Log.Clear();
        ism.OnUpdate();
        // Disabling stops updates only; OnDestroy still destroys the states and empties the set.
        ism.enabled = false;
        ism.OnUpdate();
        ism.OnDestroy();
        Assert.Equal(["update a", "update b", "destroy a", "destroy b"], Recorder.Log);
        Assert.Equal(0, ism.Count);
        Assert.Null(ism.Get("a"));
    }

    [Fact]
    public void Removing_by_name_or_by_state_destroys_it_once()
    {
        var ism = new ISM();
        var a = ism.Add("a", typeof(Recorder), null)!;
        ism.Add("b", typeof(Recorder), null);
        Recorder.Log.Clear();
        ism.Remove(a);
        // Removing a state that is already gone, or an unknown name, does nothing and adds no
        // second destroy line.
        ism.Remove(a);
        ism.Remove("b");
        ism.Remove("missing");
        Assert.Equal(["destroy a", "destroy b"], Recorder.Log);
        Assert.Equal(0, ism.Count);
    }

    /// <summary>
    /// The condition is refused for the state's own name and accepted for "run", though no state of
    /// that name was added.
    /// </summary>
    [Theory]
    [InlineData("idle", false)]
    [InlineData("run", true)]
    public void A_state_accepts_a_condition_naming_another_state(string next, bool expected)
    {
        var ism = new ISM();
        var s = ism.Add("idle", typeof(Recorder), null)!;
        Assert.Equal(expected, s.OnCondition(next));
    }
}
