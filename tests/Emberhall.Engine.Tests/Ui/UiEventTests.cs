/*
 * Measures UiEvent and UiEvent<int> by reading the thread's allocated-byte counter before and
 * after a few calls and expecting no difference. Delegates are made before the first reading and
 * the asserts run after the last one, so that only the event's own work is counted. The last test
 * measures no bytes and checks the order of nested calls instead.
 */
namespace Emberhall.Engine.Tests.Ui;

/// <summary>
/// A button's listeners: a listener offered, used and withdrawn again and again (the shared interaction button)
/// allocates nothing once warm, and a call made while the list changes, or from inside a listener, still calls the
/// list as it stood when that call began.
/// </summary>
public class UiEventTests
{
    [Fact]
    public void Offering_and_withdrawing_a_listener_between_calls_allocates_nothing_once_warm()
    {
        var click = new UiEvent();
        var changed = new UiEvent<int>();
        int calls = 0, sum = 0;
        Action use = () => calls++;
        Action<int> add = v => sum += v;
        void Round()
        {
            click.AddListener(use);
            changed.AddListener(add);
            click.Invoke();
            changed.Invoke(2);
            click.RemoveAllListeners();
            changed.RemoveListener(add);
            click.Invoke(); // withdrawn: nothing called
            changed.Invoke(5);
        }
        // One unmeasured round lets the lists reach their working size before the counter is read.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Six rounds ran, the warm one included: calls is 6 and sum is 6 × 2 = 12. Had a withdrawn
        // listener still been called, the 5 would show in sum.
        Assert.Equal((6, 12), (calls, sum));
    }

    [Fact]
    public void Listeners_wired_with_the_scene_are_called_at_the_first_press_without_allocating()
    {
        var click = new UiEvent();
        var changed = new UiEvent<float>();
        int calls = 0;
        float last = 0f;
        for (int i = 0; i < 3; i++) click.AddListener(() => calls++);
        changed.AddListener(v => last = v);

        long before = GC.GetAllocatedBytesForCurrentThread();
        click.Invoke();
        changed.Invoke(0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((3, 0.5f), (calls, last));
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_shared_button_with_room_reserved_takes_its_first_offered_listener_and_press_without_allocating()
    {
        var use = new UiEvent();
        // There is no warm round here, so the room must be reserved before the first reading;
        // growing the list in AddListener would count.
        use.Reserve(2);
        int opened = 0;
        Action open = () => opened++;

        long before = GC.GetAllocatedBytesForCurrentThread();
        use.AddListener(open);
        use.Invoke();
        use.RemoveAllListeners();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, opened);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_call_from_inside_a_listener_that_changes_the_list_leaves_the_outer_call_s_list_whole()
    {
        var click = new UiEvent();
        var order = new List<string>();
        bool nested = false;
        Action late = () => order.Add("late");
        click.AddListener(() =>
        {
            order.Add("first");
            // Stops the listener from nesting again if the inner call ever reached it, which would
            // otherwise recurse without end.
            if (nested) return;
            nested = true;
            click.RemoveAllListeners(); // the inner call sees only what is added now
            click.AddListener(late);
            click.Invoke();
        });
        click.AddListener(() => order.Add("second"));
        click.Invoke();
        // The outer call began with first and second, so second still runs after its removal; the
        // inner call sees only late.
        Assert.Equal(["first", "late", "second"], order);

        order.Clear();
        click.Invoke();
        Assert.Equal(["late"], order);
    }
}
