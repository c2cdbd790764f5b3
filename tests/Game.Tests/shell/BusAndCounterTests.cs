/*
 * Exercises event dispatch, join counters, the state machine, delayed calls and guarded invocation
 * through the order of their side effects. Listeners and states append to the shared `_calls`
 * list, so one comparison shows who ran, in what order and with what argument. xUnit builds a new
 * instance for each test, which gives each an empty list, its own `ShellHost` and its own bus. The
 * bus is made with `new`, so the constructor calls `Setup` before any test registers a listener.
 * Tests that depend on time or destruction move the host on with `Step`.
 */
using Engine.Core;
using Game.Model;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>The event bus, join counters, the state machine and delayed calls.</summary>
public class BusAndCounterTests : IDisposable
{
    readonly ShellHost _h = new();
    readonly List<string> _calls = new();
    readonly EventBus _bus = new();

    public BusAndCounterTests() => _bus.Setup();

    public void Dispose() => _h.Dispose();

    void a(object p) => _calls.Add("A" + p);
    void b(object p) => _calls.Add("B" + p);
    void c(object p) => _calls.Add("C" + p);

    [Fact]
    public void Listeners_are_called_newest_first_and_registered_once()
    {
        _bus.Register(EventName.LevelUp, a);
        _bus.Register(EventName.LevelUp, b);
        _bus.Register(EventName.LevelUp, c);
        // Registering `a` again neither adds an entry nor moves it: had it become the newest, the
        // result would start with A1.
        _bus.Register(EventName.LevelUp, a);
        _bus.Execute(EventName.LevelUp, 1);
        Assert.Equal(new[] { "C1", "B1", "A1" }, _calls);

        // A null listener clears the event's whole list, as the count of 0 below confirms.
        _bus.Remove(EventName.LevelUp, null);
        _bus.Execute(EventName.LevelUp);
        Assert.Equal(3, _calls.Count);
        Assert.Equal(0, _bus.Count(EventName.LevelUp));
    }

    [Fact]
    public void A_listener_with_a_destroyed_guard_is_skipped_until_the_guard_is_replaced()
    {
        var dead = new GameObject("dead");
        _bus.Register(EventName.MyItemNotEnough, a, dead);
        EngineObject.Destroy(dead);
        // Destruction takes effect at the end of a frame, so the guard counts as dead only after
        // this step.
        _h.Step(0.1f);

        _bus.Execute(EventName.MyItemNotEnough, Goods.Energy);
        Assert.Empty(_calls);
        // The entry is skipped but stays registered, so the next `Register` call for the same
        // listener can give it a live guard.
        Assert.Equal(1, _bus.Count(EventName.MyItemNotEnough));

        _bus.Register(EventName.MyItemNotEnough, a, new GameObject("alive"));
        _bus.Execute(EventName.MyItemNotEnough, Goods.Energy);
        Assert.Equal(new[] { "AEnergy" }, _calls);
    }

    [Fact]
    public void A_listener_that_removes_older_listeners_mid_dispatch_is_called_once()
    {
        // The list runs a, b, remover and is walked from the end. Removing `a` shifts the remover
        // from index 2 to 1, so a plain downward index walk would call it a second time.
        Action<object> remover = p => { _calls.Add("R"); _bus.Remove(EventName.LevelUp, a); };
        _bus.Register(EventName.LevelUp, a);
        _bus.Register(EventName.LevelUp, b);
        _bus.Register(EventName.LevelUp, remover);
        _bus.Execute(EventName.LevelUp, 1);
        Assert.Equal(new[] { "R", "B1" }, _calls);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_one_added_during_a_dispatch_waits_for_the_next()
    {
        // Declared before it is assigned, because the lambda has to refer to itself in order to
        // remove itself.
        Action<object> once = null;
        once = p => { _calls.Add("once"); _bus.Remove(EventName.bt_Exit, once); _bus.Register(EventName.bt_Exit, c); };
        _bus.Register(EventName.bt_Exit, a);
        _bus.Register(EventName.bt_Exit, once);
        _bus.Execute(EventName.bt_Exit);
        _bus.Execute(EventName.bt_Exit);
        Assert.Equal(new[] { "once", "A", "C", "A" }, _calls);
    }

    [Fact]
    public void A_counter_fires_once_in_the_last_del_or_in_finish()
    {
        int fired = 0;
        string key = Counters.Create(() => fired++);
        Counters.Add();
        Counters.Add(key);
        // Two adds are outstanding, one made without a key and one with it, so finishing is
        // refused and the callback does not run.
        Assert.False(Counters.Finish());
        Counters.Del();
        Assert.Equal(0, fired);
        Counters.Del(key);
        Assert.Equal(1, fired);
        Assert.Equal(0, Counters.Count(key));
        Assert.False(Counters.Finish(key)); // destroyed on completion

        // With nothing added the count is already zero, so `Finish` itself runs the callback and
        // returns true.
        Counters.Create(() => fired++);
        Assert.True(Counters.Finish());
        Assert.Equal(2, fired);
    }

    [Fact]
    public void State_changes_respect_check_and_unknown_states()
    {
        // The log list is the machine's context: it is handed to `Check`, `Enter` and `Exit`,
        // which is how the states write to `_calls`.
        var m = new StateMachine<List<string>, ItemPlace>(_calls);
        var map = new NamedState("map", (int)ItemPlace.Map);
        var bag = new NamedState("bag", (int)ItemPlace.Bag) { allow = false };
        m.RegisterState(map, ItemPlace.Map);
        m.RegisterState(new NamedState("other", 1), ItemPlace.Map); // first registration stays
        m.RegisterState(bag, ItemPlace.Bag);
        BaseState<List<string>> seen = null;
        m.OnSatateChange = s => seen = s;

        Assert.True(m.ChangeStateEnum(ItemPlace.Map));
        Assert.False(m.ChangeStateEnum(ItemPlace.Bag));
        Assert.False(m.ChangeStateEnum(ItemPlace.Desk));
        // Changing to the current state is a real transition: map is exited and entered again, and
        // so becomes its own previous state.
        Assert.True(m.ChangeState(map));

        Assert.Same(map, m.CurrentState);
        Assert.Same(map, m.PreviousState);
        Assert.Same(map, seen);
        Assert.Equal(new[] { "enter map", "exit map", "enter map" }, _calls);
        Assert.Equal(1, _h.ErrorsContaining("no contain EnumState: Desk"));
    }

    [Fact]
    public void A_delayed_call_waits_game_time_on_a_persistent_host_and_can_be_stopped()
    {
        int runs = 0;
        Coroutine kept = DelayCallBack.Start(1f, () => runs++);
        Coroutine stopped = DelayCallBack.Start(1f, () => runs += 100);
        DelayCallBack.Stop(ref stopped);
        Assert.Null(stopped);

        // Three half-second frames make 1.5 seconds, past the one-second delay. The stopped call
        // would have added 100, so a total of 1 also proves that it never ran.
        for (int i = 0; i < 3; i++)
            _h.Step(0.5f);
        Assert.Equal(1, runs);
        Assert.True(kept.isDone);
        Assert.NotNull(GameObject.Find("DelayCallBack"));
    }

    [Fact]
    public void Invoke_safe_contains_failures_and_warns_about_dead_targets()
    {
        Action boom = () => throw new InvalidOperationException("bad");
        boom.InvokeSafe();
        Assert.Equal(1, _h.ErrorsContaining("InvokeSafe error: bad"));

        var view = new GameObject("v").AddComponent<Marker>();
        EngineObject.Destroy(view.gameObject);
        _h.Step(0.1f);
        ((Action)view.mark).InvokeSafe();
        Assert.Equal(1, _h.ErrorsContaining("InvokeSafe: act.target is 'null', please check logic"));
        // A dead target is reported but the call still goes through. The field stays readable
        // because engine destruction does not remove the C# object.
        Assert.True(view.marked);
    }

    sealed class Marker : MonoBehaviour
    {
        public bool marked;
        public void mark() => marked = true;
    }

    sealed class NamedState : BaseState<List<string>>
    {
        readonly string _name;
        readonly int _value;
        /// <summary>
        /// Answer given by `Check`; false makes the machine refuse the change before any exit or
        /// enter is logged.
        /// </summary>
        public bool allow = true;

        public NamedState(string name, int value)
        {
            _name = name;
            _value = value;
        }

        public override int State() => _value;
        public override bool Check(List<string> log) => allow;
        public override void Enter(List<string> log) => log.Add("enter " + _name);
        public override void Exit(List<string> log) => log.Add("exit " + _name);
    }
}
