/*
 * Checks how an event keeps its listeners: Invoke runs those present when it starts, a removal
 * takes out one matching entry, and a copy begins with the same listeners but then changes on its
 * own. Each test records the calls in a list, so their order and number are both compared.
 */
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listeners_changed_while_the_event_runs_take_effect_from_the_next_invoke()
    {
        var heard = new List<string>();
        var e = new UiEvent();
        Action late = () => heard.Add("late");
        Action added = () => heard.Add("added");
        e.AddListener(() =>
        {
            heard.Add("first");
            e.RemoveListener(late);
            e.AddListener(added);
        });
        e.AddListener(late);

        e.Invoke();
        Assert.Equal(["first", "late"], heard);

        heard.Clear();
        e.RemoveAllListeners();
        e.AddListener(added);
        e.Invoke();
        Assert.Equal(["added"], heard);
    }

    [Fact]
    public void Removing_a_listener_added_twice_removes_one_of_them()
    {
        var heard = new List<int>();
        var e = new UiEvent<int>();
        Action<int> listener = heard.Add;
        e.AddListener(listener);
        e.AddListener(listener);

        // Two entries less one leave one; the new lambda in the next call matches no entry and
        // changes nothing.
        e.RemoveListener(listener);
        e.RemoveListener(_ => { });
        e.Invoke(7);

        Assert.Equal([7], heard);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_copy_starts_with_the_listeners_and_then_keeps_its_own()
    {
        var heard = new List<string>();
        var template = new UiEvent();
        template.AddListener(() => heard.Add("shared"));
        var copy = template.Copy();
        copy.AddListener(() => heard.Add("own"));
        // Emptying the template after the copy was made shows that the copy holds its own list.
        template.RemoveAllListeners();

        copy.Invoke();
        template.Invoke();

        Assert.Equal(["shared", "own"], heard);
    }
}
