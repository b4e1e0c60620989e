/*
 * Checks helpers for scene trees, lists, dictionaries, tags and numbers, and the utility that runs
 * a call after a delay. The plain helpers are called and their results compared at once, with a
 * FoundationRuntime made first where scene objects are involved. Delayed calls wait on a shared
 * host object reached through QX_Utility_FunctionDelayerInstance and run while the world is
 * stepped, so those tests queue, step and then look at what the callbacks recorded. The nested
 * Scheduler queues a call from inside a frame to show in which frame it runs.
 */
using System.Numerics;
using BaseProject.Core.Utility;
using Core;
using Core.Utility;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Extras;

/// <summary>The utility library's searches, comparisons and delayed calls.</summary>
public sealed class UtilityLibraryTests
{
    /// <summary>
    /// Children are added in the order of the calls, and the expected depth-first lists rely on
    /// that order.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, string tag = SceneObject.DefaultTag)
    {
        var obj = new SceneObject(name) { tag = tag };
        obj.transform.SetParent(parent.transform, false);
        return obj;
    }

    [Fact]
    public void Tagged_children_come_depth_first_and_inactive_ones_are_not_searched_below()
    {
        using var world = new FoundationRuntime();
        var root = new SceneObject("Root");
        var a = Child(root, "A", "Crowd");
        Child(a, "A1", "Crowd");
        var b = Child(root, "B");
        Child(b, "B1", "Crowd");
        var k = Child(root, "K", "Crowd");
        Child(k, "K1", "Crowd");
        // K itself carries the tag and is still listed, but being inactive it closes off its
        // branch, so K1 is missing below.
        k.SetActive(false);

        var names = QX_Utility_ChildrenHelper.GetChildrenWithTag(root.transform, "Crowd", false).Select(t => t.name);
        // A1 comes before B1 because A's branch is finished before B is entered. B has no matching
        // tag, yet the search goes on beneath it.
        Assert.Equal(["A", "A1", "B1", "K"], names);
        Assert.Same(a.transform, QX_Utility_ChildrenHelper.GetChildWithTag(root.transform, "Crowd", false));
        Assert.Null(QX_Utility_ChildrenHelper.GetChildWithTag(b.transform, "Other", false));

        // With the last argument false, an inactive root gives an empty list or null, even for
        // direct children that are themselves active.
        root.SetActive(false);
        Assert.Empty(QX_Utility_ChildrenHelper.GetChildrenWithTag(root.transform, "Crowd", false));
        Assert.Null(QX_Utility_ChildrenHelper.GetChildWithTag(root.transform, "Crowd", false));
        // Under an inactive root only the direct children are tested.
        Assert.Equal(["A", "K"], QX_Utility_ChildrenHelper.GetChildrenWithTag(root.transform, "Crowd", true).Select(t => t.name));
    }

    /// <summary>
    /// The difference 1.5 - 1 is exactly 0.5 and fails against a tolerance of 0.5, while 0.25
    /// passes. A tolerance of 0 rejects even equal numbers, since 0 is not below 0. The negative
    /// pair shows that the size of the difference counts, not its sign.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f, false)]
    [InlineData(1f, 1.25f, 0.5f, true)]
    [InlineData(2f, 2f, 0f, false)]
    [InlineData(-1f, -1.1f, 0.2f, true)]
    public void IsEqual_needs_a_difference_strictly_below_the_tolerance(float a, float b, float error, bool expected) =>
        Assert.Equal(expected, QX_Utility_MathUtility.IsEqual(a, b, error));

    [Fact]
    public void Nearest_and_farthest_keep_the_earliest_among_equals_and_count_is_capped()
    {
        using var world = new FoundationRuntime();
        // First and second lie at distance 1 on opposite sides of the origin, so list order alone
        // decides between them; the far one is at distance 5.
        var first = new SceneObject("First").transform;
        first.position = new Vector3(1, 0, 0);
        var second = new SceneObject("Second").transform;
        second.position = new Vector3(-1, 0, 0);
        var far = new SceneObject("Far").transform;
        far.position = new Vector3(0, 5, 0);
        var list = new List<Transform> { first, second, far };

        Assert.Same(first, QX_Utility_TransformFinder.FindNearest(list, Vector3.Zero));
        Assert.Same(far, QX_Utility_TransformFinder.FindFarthest(list, Vector3.Zero));
        // Asking for five of three items returns the three, nearest first, with the tie kept in
        // list order.
        Assert.Equal([first, second, far], QX_Utility_TransformFinder.FindNearest(list, Vector3.Zero, 5));
        Assert.Equal([far, first], QX_Utility_TransformFinder.FindFarthest(list, Vector3.Zero, 2));
        Assert.Empty(QX_Utility_TransformFinder.FindNearest(list, Vector3.Zero, 0));
        Assert.Null(QX_Utility_TransformFinder.FindNearest(new List<Transform>(), Vector3.Zero));
        // An empty list averages to zero instead of dividing by a count of zero. For the full list
        // X cancels out, (1 - 1 + 0) / 3 = 0, and Y is 5 / 3.
        Assert.Equal(Vector3.Zero, QX_Utility_PositionHelper.GetAveragePosition(new List<Transform>()));
        Assert.Equal(new Vector3(0, 5f / 3f, 0), QX_Utility_PositionHelper.GetAveragePosition(list));
    }

    [Fact]
    public void Collections_compare_by_identity_and_wrap_by_index()
    {
        // Strings built at run time are separate objects even with the same text. Two equal
        // literals would share one object and hide the difference between identity and equality.
        var a = new string('x', 3);
        var equalButOther = new string('x', 3);
        Assert.False(QX_Utility_CollectionHelper.Contains(new[] { a }, equalButOther));
        Assert.True(QX_Utility_CollectionHelper.Contains(new[] { a }, a));
        // Index 7 in a list of three wraps to 7 % 3 = 1, which is "b".
        Assert.Equal("b", QX_Utility_CollectionHelper.GetModularItem(new[] { "a", "b", "c" }, 7));
        Assert.Equal("c", QX_Utility_CollectionHelper.GetLast(new[] { "a", "b", "c" }));
        // An element of the wrong type becomes null in its own place, so the result keeps the
        // length and order of the input.
        Assert.Equal(new string?[] { "s", null }, QX_Utility_CollectionHelper.Cast<object, string>(new List<object> { "s", 4 }));
        Assert.Throws<ArgumentException>(() => QX_Utility_CollectionHelper.GetRandomItem(Array.Empty<int>()));

        var map = new Dictionary<string, int> { ["k"] = 1 };
        // Setting an existing key overwrites its value, where Dictionary.Add would throw.
        QX_Utility_DictionaryUtility.SetOrAdd(map, "k", 2);
        QX_Utility_DictionaryUtility.SetOrAdd(map, "n", 3);
        Assert.Equal(new Dictionary<string, int> { ["k"] = 2, ["n"] = 3 }, map);
    }

    [Fact]
    public void CompareTags_matches_any_listed_tag_and_none_for_an_empty_list()
    {
        using var world = new FoundationRuntime();
        var obj = new SceneObject("Tagged") { tag = "Prop" };
        Assert.True(QX_Utility_ComponentUtilities.CompareTags(obj.transform, ["Crowd", "Prop"]));
        Assert.False(QX_Utility_ComponentUtilities.CompareTags(obj.transform, []));
        // The value is random, so the test can demand no more than that it is one of the enum's
        // defined members.
        Assert.Contains(QX_Utility_RandomEnum<DayOfWeek>.Get(), Enum.GetValues<DayOfWeek>());
    }

    [Fact]
    public void A_delayed_call_waits_its_seconds_then_passes_its_result_to_the_callback()
    {
        using var world = new FoundationRuntime();
        var calls = new List<string>();
        Func<int, string> action = n => { calls.Add("action " + n); return "done"; };
        // The trailing 4 is the argument passed to the action, and the action's "done" is then
        // passed to the callback.
        QX_Utility_FunctionDelayUtility.CallDelayed(action, 0.1f, r => calls.Add("callback " + r), 4);
        QX_Utility_FunctionDelayUtility.CallDelayed(new object(), () => calls.Add("zero"), 0f);
        Assert.Empty(calls);

        world.Step();
        // The call without delay was queued second but runs on the first frame, so the delay and
        // not the queue order decides here.
        Assert.Equal(["zero"], calls);
        // A delay of 0.1 seconds is six frames of 1/60. With the step above this makes seven,
        // which leaves room for float rounding.
        world.Step(6);
        Assert.Equal(["zero", "action 4", "callback done"], calls);
        // The host remains after its calls have run.
        Assert.False(QX_Utility_FunctionDelayerInstance.IsNull);
    }

    /// <summary>
    /// Queues a single call from its first Update and notes the frame numbers of the request and of
    /// the run. Zero means not yet scheduled, so the frame count has to be above zero by then.
    /// </summary>
    private sealed class Scheduler : Behaviour
    {
        public int ScheduledIn;
        public int RanIn;

        protected override void Update()
        {
            if (ScheduledIn == 0)
            {
                ScheduledIn = Time.frameCount;
                // The frame count is read inside the lambda, so it is the frame of the run and not
                // that of the request.
                QX_Utility_FunctionDelayUtility.CallDelayed(() => RanIn = Time.frameCount, 0f);
            }
        }
    }

    [Fact]
    public void A_delayed_call_without_delay_asked_for_in_a_frame_runs_in_the_next_one()
    {
        using var world = new FoundationRuntime();
        // The host is made after the scheduler, so it steps after it within each frame.
        var scheduler = new SceneObject("Scheduler").AddComponent<Scheduler>();
        // Reading Instance is what creates the host. Left to CallDelayed, it would first be made
        // inside the scheduler's Update.
        _ = QX_Utility_FunctionDelayerInstance.Instance;
        world.Step(3);
        Assert.NotEqual(0, scheduler.ScheduledIn);
        Assert.Equal(scheduler.ScheduledIn + 1, scheduler.RanIn);
    }

    [Fact]
    public void A_delayed_call_waits_game_time_so_a_paused_game_holds_it()
    {
        using var world = new FoundationRuntime();
        var ran = false;
        QX_Utility_FunctionDelayUtility.CallDelayed(() => ran = true, 0.1f);
        Time.timeScale = 0f;
        // Thirty frames would be half a second of unpaused time, five times the delay, so a wait
        // on real frames would show up here.
        world.Step(30);
        Assert.False(ran);
        Time.timeScale = 1f;
        // The pause must not have used up any of the delay or lost the call: seven frames at
        // normal speed, about 0.117 seconds, then complete it.
        world.Step(7);
        Assert.True(ran);
    }

    [Fact]
    public void Each_delayed_call_runs_once_and_one_that_throws_is_logged_without_stopping_the_others()
    {
        using var world = new FoundationRuntime();
        var calls = new List<string>();
        QX_Utility_FunctionDelayUtility.CallDelayed(() => calls.Add("a"), 0f);
        // The failing call stands between two good ones, so "c" proves that the queue goes on
        // after the exception.
        QX_Utility_FunctionDelayUtility.CallDelayed(() =>
        {
            calls.Add("b");
            throw new InvalidOperationException("b broke");
        }, 0f);
        QX_Utility_FunctionDelayUtility.CallDelayed(() => calls.Add("c"), 0f);

        // Five frames are more than the calls need; the extra ones would reveal a call that is
        // repeated, such as the failed one being tried again.
        world.Step(5);

        Assert.Equal(["a", "b", "c"], calls);
        // The count of zero shows that the call that threw was also taken off the queue.
        Assert.Equal(0, QX_Utility_FunctionDelayerInstance.Instance.PendingCount);
        Assert.Contains("b broke", Assert.Single(world.Log.Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_host()
    {
        using var world = new FoundationRuntime();
        var ran = false;
        QX_Utility_FunctionDelayUtility.CallDelayed(() => ran = true, 0.05f);
        // The waiting call belongs to the host, so destroying the host's scene object drops it.
        // The delay of 0.05 seconds is three frames, and ten are run to be sure that it does not
        // come late.
        EngineObject.Destroy(QX_Utility_FunctionDelayerInstance.Instance.sceneObject);
        world.Step(10);
        Assert.False(ran);
    }
}
