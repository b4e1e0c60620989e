/*
 * Plays the shipped levels from start to finish with an automatic player and checks what is
 * logged, saved and loaded next. Most tests begin at the first scene and step the host until the
 * player's run asks to quit, then read the saved data. Two further classes start a given level
 * directly and measure 300 frames for memory allocation, one during a drag and one with the
 * development overlay and sound cues. Both warm up first, so that one-time work is not counted.
 */
using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Development;
using PoseParty.Game.Sound;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>The game's own levels, played from the first scene through the real input path.</summary>
public sealed class RealLevelTests
{
    [Fact]
    public void Every_level_of_the_catalogue_can_be_won()
    {
        var assets = AssetPaths.FindAssetsRoot();
        var problems = new List<string>();
        var levels = new List<string>();
        // This host serves to read the level names from the game's own data. It is disposed before
        // the checks begin, so it does not overlap with the levels they play.
        using (var host = new GameHost())
        {
            host.Start();
            foreach (var relation in QX_DataControl_GameDataController.Instance.CoreSceneDataRelations!.coreDatas)
            {
                levels.AddRange(relation.coreScenesData!.coreProgressions.Select(p => p.scene.Name));
            }
        }

        var data = TempFolder.Create("winnable");
        try
        {
            foreach (var level in levels)
            {
                // Problems are gathered over the whole catalogue, so one run names each level that
                // cannot be won instead of stopping at the first.
                LevelWinnability.Check(assets, level, data, problems);
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }

        // Without this bound an empty or shortened list would pass, as no level would be left to
        // report a problem.
        Assert.True(levels.Count >= 12, $"Only {levels.Count} levels are in the catalogue.");
        Assert.Empty(problems);
    }

    [Fact]
    public void Playing_the_first_level_right_saves_progress_and_the_next_level_follows()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1);
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 2000, input: player);
        // The run ends when the player asks to quit, which can be before the next scene is in
        // place, so a few more frames are allowed for loading.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is not null, limit: 10);

        Assert.True(host.Log.Contains("Movement True"));
        Assert.True(host.Log.Contains("Level Completed"));
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        // The next level has to replace the first, not load beside it.
        Assert.Null(host.Runtime.Scenes.GetByName("Level_Dance_01"));
    }

    /// <summary>
    /// One unbroken run, so anything a level leaves behind shows up in a later one. The limit of
    /// 40000 frames gives about 2200 for each of the 18 levels and turns a stuck level into a
    /// failure.
    /// </summary>
    [Fact]
    public void Autoplay_wins_all_eighteen_pose_and_runway_levels_in_a_row_without_a_warning()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(18);
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 40000, input: player);

        Assert.Equal(18, host.Log.Count("Level Completed"));
        Assert.Equal(0, host.Log.Count("Level Failed"));
        // Every level goes through the end-of-level panel, taking the bonus on some levels and no-thanks on the others.
        Assert.Equal(18, player.Choices.Count);
        Assert.DoesNotContain("tap", player.Choices);
        var bonuses = player.Choices.Count(c => c == "bonus");
        var declined = player.Choices.Count(c => c == "nothanks");
        // Both choices must occur, and together they must account for all levels, so no unknown
        // choice can slip in.
        Assert.True(bonuses > 0 && declined > 0 && bonuses + declined == 18, string.Join(", ", player.Choices));
        // The range depends on how often the bonus was taken. With 10 declined and 8 bonuses, the
        // least is 1200 + 1920 = 3120 and the most 1200 + 4800 + 108 = 6108, where 108 allows six
        // single coins on each of 18 levels.
        var coins = QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount;
        // Each panel pays 120 (declined) or 2x..5x 120 (bonus); a snapped handle or a dropped garment pays 1 more.
        Assert.InRange(coins, (declined * 120) + (bonuses * 2 * 120), (declined * 120) + (bonuses * 5 * 120) + (18 * 6));
        Assert.Equal(18, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        // The three cores' counts of 6 add up to the main progression of 18, so no win is counted
        // for the wrong core or twice.
        Assert.Equal(6, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Dance", 0));
        Assert.Equal(6, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Party", 0));
        Assert.Equal(6, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("Core_Runway", 0));
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Performing_at_once_fails_and_the_same_level_comes_back_with_progress_unchanged()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { PerformAtOnce = true };
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 2000, input: player);
        // Gives the failed level a few frames to load again before its scene is looked up.
        host.Step(4);

        Assert.True(host.Log.Contains("Movement False"));
        Assert.True(host.Log.Contains("Level Failed"));
        Assert.NotNull(host.Runtime.Scenes.GetByName("Level_Dance_01"));
        // Progress is checked twice, in the saved data and in the running manager, because either
        // could move without the other.
        Assert.Equal(0, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
    }
}

/// <summary>A real level's frame while a handle is dragged: no allocation, well under a millisecond.</summary>
public sealed class RealLevelSteadyStateTests
{
    [Fact]
    public void Three_hundred_frames_of_dragging_on_a_real_level_allocate_nothing()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Dance_10" });
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName("Level_Dance_10") is not null, limit: 20);
        host.Step(2);
        var input = new ScriptedInputSource();
        // The tap starts the level, and the 4 steps after it carry the script past frame 2 before
        // the handle's place on screen is read.
        input.Tap(2, new System.Numerics.Vector2(270, 600));
        host.Step(4, input);
        var play = PlaySystem.Instance;
        var target = play.IKTargets[0];
        var screen = play.PlayCamera!.WorldToScreenPoint(target.transform.position);
        var from = new System.Numerics.Vector2(screen.X, screen.Y);
        var start = input.Frame + 1;
        input.Press(start, from);
        // Moves are queued for 419 frames after the press. The 60 warm-up and 300 measured frames
        // use 360 of them, so the drag lasts through the measurement.
        for (var f = start + 1; f < start + 420; f++)
        {
            var offset = 30f * MathF.Sin(f * 0.1f);
            input.Move(f, from + new System.Numerics.Vector2(offset, -40f + offset));
        }

        host.Step(60, input);
        Assert.Same(target, play.DraggingIKTarget);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300, input);
        // Counts this thread's allocations only; work moved to another thread would not show here.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);

        Assert.Same(target, play.DraggingIKTarget);
        Assert.Equal(0, allocated);
        Console.WriteLine($"real level, 300 dragging frames: {elapsed.TotalMilliseconds / 300:F3} ms a frame");
        // A generous ceiling of 5 ms a frame, or 1500 ms for the 300 frames, so a slow machine
        // passes while a gross slowdown fails.
        Assert.True(elapsed.TotalMilliseconds / 300 < 5, $"{elapsed.TotalMilliseconds / 300:F3} ms a frame");
    }
}

/// <summary>A real level's frames with the development overlay drawn and sounds asked for every frame, as in the window.</summary>
public sealed class RealLevelOverlayAndSoundAllocationTests
{
    // Counts what is drawn and keeps nothing, like a window that draws straight to the screen.
    private sealed class CountingSurfaces : IDebugGui, IGizmos
    {
        public int Labels;
        public int Spheres;
        public int LastFrameTimeLength;

        public Color color { get; set; }

        public void Label(string text) => Labels++;

        /// <summary>
        /// Never reports a press, so drawing the overlay cannot set off any of its actions.
        /// </summary>
        public bool Button(string text) => false;

        public void Label(Rect rect, string text) => Labels++;

        public bool Button(Rect rect, string text) => false;

        /// <summary>
        /// Takes characters instead of a string, so a caller can draw changing text without
        /// creating one. Just the length of the latest such text is kept, as storing the text
        /// itself would allocate.
        /// </summary>
        public void Label(Rect rect, ReadOnlySpan<char> text, float fontSize, Color color)
        {
            Labels++;
            LastFrameTimeLength = text.Length;
        }

        public void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 target)
        {
        }

        public void DrawWireSphere(System.Numerics.Vector3 center, float radius) => Spheres++;

        public void DrawSphere(System.Numerics.Vector3 center, float radius) => Spheres++;
    }

    [Fact]
    public void Three_hundred_frames_with_the_overlay_drawn_and_a_cue_each_frame_allocate_nothing()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Party_05" });
        host.StepUntil(() => !PlaySystem.IsNull && host.Runtime.Scenes.GetByName("Level_Party_05") is not null, limit: 20);
        var surfaces = new CountingSurfaces();
        var audio = host.Runtime.GetService<AudioState>();
        var cues = 0;
        // One frame as the window runs it: step, draw gizmos, draw the overlay, then play a cue
        // and drain the queue. Warm-up and measurement both go through here, so they exercise the
        // same paths.
        void Frame()
        {
            host.Step();
            host.Runtime.DrawGizmos(surfaces);
            host.Runtime.DrawDebugGui(surfaces);
            Audio.Play(SoundCue.Snap);
            // The host drains the queue once a frame, as the window's audio does.
            cues += audio.Count;
            // Without the clear, the next frame would count the same cues again and the total
            // would no longer be one per frame.
            audio.Clear();
        }

        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        // Confirms that music has been set by the end of the warm-up, so the measured frames run
        // with it in place.
        Assert.NotNull(Audio.Music);
        var labelsBefore = surfaces.Labels;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The frame-time text and the log lines were drawn every frame; the cues reached the host.
        Assert.True(surfaces.Labels - labelsBefore >= 300, $"{surfaces.Labels - labelsBefore} labels in 300 frames");
        // Lengths are compared, not the digits, which could vary: the sample text has 16
        // characters. A match shows that the frame-time text reached the surface in this form.
        Assert.Equal("16.7 ms (60 fps)".Length, surfaces.LastFrameTimeLength);
        // 120 warm-up frames and 300 measured ones with a single cue each make 420, so no cue is
        // lost, doubled or added by the level.
        Assert.Equal(420, cues);
        Assert.True(SceneObject.Find("DevelopmentPanel")!.activeSelf, "the development panel follows the overlay");
    }
}
