/*
 * Plays runway levels in a headless GameHost and checks what the player would see: dressing, walk,
 * camera, finale and crowd. A test starts the host on a named level, steps frames with an input
 * source (the AutoPlayer or a scripted Drag) until RunwayShow reaches the wanted state, then reads
 * the live scene through RunwayShow.Instance, SceneObject and Camera.main. Those singletons belong
 * to the running host, so RunwayShow.IsNull has to turn false before Instance is read, and the
 * test disposes its host when done. Load starts a level for the winnability, camera, dressing and
 * crowd tests, while PlayTo plays one on to a chosen state. The checks of Unused and of the box
 * distance work on plain data and need no host.
 */
using Core;
using Core.Extras;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Development;
using PoseParty.Game.Runway;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Runway;

/// <summary>A runway level of the game, played from its first drag to its end through the real pointer path.</summary>
public sealed class RunwayLevelTests
{
    [Fact]
    public void A_runway_level_is_dressed_by_drag_walked_and_completed_then_the_next_level_follows()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_02" });
        var player = new AutoPlayer(1);
        var seen = new HashSet<RunwayShow.State>();
        // The predicate doubles as a probe: it runs as the frames are stepped and notes the show's
        // state whenever a show exists. It ends on the quit request and not on Completed, so the
        // log checks below also cover what happens after the win.
        host.StepUntil(
            () =>
            {
                if (!RunwayShow.IsNull)
                {
                    seen.Add(RunwayShow.Instance.state);
                }

                return host.Runtime.QuitRequested;
            },
            limit: 3000,
            input: player);

        Assert.Equal(4, host.Log.Count("Dressed "));
        Assert.True(host.Log.Contains("Dressed Shirt_03"));
        Assert.True(host.Log.Contains("Outfit complete, to the runway"));
        Assert.True(host.Log.Contains("Level Completed"));
        // A HashSet keeps no order, so the states are sorted by enum value before the comparison.
        // This proves that each of the five was seen and no other, not the order in which they
        // came.
        Assert.Equal(
            [RunwayShow.State.WaitToStart, RunwayShow.State.Dressing, RunwayShow.State.Walking, RunwayShow.State.Posing, RunwayShow.State.Completed],
            seen.Order());
        Assert.Equal(1, player.LevelsPlayed);
        // The log is read after the whole run, so a single warning or error anywhere from loading
        // to quitting fails the test.
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_model_left_far_behind_on_the_walk_still_reaches_its_end_and_poses()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_01" });
        var player = new AutoPlayer(1);
        host.StepUntil(() => !RunwayShow.IsNull && RunwayShow.Instance.state == RunwayShow.State.Walking, limit: 3000, input: player);
        var show = RunwayShow.Instance;
        var pursuer = show.model!.GetComponent<QX_Movement_BH_Pursuer>()!;
        // Kept so that the model can be given her own speed again once she has fallen behind.
        var speed = pursuer.maxVelocityMagnitude;

        // Slow frames stand for a crawl: the walk's point runs on while she hardly moves, so the leash pulls it back.
        pursuer.maxVelocityMagnitude = 0.05f;
        // Waits for the walk's point to finish its own tween while she still crawls, because what
        // the test is about begins only when the point has stopped and she has not arrived.
        host.StepUntil(() => !show.walkPoint!.IsTweening, limit: 3000, input: player);
        host.Step(5, input: player);
        // Proves the set-up worked: if she were already near the end, reaching the pose below
        // would show nothing about a model left behind.
        Assert.True(System.Numerics.Vector3.Distance(show.model.position, show.walkEnd!.position) > 3f, "she should be far behind");
        pursuer.maxVelocityMagnitude = speed;

        // Without the point put back at the end she stops where the leash left it, short of the end, for ever.
        host.StepUntil(() => show.state == RunwayShow.State.Posing, limit: 1500, input: player);
        Assert.True(System.Numerics.Vector3.Distance(show.model.position, show.walkEnd.position) < 0.5f);
    }
}

/// <summary>The runway check finds what would stop a level from being finished, and names unused behaviours.</summary>
public sealed class RunwayWinnabilityTests
{
    /// <summary>Starts the game on a runway level and steps until its show runs.</summary>
    internal static (GameHost Host, RunwayShow Show) Load(string level)
    {
        // The host is handed back running, and the caller has to dispose it. A tuple cannot be
        // disposed itself, which is why callers take it apart and put the host in a using
        // variable.
        var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        // Both conditions are needed: a show must be running and the scene asked for must be
        // loaded under its own name. The three frames that follow let the level settle before a
        // test looks at it.
        host.StepUntil(() => !RunwayShow.IsNull && host.Runtime.Scenes.GetByName(level) is not null, limit: 30);
        host.Step(3);
        return (host, RunwayShow.Instance);
    }

    [Fact]
    public void A_shipped_level_passes_and_a_fan_on_the_walk_or_a_garment_off_screen_fails_it()
    {
        var (host, show) = Load("Level_Runway_01");
        using var _ = host;
        var problems = new List<string>();
        // CheckLevel adds its findings to the caller's list. The untouched level must leave it
        // empty, and so whatever the same list holds after the second call comes from the two
        // moves made in between.
        RunwayWinnability.CheckLevel("Level_Runway_01", show, problems);
        Assert.Empty(problems);

        // Both faults are planted before one call, so the check has to report the two together and
        // not stop at the first. The fan goes to x = 0 on the walk, the garment to x = 8, far to
        // the side of the view.
        SceneObject.Find("Fan3")!.transform.position = new System.Numerics.Vector3(0f, 0f, 4f);
        show.selector!.objectsToSelect[1].transform.position = new System.Numerics.Vector3(8f, 1f, 0.7f);
        RunwayWinnability.CheckLevel("Level_Runway_01", show, problems);
        Assert.Contains(problems, p => p.Contains("stands on the runway's walk", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("its centre is off the screen", StringComparison.Ordinal));
    }

    /// <summary>
    /// Feeds sets of types straight to Unused. With nothing in use it must name two behaviours more
    /// than FrameworkBehaviours lists, and with everything covered it must name none.
    /// </summary>
    [Fact]
    public void Unused_names_every_behaviour_missing_and_counts_a_subclass_as_its_base()
    {
        Assert.Equal(RunwayWinnability.FrameworkBehaviours.Length + 2, RunwayWinnability.Unused([]).Count);
        var used = new HashSet<Type>(RunwayWinnability.FrameworkBehaviours)
        {
            typeof(Core.Optimization.QX_Optimization_ObjectActivatorDestroyIfBehind),
        };
        // The base selector is swapped for WardrobeDropSelector, so the empty result below holds
        // only if a subclass in use counts as its base being used.
        used.Remove(typeof(BaseProject.CoreExtras.DragAndDropMechanic.QX_DragAndDrop_DragAndDropObjectSelector));
        used.Add(typeof(WardrobeDropSelector));
        // The destroy-if-behind activator is a plain activator too.
        Assert.Empty(RunwayWinnability.Unused(used));
        // Taking one type out of a set that passed must bring back exactly that type, which shows
        // that the empty result was not just a check that never reports.
        used.Remove(typeof(Core.Extras.QX_Extras_ObjectVibrator));
        Assert.Equal([typeof(Core.Extras.QX_Extras_ObjectVibrator)], RunwayWinnability.Unused(used));
    }
}

/// <summary>The runway walk's frames: the crowd and props switching by distance, followers and pursuers allocate nothing.</summary>
public sealed class RunwaySteadyStateTests
{
    [Fact]
    public void Three_hundred_frames_of_a_runway_walk_allocate_nothing()
    {
        // The engine's wait pools are shared by the whole process and grow to their high-water mark once;
        // a first walk reaches it, the second is the steady state.
        Walk(out _, out _);
        // Only this second walk's figures are asserted. The time is printed as an average over the
        // 300 frames and has no limit, since it depends on the machine.
        Walk(out var allocated, out var milliseconds);

        Assert.Equal(0, allocated);
        Console.WriteLine($"runway walk, 300 frames: {milliseconds / 300:F3} ms a frame");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_name_tag_stays_over_the_model_in_a_window_wider_than_the_portrait_area(int width, int height)
    {
        // The tag is compared with its world point projected through the main camera, in pixels.
        // The 60 frames of walking first put both the model and the camera in motion, so a tag
        // that was placed once and then left behind would show.
        using var host = PlayTo("Level_Runway_02", width, height, RunwayShow.State.Walking, out var player);
        host.Step(60, player);

        var anchor = SceneObject.FindObjectOfType<ScreenLabelAnchor>()!;
        var at = Camera.main!.WorldToScreenPoint(anchor.worldPoint!.position);
        var label = anchor.label!.position;
        // Within a frame of the camera's motion (the camera moves after the tag is placed).
        Assert.True(Math.Abs(label.X - at.X) < 12f && Math.Abs(label.Y - at.Y) < 12f,
            $"{width}x{height}: the tag is drawn at {label.X:F0},{label.Y:F0}, its point is at {at.X:F0},{at.Y:F0}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Over_the_end_of_level_card_she_poses_in_full_above_it(int width, int height)
    {
        using var host = PlayTo("Level_Runway_07", width, height, RunwayShow.State.Completed, out _);
        // The blend to the card's view and the card's reveal, with no tap to go on.
        host.Step(120);

        var show = RunwayShow.Instance;
        // The card's world rect and the projected points are both in screen pixels with y growing
        // upwards, so feet.Y above card.yMax means that she stands clear of the card's top edge.
        var card = SceneObject.Find("winCard")!.GetComponent<RectTransform>()!.GetWorldRect();
        var cam = Camera.main!;
        // The bone sits inside the head, so 0.14 is added in world space before projecting, to
        // measure nearer the top of it.
        var head = cam.WorldToScreenPoint(show.model!.Find("Hips/Spine/Chest/Neck/Head")!.position + new System.Numerics.Vector3(0f, 0.14f, 0f));
        var feet = cam.WorldToScreenPoint(show.model.position);
        var where = FormattableString.Invariant($"{width}x{height}: head at {head.X:F0},{head.Y:F0}, feet at {feet.X:F0},{feet.Y:F0}, card top {card.yMax:F0}");
        Assert.True(feet.Y > card.yMax, "her feet are behind the card; " + where);
        // The second half keeps the camera from passing by making her tiny: in a window 960 high
        // she must measure more than 144 px from feet to head, in one 1080 high more than 162 px.
        Assert.True(head.Y < height && head.Y - feet.Y > height * 0.15f, "her head is off screen or she is too small; " + where);
        Assert.InRange(feet.X, card.xMin, card.xMax);
        Assert.False(show.nameTag!.activeSelf);
    }

    /// <summary>Starts a runway level in a window of this size and lets the autoplayer play it until the show reaches the state.</summary>
    private static GameHost PlayTo(string level, int width, int height, RunwayShow.State state, out AutoPlayer player)
    {
        var host = new GameHost();
        // The size is set before Start, so the level comes up in a window of that shape and is not
        // resized after loading. The caller owns the returned host and disposes it.
        host.Runtime.SetScreenSize(width, height);
        host.Start(new GameStartOptions { StartLevel = level });
        var autoplayer = new AutoPlayer(1);
        host.StepUntil(() => !RunwayShow.IsNull && RunwayShow.Instance.state == state, limit: 3000, input: autoplayer);
        player = autoplayer;
        return host;
    }

    /// <summary>
    /// Plays a fresh level up to the walk and measures 300 frames of it. The two calls share
    /// nothing but process-wide state such as the pools, as each has its own host.
    /// </summary>
    private static void Walk(out long allocated, out double milliseconds)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_06" });
        var player = new AutoPlayer(1);
        host.StepUntil(() => !RunwayShow.IsNull && RunwayShow.Instance.state == RunwayShow.State.Walking, limit: 2000, input: player);
        // Far enough down the runway that members behind the model go for good during the window.
        host.Step(330, player);
        // Passing true includes inactive objects, so this count falls only when members are
        // destroyed and not when they are merely switched off. The set below leaves inactive ones
        // out, so that it can later tell who was switched on.
        var watchedBefore = SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(true).Length;
        var onBefore = new HashSet<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(
            SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>());
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Read last before the window opens and first after it closes, so the searches, the set
        // and the timing around it are not charged to the walk. The counter covers the calling
        // thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300, player);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        // If she had reached her pose inside the window, the figures would be partly those of a
        // standing model, so the walk must still be going on.
        Assert.Equal(RunwayShow.State.Walking, RunwayShow.Instance.state);
        // The window saw the crowd switch: members passed for good, others switched on ahead.
        Assert.True(SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(true).Length < watchedBefore);
        Assert.Contains(SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(), o => !onBefore.Contains(o));
    }
}

/// <summary>The runway's camera work, played frame by frame: the views by code, the clearance, the finale's flashes.</summary>
public sealed class RunwayCameraTests
{
    [Theory]
    [InlineData("Level_Runway_01")]
    [InlineData("Level_Runway_06")]
    [InlineData("Level_Runway_12")]
    public void A_played_level_goes_through_its_views_in_order_and_the_camera_keeps_clear_of_crowd_and_props_every_frame(string level)
    {
        var (host, show) = RunwayWinnabilityTests.Load(level);
        using var _ = host;
        var codes = new List<CameraCode>();
        var pulsedSun = false;
        var screenFlashed = false;
        var glintsSeen = new HashSet<string>();
        var problems = new List<string>();
        // CheckPlayed drives the play: it calls back with the input for each frame, and the
        // callback steps the host by that one frame and then looks at the result. Stepping more or
        // less here would put the check's samples out of line with the frames.
        var clearance = RunwayCameraClearance.CheckPlayed(level, show, input =>
        {
            host.Step(1, input);
            var code = QX_Camera_CameraManager.Instance.currentCamera!.cameraCode;
            // Only changes are recorded: Main, Main, ThirdPerson gives Main, ThirdPerson. A view
            // that came back later would be added again and break the exact sequence expected
            // below. The count is tested first because an empty list has no last element.
            if (codes.Count == 0 || codes[^1] != code)
            {
                codes.Add(code);
            }

            pulsedSun |= show.flashPulse is { Level: > 0.5f };
            if (show.flashPulse!.IsPulsing)
            {
                // Being active is not enough, since a flash at almost zero alpha would not be
                // seen. One frame above 0.3 is enough to count for the whole run.
                screenFlashed |= show.flashPulse.screenFlash!.sceneObject.activeSelf && show.flashPulse.screenFlash.color.a > 0.3f;
                foreach (var glint in show.flashPulse.glints)
                {
                    if (glint.sceneObject.activeSelf)
                    {
                        glintsSeen.Add(glint.name);
                    }
                }
            }
        }, problems);

        Assert.Empty(problems);
        // These floors keep the check from passing on nothing: with no obstacles gathered or
        // hardly a frame sampled, no problem could be found. At 60 frames a second, 600 samples
        // are ten seconds of play.
        Assert.True(clearance.ObstacleCount > 40, $"only {clearance.ObstacleCount} parts to keep clear of");
        Assert.True(clearance.Samples > 600, $"{clearance.Samples} frames sampled");
        Assert.True(clearance.Closest >= RunwayCameraClearance.MinClearance);
        Assert.Equal([CameraCode.Main, CameraCode.ThirdPerson, CameraCode.LeftSide, CameraCode.Secondary, CameraCode.LevelWin, CameraCode.Third], codes);
        Assert.True(pulsedSun, "the finale's flashes never brightened the sun");
        Assert.True(screenFlashed, "the finale's flashes never whitened the screen");
        // Every photographer's glint flared once, each on its own pulse.
        Assert.Equal(show.flashPulse!.glints.Length, glintsSeen.Count);
        // The pulses are over: the sun is back at its own intensity, no glint or screen flash is left on.
        Assert.False(show.flashPulse.IsPulsing);
        // The screen flash has to be switched off and not just faded out.
        Assert.False(show.flashPulse.screenFlash!.sceneObject.activeSelf);
        Assert.DoesNotContain(show.flashPulse.glints, g => g.sceneObject.activeSelf);
        Console.WriteLine(FormattableString.Invariant(
            $"{level}: camera clearance {clearance.Closest:F2} from '{clearance.ClosestName}' while {clearance.ClosestState}, {clearance.Samples} frames, {clearance.ObstacleCount} parts"));
    }

    [Fact]
    public void A_spectator_moved_into_the_walk_cameras_path_is_found()
    {
        var (host, show) = RunwayWinnabilityTests.Load("Level_Runway_01");
        using var _ = host;
        // Where the walk camera passes, a few metres down the runway.
        var walkCamera = QX_Camera_CameraManager.Instance.GetCamera(CameraCode.ThirdPerson).transform.position;
        SceneObject.Find("Fan5")!.transform.position = walkCamera + new System.Numerics.Vector3(0f, -0.6f, 2f);
        var problems = new List<string>();
        RunwayCameraClearance.CheckPlayed("Level_Runway_01", show, input => host.Step(1, input), problems);

        // The finding must name the moved fan, as a clearance problem with some other part would
        // prove nothing here. Case is ignored for the name only.
        Assert.Contains(problems, p => p.Contains("the camera comes within", StringComparison.Ordinal) && p.Contains("fan5", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The box is 1.5 wide about the origin, so its sides are at x = -0.75 and 0.75, and y = 0.5
    /// lies within its height. Then -0.5 is inside and gives 0, 1 gives 1 - 0.75 = 0.25, and -1.75
    /// gives 1.75 - 0.75 = 1.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(-1.75f, 1f)]
    public void The_distance_to_a_box_is_zero_inside_and_grows_outside(float x, float expected)
    {
        var box = new Bounds(new System.Numerics.Vector3(0f, 0f, 0f), new System.Numerics.Vector3(1.5f, 2f, 2f));
        Assert.Equal(expected, RunwayCameraClearance.Distance(new System.Numerics.Vector3(x, 0.5f, 0f), box), 4);
    }
}

/// <summary>The dressing: the rail shows the garments she wears, a carried garment lights its place, a miss goes back.</summary>
public sealed class RunwayDressingTests
{
    /// <summary>A pointer path, frame by frame: press on the first frame, move along, release on the last.</summary>
    private sealed class Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames) : IInputSource
    {
        /// <summary>
        /// Counts the reads so far and never goes back, so a Drag serves for one gesture and a
        /// second one needs a new object.
        /// </summary>
        private int _frame;

        public void Read(InputSnapshot snapshot)
        {
            // The cast makes the division fractional; whole numbers would keep the pointer at the
            // start until the last step. The release comes one read after the pointer arrives:
            // with 20 frames, read 21 is at 20/20 = 1 and read 22 would be at 21/20, which Min
            // holds at 1.
            var t = Math.Min(1f, _frame / (float)frames);
            snapshot.SetPointer(System.Numerics.Vector2.Lerp(from, to, t));
            if (_frame == 0)
            {
                snapshot.PressButton(0);
            }
            else if (_frame == frames + 1)
            {
                snapshot.ReleaseButton(0);
            }

            _frame++;
        }
    }

    /// <summary>
    /// Depth is dropped, since a pointer has only x and y. The result holds for the camera as it
    /// stands now, so it is worked out right before the drag that uses it.
    /// </summary>
    private static System.Numerics.Vector2 ToScreen(System.Numerics.Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static (GameHost Host, RunwayShow Show) Dressing()
    {
        var (host, show) = RunwayWinnabilityTests.Load("Level_Runway_01");
        // With 0 frames the press falls on the first read and the release on the second, so two
        // steps make a whole tap, which takes the show from waiting to dressing. The state is
        // checked here so that a failed start is not mistaken for a dressing fault.
        host.Step(2, new Drag(new System.Numerics.Vector2(270f, 600f), new System.Numerics.Vector2(270f, 600f), 0));
        host.Step(3);
        Assert.Equal(RunwayShow.State.Dressing, show.state);
        return (host, show);
    }

    /// <summary>The first level's dressing with its shirt on the rail, and the shirt's place there.</summary>
    private static (GameHost Host, RunwayShow Show, Stylora.NearestObjectSelectorWhenTapped.QX_DragAndDrop_DragAndDropObject Shirt, System.Numerics.Vector3 Rail) DressingTheShirt()
    {
        var (host, show) = Dressing();
        var shirt = show.selector!.objectsToSelect.Find(i => i.name == "Shirt_02")!;
        // The rail position is taken before any drag, which gives the tests a fixed place to
        // compare with after the shirt has been moved.
        return (host, show, shirt, show.selector.RailPosition(shirt));
    }

    [Fact]
    public void Every_garment_on_the_rail_shows_the_mesh_the_model_wears()
    {
        var (host, show) = Dressing();
        using var _ = host;
        var model = show.selector!.customizer!;
        foreach (var item in show.selector.objectsToSelect)
        {
            var rail = item.GetComponent<RailGarment>()!;
            var garment = item.GetComponent<WardrobeItem>()!;
            Assert.True(rail.PartCount > 0, $"{item.name} shows nothing");
            // Inactive items are searched too, because the model's garments are shown by setting
            // them active and the one on the rail is not yet worn. The match needs both type and
            // id.
            var worn = Array.Find(model.GetComponentsInChildren<Stylora.CharacterNamespace.Shared.CustomizableItemBySettingActive>(true),
                w => w.customizationType == garment.customizationType && w.id == garment.itemId)!;
            // A garment with a SurfaceGarment is compared by that component's mesh; without one,
            // or when its mesh is null, the first MeshFilter under the worn item is used. The
            // comparison is by reference, so a copy that looks the same would fail.
            var wornMesh = worn.GetComponent<SurfaceGarment>()?.garmentMesh ?? worn.GetComponentInChildren<MeshFilter>(true)!.sharedMesh;
            Assert.Contains(item.GetComponentsInChildren<MeshFilter>(), f => ReferenceEquals(f.sharedMesh, wornMesh));
        }
    }

    [Fact]
    public void A_carried_garment_lights_its_place_and_a_missed_drop_glides_back_to_the_rail()
    {
        var (host, show, shirt, rail) = DressingTheShirt();
        using var _ = host;
        var selector = show.selector!;
        var glow = selector.placeGlow!;
        // The drag needs 22 reads: the press, 20 moves and the release. The first 10 steps stop
        // with the pointer 9/20 of the way and the button still down, and the 12 that follow
        // finish the path and let go.
        var drag = new Drag(ToScreen(shirt.Center.position), new System.Numerics.Vector2(300f, 900f), 20);
        host.Step(10, drag);

        Assert.True(glow.sceneObject.activeSelf);
        Assert.True(System.Numerics.Vector3.Distance(glow.position, shirt.GetComponent<WardrobeItem>()!.PlacePoint) < 0.01f);
        Assert.True(System.Numerics.Vector3.Distance(shirt.transform.position, rail) > 0.1f, "the drag did not carry the shirt");

        host.Step(12, drag);
        Assert.False(glow.sceneObject.activeSelf);
        Assert.Equal(0, selector.Dressed);
        // The glide home takes time, so the shirt is compared with its rail position only after 40
        // more frames. It must also still be in the selector's list, or the player could not try
        // again.
        host.Step(40);
        Assert.True(System.Numerics.Vector3.Distance(shirt.transform.position, rail) < 0.001f, "the missed shirt is not back on the rail");
        Assert.Contains(shirt, selector.objectsToSelect);
    }

    [Fact]
    public void While_paused_a_drag_from_the_rail_to_her_moves_nothing_and_after_resume_it_dresses_her()
    {
        var (host, show, shirt, rail) = DressingTheShirt();
        using var _ = host;
        var selector = show.selector!;
        var onto = ToScreen(shirt.GetComponent<WardrobeItem>()!.PlacePoint);
        PoseParty.Game.UI.PausePanel.Current!.Open();
        host.Step(2);

        // The same gesture is made twice, first paused and then resumed, so the pause is the only
        // thing that can account for the different outcome. A 16-frame drag releases on its 18th
        // read, which leaves two of the 20 steps to spare.
        host.Step(20, new Drag(ToScreen(shirt.Center.position), onto, 16));
        host.Step(20);
        Assert.True(System.Numerics.Vector3.Distance(shirt.transform.position, rail) < 0.001f, "the paused drag moved the shirt");
        Assert.False(selector.placeGlow!.sceneObject.activeSelf);
        Assert.Equal(0, selector.Dressed);
        Assert.Equal(RunwayShow.State.Dressing, show.state);

        PoseParty.Game.UI.PausePanel.Current.Close();
        host.Step(2);
        host.Step(20, new Drag(ToScreen(shirt.Center.position), onto, 16));
        host.Step(30);
        Assert.Equal(1, selector.Dressed);
    }

    [Fact]
    public void The_first_level_shows_the_hand_carrying_a_garment_from_the_rail_to_her_until_the_player_touches()
    {
        var (host, show) = Dressing();
        using var _ = host;
        var tutorial = SceneObject.FindObjectOfType<RunwayTutorial>()!;
        var guide = _Scripts._UI.QX_Guide_GuideWithTypeUI.Instance;
        host.Step(60);
        Assert.True(guide.guideOn);
        Assert.Equal(1, tutorial.Shows);

        // The hand starts on the first garment and ends over its place on the model.
        var first = show.selector!.objectsToSelect[0];
        var onGarment = ToScreen(first.Center.position);
        var onPlace = ToScreen(show.selector.TargetFor(first)!.position);
        var seen = new List<System.Numerics.Vector2>();
        // Every position over 96 frames is kept because the hand moves in a loop whose phase is
        // not known here. The two checks ask only that it came within 2 px of each end, not in
        // which order.
        for (var i = 0; i < 96; i++)
        {
            host.Step(1);
            var p = tutorial.hand!.position;
            seen.Add(new System.Numerics.Vector2(p.X, p.Y));
        }

        Assert.Contains(seen, p => System.Numerics.Vector2.Distance(p, onGarment) < 2f);
        Assert.Contains(seen, p => System.Numerics.Vector2.Distance(p, onPlace) < 2f);

        host.Step(2, new Drag(new System.Numerics.Vector2(20f, 900f), new System.Numerics.Vector2(20f, 900f), 0));
        Assert.False(guide.guideOn);
    }
}

/// <summary>The crowd: dancers at their cheapest detail in varied outfits and moods, switched by distance, a few at once.</summary>
public sealed class RunwayCrowdTests
{
    [Fact]
    public void The_crowd_is_varied_people_and_at_most_twenty_four_are_on_at_once_during_the_walk()
    {
        var (host, _) = RunwayWinnabilityTests.Load("Level_Runway_06");
        using var owner = host;
        // Taken once, with the switched-off spectators included, so the array stays the full crowd
        // to count against even after some of them have been destroyed.
        var fans = SceneObject.FindObjectsOfType<CheapestDetail>(includeInactive: true);
        Assert.True(fans.Length >= 20, $"{fans.Length} spectators");
        var shirts = new HashSet<string>();
        var moods = new HashSet<string>();
        foreach (var fan in fans)
        {
            Assert.NotNull(fan.GetComponent<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>());
            moods.Add(fan.GetComponent<Animator>()!.runtimeAnimatorController!.name);
            // Here inactive items are left out, so only what a fan actually wears is counted.
            // Including them would count shirts that nobody shows and make the crowd look more
            // varied than it is.
            foreach (var item in fan.GetComponentsInChildren<Stylora.CharacterNamespace.Shared.CustomizableItemBySettingActive>())
            {
                if (item.customizationType == Stylora.CharacterNamespace.Shared.Enums.CustomizationType.Shirt)
                {
                    shirts.Add(item.id);
                }
            }
        }

        Assert.True(shirts.Count >= 3, $"the crowd wears {shirts.Count} shirts");
        Assert.Equal(3, moods.Count);

        var player = new AutoPlayer(1);
        var most = 0;
        var mostWalking = 0;
        var seenOn = new HashSet<CheapestDetail>();
        host.StepUntil(
            () =>
            {
                var on = 0;
                foreach (var fan in fans)
                {
                    // Existence is tested first because spectators behind the model are destroyed
                    // during the walk while the array still holds them.
                    if (fan.Exists() && fan.sceneObject.activeInHierarchy)
                    {
                        on++;
                        seenOn.Add(fan);
                    }
                }

                // Two peaks are kept: one over the whole play, with the time before the walk
                // included, and one for the walk alone, where distance switching is at work and a
                // tighter limit applies.
                most = Math.Max(most, on);
                if (RunwayShow.Instance.state == RunwayShow.State.Walking)
                {
                    mostWalking = Math.Max(mostWalking, on);
                }

                return RunwayShow.Instance.state == RunwayShow.State.Posing;
            },
            limit: 3000,
            input: player);

        // Before the first distance check every spectator is on; from then on only those near her.
        Assert.True(most <= 24, $"{most} spectators on at once");
        // The lower bound matters as much as the upper: a switch that turned nearly everyone off
        // would keep within any maximum but leave her walking past an empty runway.
        Assert.InRange(mostWalking, 8, 20);
        // Everyone along the runway came on at some point as she passed.
        Assert.True(seenOn.Count >= fans.Length - 2, $"{seenOn.Count} of {fans.Length} came on");
        Console.WriteLine($"crowd: {fans.Length} spectators, at most {most} on at once, {mostWalking} during the walk");
    }
}
