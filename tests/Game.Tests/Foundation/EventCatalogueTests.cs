/*
 * Exercises the static event classes end to end: handlers are subscribed, values are sent, and the
 * handlers write what they received into a shared list that is compared as text. Behind the
 * classes stands one mediator, created on demand, which files handlers under the event's type and
 * matches them by the number of values sent. The tests therefore also cover what happens without a
 * handler, when a handler throws, and after the mediator is replaced. Each test opens a fresh
 * FoundationRuntime first, so subscriptions from one test do not reach the next.
 */
using System.Numerics;
using Core;
using Core.Events;
using Core.Events.GameManagement;
using Core.Events.LevelEvents;
using Core.Events.LoadingScreenEvents;
using Core.Events.ProgressionEvents;
using Core.Events.RankingEvent;
using Core.Events.UIEvents;
using DefaultNamespace;
using PlayerManagement.Enums;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Foundation;

/// <summary>
/// xUnit creates a new instance of the class for each test, so _calls starts empty every time
/// without a reset.
/// </summary>
public class EventCatalogueTests
{
    /// <summary>
    /// Holds one line per delivery, in order of arrival, so a single comparison checks the
    /// receiver, the values, the order and the absence of extra calls.
    /// </summary>
    private readonly List<string> _calls = [];

    /// <summary>
    /// A named method, as is the two-value handler below, so that a second delegate made from it
    /// equals the first and can be used to unsubscribe.
    /// </summary>
    private void CameraOne(CameraCode code) => _calls.Add($"camera({code})");

    private void CameraTwo(CameraCode code, float time) => _calls.Add($"camera({code},{time})");

    [Fact]
    public void The_camera_change_forms_reach_only_the_handler_of_their_size()
    {
        using var rt = new FoundationRuntime();
        // The explicit delegate type selects the subscription form: one value here, two in the
        // next line.
        QX_Events_Camera_CameraChangeEvent.Subscribe(new Action<CameraCode>(CameraOne));
        QX_Events_Camera_CameraChangeEvent.Subscribe(new Action<CameraCode, float>(CameraTwo));

        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.LevelWin);
        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.LevelLose, 0.5f);
        // This is a new delegate object, but it equals the subscribed one because target and
        // method are the same; removal goes by that equality.
        QX_Events_Camera_CameraChangeEvent.Unsubscribe(new Action<CameraCode, float>(CameraTwo));
        // The two-value handler is gone, and the one-value handler still subscribed must not
        // receive a shortened form, so this send leaves no line.
        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.Main, 1f);

        Assert.Equal(["camera(LevelWin)", "camera(LevelLose,0.5)"], _calls);
        // A send that nobody receives is normal and must not be logged as a problem.
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void The_screen_event_with_a_time_reaches_no_one_value_handler()
    {
        using var rt = new FoundationRuntime();
        QX_Events_UI_SetScreenEvent.Subscribe(new Action<ScreenCode>(code => _calls.Add($"screen({code})")));

        // The time makes this a two-value send. It is not cut down to fit the one-value handler,
        // so only the next send is recorded.
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndFail, 2f);
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.GamePlay);

        Assert.Equal(["screen(GamePlay)"], _calls);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void A_failing_screen_handler_logs_the_full_name_of_the_event()
    {
        using var rt = new FoundationRuntime();
        QX_Events_UI_SetScreenEvent.Subscribe(new Action<ScreenCode>(_ => throw new InvalidOperationException("no screen")));

        // The handler's exception is logged and still reaches the sender, so code that sends an
        // event has to expect failures from its receivers.
        Assert.Throws<InvalidOperationException>(() => QX_Events_UI_SetScreenEvent.Send(ScreenCode.Start));

        // The single line holds the event's full type name, namespace included; renaming or moving
        // the class changes the log.
        Assert.Equal(["Core.Events.UIEvents.QX_Events_UI_SetScreenEvent"], rt.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void The_feedback_forms_reach_their_handlers_with_a_duration_of_one_by_default()
    {
        using var rt = new FoundationRuntime();
        QX_Events_Feedback_FeedbackEvent.Subscribe(new Action<FeedbackType, float>((t, d) => _calls.Add($"{t},{d}")));
        QX_Events_Feedback_FeedbackEvent.Subscribe(new Action<FeedbackType, string, float>((t, s, d) => _calls.Add($"{t},{s},{d}")));

        // No duration is given, so the handler receives 1. The default is filled in before
        // sending, which is why the two-value handler matches.
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good);
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Fever, 2f);
        // The text adds a value, so with the default duration this is a three-value send and goes
        // to the other handler.
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Win, "x3");
        // An empty text is still passed on as a value; it shows as the gap between the commas in
        // "Lose,,0.5".
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Lose, "", 0.5f);

        Assert.Equal(["Good,1", "Fever,2", "Win,x3,1", "Lose,,0.5"], _calls);
    }

    [Fact]
    public void Every_value_send_delivers_its_values_in_order()
    {
        using var rt = new FoundationRuntime();
        // All handlers are in place before the first send, and each writes its own prefix, so a
        // value delivered to the wrong event would show up under a wrong or additional line.
        QX_Events_Camera_CameraShakeEvent.Subscribe(new Action<float, float>((s, d) => _calls.Add($"shake {s} {d}")));
        QX_Events_Coin_AddCoinEvent.Subscribe(new Action<int, bool>((n, save) => _calls.Add($"add {n} {save}")));
        QX_Events_Coin_ReduceCoinEvent.Subscribe(new Action<int, bool>((n, save) => _calls.Add($"reduce {n} {save}")));
        QX_Events_Coin_AddCoinToTheCounterEvent.Subscribe(new Action<int>(n => _calls.Add($"counter {n}")));
        QX_Events_Coin_CoinCollectEvent.Subscribe(new Action<Vector3>(p => _calls.Add($"collect {p.X} {p.Y} {p.Z}")));
        QX_Events_Coin_UpdateCoinEvent.Subscribe(n => _calls.Add($"update {n}"));
        QX_Events_UI_ProgressBarFillEvent.Subscribe((id, r, i) => _calls.Add($"fill {id} {r} {i}"));
        QX_Events_UI_SetActiveUIElementEvent.Subscribe(new Action<string, bool>((id, on) => _calls.Add($"element {id} {on}")));
        QX_Events_Ranking_RankingEvent.Subscribe((p, r) => _calls.Add($"rank {p} {r}"));
        QX_Events_LoadingScreen_ProgressLoadingScreenEvent.Subscribe(r => _calls.Add($"loading {r}"));

        QX_Events_Camera_CameraShakeEvent.Send(2f, 0.25f);
        QX_Events_Coin_AddCoinEvent.Send(10, true);
        QX_Events_Coin_ReduceCoinEvent.Send(4, false);
        QX_Events_Coin_AddCoinToTheCounterEvent.Send(3);
        QX_Events_Coin_CoinCollectEvent.Send(new Vector3(1, 2, 3));
        QX_Events_Coin_UpdateCoinEvent.Send(1);
        // The last value is left out and arrives as 0; the next send sets it to 2 for comparison.
        QX_Events_UI_ProgressBarFillEvent.Send("bar", 0.5f);
        QX_Events_UI_ProgressBarFillEvent.Send("bar", 0.75f, 2);
        QX_Events_UI_SetActiveUIElementEvent.Send("guide", true);
        QX_Events_Ranking_RankingEvent.Send(PlayerType.AI, 0.9f);
        QX_Events_LoadingScreen_ProgressLoadingScreenEvent.Send(0.4f);

        // Ten subscriptions but eleven lines, because the progress bar event is sent twice.
        Assert.Equal(
            [
                "shake 2 0.25", "add 10 True", "reduce 4 False", "counter 3", "collect 1 2 3", "update 1",
                "fill bar 0.5 0", "fill bar 0.75 2", "element guide True", "rank AI 0.9", "loading 0.4",
            ],
            _calls);
    }

    /// <summary>Every event without values: its subscribe, unsubscribe and send.</summary>
    public static TheoryData<string, Action<Action>, Action<Action>, Action> NoValueEvents => new()
    {
        { "save coin", h => QX_Events_Coin_SaveCoinEvent.Subscribe(h), h => QX_Events_Coin_SaveCoinEvent.Unsubscribe(h), QX_Events_Coin_SaveCoinEvent.Send },
        { "update counters", QX_Events_Coin_UpdateCoinCountersEvent.Subscribe, QX_Events_Coin_UpdateCoinCountersEvent.Unsubscribe, QX_Events_Coin_UpdateCoinCountersEvent.Send },
        { "progression", h => QX_Events_Progression_ProgressionEvent.Subscribe(h), h => QX_Events_Progression_ProgressionEvent.Unsubscribe(h), QX_Events_Progression_ProgressionEvent.Send },
        { "init loading", QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Subscribe, QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Unsubscribe, QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send },
        { "level ended", QX_Events_Level_LevelEndedEvent.Subscribe, QX_Events_Level_LevelEndedEvent.Unsubscribe, QX_Events_Level_LevelEndedEvent.Send },
        { "level started", QX_Events_Level_LevelStartedEvent.Subscribe, QX_Events_Level_LevelStartedEvent.Unsubscribe, QX_Events_Level_LevelStartedEvent.Send },
        { "load progression", QX_Events_Level_LoadCurrentProgressionEvent.Subscribe, QX_Events_Level_LoadCurrentProgressionEvent.Unsubscribe, QX_Events_Level_LoadCurrentProgressionEvent.Send },
        { "playing ended", QX_Events_Game_GamePlayingEndedEvent.Subscribe, QX_Events_Game_GamePlayingEndedEvent.Unsubscribe, QX_Events_Game_GamePlayingEndedEvent.Send },
        { "game started", h => QX_Events_Game_GameStartedEvent.Subscribe(h), h => QX_Events_Game_GameStartedEvent.Unsubscribe(h), QX_Events_Game_GameStartedEvent.Send },
        { "started playing", QX_Events_Game_GameStartedPlayingEvent.Subscribe, QX_Events_Game_GameStartedPlayingEvent.Unsubscribe, QX_Events_Game_GameStartedPlayingEvent.Send },
        { "player lose", QX_Events_Player_PlayerLoseEvent.Subscribe, QX_Events_Player_PlayerLoseEvent.Unsubscribe, QX_Events_Player_PlayerLoseEvent.Send },
        { "player win", QX_Events_Player_PlayerWinEvent.Subscribe, QX_Events_Player_PlayerWinEvent.Unsubscribe, QX_Events_Player_PlayerWinEvent.Send },
    };

    /// <summary>
    /// Runs once for each row of NoValueEvents, so a new event without values is covered by adding
    /// a row with its three operations.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoValueEvents))]
    public void Each_event_without_values_reaches_its_handler_until_it_is_removed(string name, Action<Action> subscribe, Action<Action> unsubscribe, Action send)
    {
        using var rt = new FoundationRuntime();
        // A send before any subscription must pass quietly and must not be kept for a later
        // subscriber.
        send();
        var count = 0;
        // Each use of the name below is converted to a delegate of its own; the two are equal, so
        // the removal finds the subscription.
        void Handler() => count++;
        subscribe(Handler);

        send();
        unsubscribe(Handler);
        send();

        // Of three sends only the middle one counts. The name is passed as the message so that a
        // failing row can be recognised.
        Assert.True(count == 1, name);
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void Each_event_has_its_own_key()
    {
        using var rt = new FoundationRuntime();
        var count = 0;
        // The three events sent next have the same empty signature as this one, so only the key
        // keeps them apart.
        QX_Events_Level_LevelStartedEvent.Subscribe(() => count++);

        QX_Events_Level_LevelEndedEvent.Send();
        QX_Events_Game_GameStartedEvent.Send();
        QX_Events_Coin_SaveCoinEvent.Send();

        Assert.Equal(0, count);
    }

    [Fact]
    public void The_request_events_hand_back_what_a_handler_filled_in()
    {
        using var rt = new FoundationRuntime();
        // The handler answers by writing into the argument object, so the sender reads the result
        // from the very instance it passed in.
        QX_Events_Coin_RequestCoinEvent.Subscribe(new Action<RequestCoinEventArgs>(e => e.numberOfCoins = 250));
        QX_Events_Progression_ProgressionStatusEvent.Subscribe(new Action<ProgressionStatusEventArgs>(e => e.levelIndex = 7));
        var coins = new RequestCoinEventArgs();
        var progression = new ProgressionStatusEventArgs();

        // Delivery happens inside Send; the fields can be read as soon as it returns, with no
        // frame step.
        QX_Events_Coin_RequestCoinEvent.Send(coins);
        QX_Events_Progression_ProgressionStatusEvent.Send(progression);

        Assert.Equal(250, coins.numberOfCoins);
        Assert.Equal(7, progression.levelIndex);
    }

    [Fact]
    public void A_request_without_a_handler_creates_the_mediator_and_reads_zero()
    {
        using var rt = new FoundationRuntime();
        // Checked before anything is sent, so that the later check proves the send itself created
        // the mediator.
        Assert.True(QX_EventSystem_Mediator.IsNull);
        var coins = new RequestCoinEventArgs();
        var progression = new ProgressionStatusEventArgs();

        QX_Events_Coin_RequestCoinEvent.Send(coins);
        QX_Events_Progression_ProgressionStatusEvent.Send(progression);

        Assert.False(QX_EventSystem_Mediator.IsNull);
        // No handler wrote to the objects, so the fields keep their initial 0. The caller cannot
        // tell this apart from a real answer of zero.
        Assert.Equal(0, coins.numberOfCoins);
        Assert.Equal(0, progression.levelIndex);
    }

    [Fact]
    public void Sends_follow_a_new_mediator_and_match_subscriptions_made_on_the_type_key()
    {
        using var rt = new FoundationRuntime();
        QX_Events_Coin_UpdateCoinEvent.Subscribe(n => _calls.Add($"old {n}"));
        QX_Events_Coin_UpdateCoinEvent.Send(1);

        // Disabling the current mediator drops its subscriptions: the value 2 reaches nobody, and
        // the old handler does not come back for 3 or 4.
        QX_EventSystem_Mediator.Instance.enabled = false;
        QX_Events_Coin_UpdateCoinEvent.Send(2);
        // Subscribing on the type itself uses the same key as the event class, so both ways of
        // sending below reach this handler.
        typeof(QX_Events_Coin_UpdateCoinEvent).Subscribe<int>(n => _calls.Add($"new {n}"));
        QX_Events_Coin_UpdateCoinEvent.Send(3);
        typeof(QX_Events_Coin_UpdateCoinEvent).Send(4);

        // Each handler appears only for its own mediator, and 2 is missing because it was sent
        // between the two subscriptions.
        Assert.Equal(["old 1", "new 3", "new 4"], _calls);
    }

    /// <summary>
    /// Each row pairs a type with its complete namespace. The comparison is exact, so "Core.Events"
    /// does not cover "Core.Events.UIEvents", and moving a listed type means changing its row as
    /// well.
    /// </summary>
    public static TheoryData<Type, string> Namespaces => new()
    {
        { typeof(QX_Events_Camera_CameraChangeEvent), "Core.Events" },
        { typeof(QX_Events_UI_ProgressBarFillEvent), "Core.Events.UIEvents" },
        { typeof(QX_Events_Ranking_RankingEvent), "Core.Events.RankingEvent" },
        { typeof(QX_Events_Progression_ProgressionEvent), "Core.Events.ProgressionEvents" },
        { typeof(QX_Events_LoadingScreen_ProgressLoadingScreenEvent), "Core.Events.LoadingScreenEvents" },
        { typeof(QX_Events_Level_LoadCurrentProgressionEvent), "Core.Events.LevelEvents" },
        { typeof(QX_Events_Game_GameStartedEvent), "Core.Events.GameManagement" },
        { typeof(QX_Events_Player_PlayerWinEvent), "DefaultNamespace" },
        { typeof(PlayerType), "PlayerManagement.Enums" },
        { typeof(ScreenCode), "Core" },
    };

    /// <summary>The failure log line names the key by its full name, so the namespaces are part of the behaviour.</summary>
    [Theory]
    [MemberData(nameof(Namespaces))]
    public void Events_and_enumerations_live_in_their_namespaces(Type type, string ns) => Assert.Equal(ns, type.Namespace);
}
