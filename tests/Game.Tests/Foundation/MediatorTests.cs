/*
 * Checks the event sender and its mediator: handlers sit in a list per key, a send picks those
 * whose parameter count matches its arguments, and they run one after another on the caller's
 * stack. The tests first open a FoundationRuntime, because the mediator is a singleton reached
 * through the current runtime, then subscribe, send, and compare a shared list of call texts with
 * the expected order. Keys are types, records and constants, and both the extension form and the
 * QX_EventSystem_GameEventSender form are used, since both must reach the same lists. The last
 * test measures allocation instead of order.
 */
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

public class MediatorTests
{
    /// <summary>A key compared by equality, as any object may be.</summary>
    private sealed record Key(string Name)
    {
        /// <summary>
        /// The mediator logs a failing key by its text, so this override fixes the logged line:
        /// Key("typed") gives "key:typed".
        /// </summary>
        public override string ToString() => "key:" + Name;
    }

    /// <summary>
    /// Receivers of one test share one list, so the order of calls across receivers can be read
    /// from it. The class has no equality of its own, so two receivers with the same name still
    /// count as different delegate targets.
    /// </summary>
    private sealed class Receiver(List<string> calls, string name)
    {
        public void None() => calls.Add(name);

        public void One(int value) => calls.Add($"{name}({value})");

        public void Two(int value, float ratio) => calls.Add($"{name}({value},{ratio})");

        /// <summary>
        /// Square brackets instead of round ones show in the list that the object handler ran, not
        /// the int one.
        /// </summary>
        public void Any(object value) => calls.Add($"{name}[{value}]");
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_only_those_with_as_many_parameters()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var key = new Key("k");
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(new Receiver(calls, "a").One));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int, float>(new Receiver(calls, "b").Two));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(new Receiver(calls, "c").One));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action(new Receiver(calls, "d").None));

        // One argument selects a and c; b takes two parameters and d takes none, so both are
        // passed over without an error.
        QX_EventSystem_GameEventSender.Send(key, 1);
        // A second Key instance with the same name finds the same list, so keys are looked up by
        // equality, not by reference.
        QX_EventSystem_GameEventSender.Send(new Key("k"), 2, 0.5f);
        // The first argument is typed object here, yet b(int, float) still runs as b(3,0.25): the
        // parameter count selects a handler, and the value is unboxed for it.
        QX_EventSystem_GameEventSender.Send(key, (object)3, 0.25f);
        QX_EventSystem_GameEventSender.Send(key);

        Assert.Equal(["a(1)", "c(1)", "b(2,0.5)", "b(3,0.25)", "d"], calls);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void A_key_never_subscribed_does_nothing_and_gets_no_list_and_an_emptied_key_keeps_its_list()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var receiver = new Receiver(calls, "a");
        var mediator = QX_EventSystem_Mediator.Instance;

        // Sending must not add an entry for an unknown key, or the table would grow with each key
        // that was merely sent.
        typeof(MediatorTests).Send(1);
        Assert.False(mediator.HasEventType(typeof(MediatorTests)));

        typeof(MediatorTests).Subscribe<int>(receiver.One);
        // This delegate is a new object, equal to the stored one by target and method. Removing it
        // empties the list, but the key stays known with a count of 0.
        typeof(MediatorTests).Unsubscribe(new Action<int>(receiver.One));
        typeof(MediatorTests).Send(2);

        Assert.True(mediator.HasEventType(typeof(MediatorTests)));
        Assert.Equal(0, mediator.HandlerCount(typeof(MediatorTests)));
        Assert.Empty(calls);
    }

    [Fact]
    public void Handlers_are_equal_by_receiver_and_method_and_a_double_registration_runs_twice()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var a = new Receiver(calls, "a");
        var other = new Receiver(calls, "other");
        var key = typeof(Receiver);
        key.Subscribe<int>(a.One);
        // Registration does not look for duplicates: the equal delegate becomes a second entry, so
        // Send(1) records a(1) twice.
        key.Subscribe(new Action<int>(a.One));

        key.Send(1);
        // Neither of these two matches an entry: the first has another receiver, the second
        // another method. Send(2) therefore still runs both copies.
        key.Unsubscribe(new Action<int>(other.One));
        key.Unsubscribe(new Action<int, float>(a.Two));
        key.Send(2);
        // One unsubscribe takes away one entry, so Send(3) runs once; the next one removes the
        // last entry and Send(4) records nothing.
        key.Unsubscribe(new Action<int>(a.One));
        key.Send(3);
        key.Unsubscribe(new Action<int>(a.One));
        key.Send(4);

        Assert.Equal(["a(1)", "a(1)", "a(2)", "a(2)", "a(3)"], calls);
    }

    /// <summary>
    /// The cases tell the first match from the last: removing "a" from "a,b,a" must leave "b,a",
    /// while removing the last match would leave "a,b".
    /// </summary>
    [Theory]
    [InlineData("a,b,a", "a", "b,a")]
    [InlineData("a,b,a,b", "b", "a,a,b")]
    [InlineData("a,b,b,a", "a", "b,b,a")]
    public void Unsubscribing_removes_the_first_equal_handler_only(string registered, string removed, string remaining)
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var receivers = new Dictionary<string, Receiver> { ["a"] = new(calls, "a"), ["b"] = new(calls, "b") };
        // Equal handlers run alike, so which one went shows in the order of the rest.
        var key = new Key("order");
        foreach (var name in registered.Split(','))
        {
            // A new Action is made for each entry, but the dictionary returns the same receiver
            // for a letter, so both "a" entries are equal.
            QX_EventSystem_GameEventSender.Subscribe(key, new Action(receivers[name].None));
        }

        foreach (var name in removed.Split(','))
        {
            QX_EventSystem_GameEventSender.Unsubscribe(key, new Action(receivers[name].None));
        }

        QX_EventSystem_GameEventSender.Send(key);

        Assert.Equal(remaining, string.Join(',', calls));
    }

    [Fact]
    public void A_handler_of_a_custom_delegate_type_equals_the_same_method_as_an_action()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var a = new Receiver(calls, "a");
        // The entry is stored as a Counter and later removed with an Action<int>. Delegates of
        // different types are never equal under Delegate.Equals, so the mediator has to compare
        // receiver and method itself.
        typeof(Receiver).Subscribe(new Counter(a.One));

        typeof(Receiver).Send(5);
        QX_EventSystem_GameEventSender.Send(typeof(Receiver), (object)6);
        typeof(Receiver).Unsubscribe(new Action<int>(a.One));
        typeof(Receiver).Send(7);

        Assert.Equal(["a(5)", "a(6)"], calls);
    }

    private delegate void Counter(int value);

    [Fact]
    public void Changes_made_during_a_send_reach_only_the_next_send()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var key = new Key("walk");
        var late = new Receiver(calls, "late");
        var added = new Receiver(calls, "added");
        var first = true;
        void Changer(int value)
        {
            calls.Add($"changer({value})");
            // The flag limits the changes to the first send; without it the second send would
            // register added once more.
            if (first)
            {
                first = false;
                // late is still ahead in the running send when it is removed, yet late(1) is
                // recorded, and added does not run until the send of 2. The send in progress must
                // keep walking the handlers it started with.
                QX_EventSystem_GameEventSender.Unsubscribe(key, new Action<int>(late.One));
                QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(added.One));
            }
        }

        // Changer has to be registered before late, or late would already have run when it is
        // removed.
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(Changer));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(late.One));

        QX_EventSystem_GameEventSender.Send(key, 1);
        QX_EventSystem_GameEventSender.Send(key, 2);

        Assert.Equal(["changer(1)", "late(1)", "changer(2)", "added(2)"], calls);
    }

    [Fact]
    public void A_send_from_a_handler_runs_to_completion_first()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var outer = new Key("outer");
        var inner = new Key("inner");
        QX_EventSystem_GameEventSender.Subscribe(outer, new Action(() =>
        {
            calls.Add("outer-start");
            // The nested send is not queued: inner(7) is recorded between outer-start and
            // outer-end.
            QX_EventSystem_GameEventSender.Send(inner, 7);
            calls.Add("outer-end");
        }));
        QX_EventSystem_GameEventSender.Subscribe(inner, new Action<int>(new Receiver(calls, "inner").One));

        QX_EventSystem_GameEventSender.Send(outer);

        Assert.Equal(["outer-start", "inner(7)", "outer-end"], calls);
    }

    [Fact]
    public void A_failing_handler_stops_the_send_logs_the_key_once_and_its_failure_reaches_the_sender()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var failure = new InvalidOperationException("broken handler");
        var fail = true;
        // The failing handler stands between a and c, so the list shows both that earlier handlers
        // ran and that later ones were not reached.
        typeof(Receiver).Subscribe<int>(new Receiver(calls, "a").One);
        typeof(Receiver).Subscribe<int>(v =>
        {
            if (fail)
            {
                throw failure;
            }
        });
        typeof(Receiver).Subscribe<int>(new Receiver(calls, "c").One);

        var thrown = Assert.Throws<InvalidOperationException>(() => typeof(Receiver).Send(1));

        // The sender gets the very same exception object, not a wrapper around it.
        Assert.Same(failure, thrown);
        Assert.Equal(["a(1)"], calls);
        var line = Assert.Single(rt.Log.Entries);
        // A Type key is logged by its full name, as a single entry of level Info; the exception
        // itself adds no further entry.
        Assert.Equal((LogLevel.Info, typeof(Receiver).FullName!), line);

        // The failure must leave the registrations intact: once the flag is off, the same list
        // delivers 2 to a and c.
        fail = false;
        typeof(Receiver).Send(2);
        Assert.Equal(["a(1)", "a(2)", "c(2)"], calls);
    }

    /// <summary>
    /// Three ways to hand an int handler something it cannot take: a typed string, a string passed
    /// as object, and null where a value type is needed. They are delegates so that one test body
    /// can cover the different send overloads.
    /// </summary>
    public static TheoryData<string, Action<object>> Mismatches => new()
    {
        { "typed", key => key.Send("text") },
        { "boxed", key => QX_EventSystem_GameEventSender.Send(key, (object)"text") },
        { "null for a value", key => QX_EventSystem_GameEventSender.Send(key, (object?)null) },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_of_the_wrong_type_fails_like_a_failing_handler(string form, Action<object> send)
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var key = new Key(form);
        // The object handlers around the int one accept the values, so exactly one call is
        // recorded: the first runs, the second fails, the third is not reached.
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<object>(new Receiver(calls, "any").Any));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<int>(new Receiver(calls, "int").One));
        QX_EventSystem_GameEventSender.Subscribe(key, new Action<object>(new Receiver(calls, "after").Any));

        // Assert.Throws accepts the exact type only, so neither an InvalidCastException nor a
        // subclass of ArgumentException would pass.
        Assert.Throws<ArgumentException>(() => send(key));

        Assert.Single(calls);
        Assert.Equal(["key:" + form], rt.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_value_that_fits_a_wider_parameter_type_is_delivered_and_one_that_does_not_fails()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        typeof(Receiver).Subscribe<object>(new Receiver(calls, "any").Any);
        typeof(Receiver).Subscribe<int>(new Receiver(calls, "int").One);

        // An enumeration value fits object but not int: delivered to the first, then the second fails.
        Assert.Throws<ArgumentException>(() => typeof(Receiver).Send(CameraCode.LevelWin));
        // An int fits both object and int, so this send completes and adds any[4] and int(4) after
        // the any[LevelWin] left by the failed one.
        typeof(Receiver).Send(4);

        Assert.Equal(["any[LevelWin]", "any[4]", "int(4)"], calls);
    }

    [Fact]
    public void Empty_entries_are_skipped()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        // The cast gives the null a delegate type. It is accepted without an error and not
        // counted: HandlerCount is 1 at the end, for the real handler.
        typeof(Receiver).Subscribe((Action<int>?)null);
        typeof(Receiver).Subscribe<int>(new Receiver(calls, "a").One);

        typeof(Receiver).Send(1);
        typeof(Receiver).Unsubscribe(null);

        Assert.Equal(["a(1)"], calls);
        Assert.Equal(1, QX_EventSystem_Mediator.Instance.HandlerCount(typeof(Receiver)));
    }

    [Fact]
    public void Disabling_the_mediator_empties_its_slot_unsubscribing_then_creates_none_and_a_send_gets_a_new_empty_one()
    {
        using var rt = new FoundationRuntime();
        var calls = new List<string>();
        var receiver = new Receiver(calls, "a");
        typeof(Receiver).Subscribe<int>(receiver.One);
        var old = QX_EventSystem_Mediator.Instance;

        // Disabling the component is enough to clear the singleton slot, although its object stays
        // in the scene and can still be found.
        old.enabled = false;

        Assert.True(QX_EventSystem_Mediator.IsNull);
        // Both unsubscribe forms must leave the slot empty. Creating a mediator just to remove a
        // handler from it would be pointless and would show up as a second object in the search
        // below.
        typeof(Receiver).Unsubscribe(new Action<int>(receiver.One));
        QX_EventSystem_GameEventSender.Unsubscribe(new Key("x"), new Action<int>(receiver.One));
        Assert.True(QX_EventSystem_Mediator.IsNull);
        Assert.Same(old, Assert.Single(SceneObject.FindObjectsOfType<QX_EventSystem_Mediator>()));

        // Unlike unsubscribing, a send does fill the slot. The new mediator has no lists, so
        // nothing is recorded.
        typeof(Receiver).Send(1);

        Assert.False(QX_EventSystem_Mediator.IsNull);
        Assert.NotSame(old, QX_EventSystem_Mediator.Instance);
        Assert.Empty(calls);
        // The old mediator still holds its handler, because the unsubscribe found an empty slot
        // and never reached it.
        Assert.Equal(1, old.HandlerCount(typeof(Receiver)));
    }

    [Fact]
    public void A_duplicate_mediator_removed_from_a_scene_leaves_the_live_one_in_place()
    {
        using var rt = new FoundationRuntime(s => s
            .Add("Extra", scene => FoundationRuntime.Place(scene, "Mediator copy").AddComponent<QX_EventSystem_Mediator>()));
        var calls = new List<string>();
        typeof(Receiver).Subscribe<int>(new Receiver(calls, "a").One);
        var live = QX_EventSystem_Mediator.Instance;

        rt.Load("Extra");
        // Load already ran one frame; this further one lets a deferred removal of the duplicate
        // finish before the send.
        rt.Step();
        typeof(Receiver).Send(1);

        Assert.Same(live, QX_EventSystem_Mediator.Instance);
        Assert.Equal(["a(1)"], calls);
    }

    [Fact]
    public void A_steady_state_send_allocates_nothing()
    {
        using var rt = new FoundationRuntime();
        var receivers = new Receiver[8];
        var total = 0;
        for (var i = 0; i < receivers.Length; i++)
        {
            // These eight handlers add v each, so Send(1, 0.5f) raises the total by 8.
            typeof(Receiver).Subscribe<int, float>((v, r) => total += v);
        }

        typeof(Receiver).Subscribe<int>(v => total -= v);
        typeof(Receiver).Subscribe(() => total++);
        // The second argument is a bool, another value type that would cost an allocation if it
        // were boxed on the way.
        Core.Events.QX_Events_Coin_AddCoinEvent.Subscribe(new Action<int, bool>((v, save) => total += v));
        void SendAll()
        {
            typeof(Receiver).Send(1, 0.5f);
            typeof(Receiver).Send(1);
            typeof(Receiver).Send();
            Core.Events.QX_Events_Coin_AddCoinEvent.Send(2, true);
        }

        // The first round runs outside the measurement, so that one-time costs such as compilation
        // and lazily made buffers are not counted.
        SendAll();
        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            SendAll();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up and 1000 measured rounds make 1001. A round adds 8, takes away 1, adds 1 and
        // adds 2, which is 10, so the total is 10010 and proves that the handlers really ran.
        Assert.Equal(1001 * (8 - 1 + 1 + 2), total);
    }
}
