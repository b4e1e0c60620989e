/*
 * Runs the whole game without a window and checks two things: which sound cues the play asks for,
 * and how the player's mute choices behave and persist. Cues are read from the runtime's
 * AudioState, a queue the test drains itself after each frame. Mute choices are read through the
 * static Audio state and through the saved settings. Persistence is proved by running two hosts
 * one after the other on the same data folder, which the test creates and deletes itself because a
 * host given a folder leaves it in place.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Content;
using PoseParty.Game.Development;
using PoseParty.Game.Sound;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Sound;

/// <summary>The game's sound requests and the player's sound choice, through the real levels.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// The first case poses the handles and wins; the second performs at once and gets the wrong
    /// result, so no pick or snap is expected there.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { SoundCue.TapToStart, SoundCue.HandlePicked, SoundCue.Snap, SoundCue.Perform, SoundCue.ShowRight })]
    [InlineData(true, new[] { SoundCue.TapToStart, SoundCue.Perform, SoundCue.ShowWrong })]
    public void A_played_level_asks_for_its_sounds_in_order(bool performAtOnce, string[] expected)
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { PerformAtOnce = performAtOnce };
        var heard = new List<string>();
        var audio = host.Runtime.GetService<AudioState>();
        // Plays until the game asks to quit, with 3000 frames as a ceiling so that a stuck level
        // ends in a failed assertion and not an endless loop.
        for (var i = 0; i < 3000 && !host.Runtime.QuitRequested; i++)
        {
            host.Step(1, player);
            // The queue is copied and cleared after every single frame, which keeps the cues in
            // the order they were asked for and counts each request once.
            for (var k = 0; k < audio.Count; k++)
            {
                heard.Add(audio[k]);
            }

            audio.Clear();
        }

        // Takes the first place of each cue in the heard list, or -1 when it was never heard. The
        // missing check has to precede the order check, since a leading -1 would still look
        // sorted.
        var firsts = expected.Select(cue => heard.IndexOf(cue)).ToArray();
        Assert.All(firsts, index => Assert.True(index >= 0, "missing: " + string.Join(", ", expected.Where(c => !heard.Contains(c)))));
        // Sorting must change nothing: places 3, 8, 20 pass, while 3, 20, 8 fail. Other cues may
        // lie in between.
        Assert.Equal(firsts.Order(), firsts);
        Assert.DoesNotContain(performAtOnce ? SoundCue.ShowRight : SoundCue.ShowWrong, heard);
        if (!performAtOnce)
        {
            // One snap per handle of the first level.
            Assert.Equal(PlaySystem.Instance.IKTargets.Count, heard.Count(c => c == SoundCue.Snap));
        }
    }

    [Fact]
    public void The_stage_names_its_music_and_the_m_key_silences_it_until_the_next_start()
    {
        var data = TempFolder.Create("sound");
        try
        {
            // The first host is disposed before the second starts, so the second can know the
            // choice only from what was saved in the folder.
            using (var host = new GameHost(dataDir: data))
            {
                host.Start();
                // Both conditions are needed: the play system must exist and the stage must have
                // named its music, which may take some frames after the start.
                host.StepUntil(() => !PlaySystem.IsNull && Audio.Music is not null, limit: 600);
                Assert.StartsWith("music_", Audio.Music);
                Assert.False(Audio.Muted);
                host.Step(1, new ScriptedInputSource().KeyPress(0, Key.M));
                Assert.True(Audio.Muted);
            }

            using (var host = new GameHost(dataDir: data))
            {
                host.Start();
                host.Step(2);
                // No key has been pressed in this run, so the mute can only come from the saved
                // setting, stored as 1 for muted and 0 for not.
                Assert.True(Audio.Muted);
                Assert.Equal(1, QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>().muted);
                host.Step(1, new ScriptedInputSource().KeyPress(0, Key.M));
                Assert.False(Audio.Muted);
                Assert.Equal(0, QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>().muted);
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void The_pause_panels_switches_turn_the_music_alone_or_every_sound_off_and_say_so()
    {
        var data = TempFolder.Create("sound-switch");
        try
        {
            using (var host = new GameHost(dataDir: data))
            {
                host.Start();
                // Inactive objects are included so that the switches are found while their panel
                // is still closed.
                host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectOfType<SoundSwitch>(includeInactive: true) is not null, limit: 600);
                var switches = SceneObject.FindObjectsOfType<SoundSwitch>(includeInactive: true);
                // The two switches are told apart by their music flag. Single fails if either kind
                // is missing or doubled.
                var music = switches.Single(s => s.music);
                var sound = switches.Single(s => !s.music);
                Game.UI.PausePanel.Current!.Open();
                host.Step(1);
                Assert.Equal("Music: On", music.label!.text);

                music.UIButton_Toggle();
                // One frame is stepped after the toggle before the label is read, so the text has
                // a frame in which to follow the state.
                host.Step(1);
                Assert.True(Audio.MusicMuted);
                // Music and overall sound are separate flags: turning the music off must leave the
                // other flag and its label alone.
                Assert.False(Audio.Muted);
                Assert.Equal("Music: Off", music.label.text);
                Assert.Equal("Sound: On", sound.label!.text);

                // The M key and the switch share one state.
                host.Step(1, new ScriptedInputSource().KeyPress(0, Key.M));
                host.Step(1);
                Assert.True(Audio.Muted);
                Assert.Equal("Sound: Off", sound.label.text);
            }

            var saved = new GameHost(dataDir: data);
            using (saved)
            {
                saved.Start();
                saved.Step(2);
                // Both flags are checked after the restart, because one was set by the switch and
                // the other by the key, and each must reach the saved settings.
                Assert.True(Audio.MusicMuted);
                Assert.True(Audio.Muted);
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void Without_a_sound_device_the_pause_panels_switches_say_off()
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && SceneObject.FindObjectOfType<SoundSwitch>(includeInactive: true) is not null, limit: 600);
        // The missing device is set before the panel opens, so the labels are first read with it
        // in force.
        host.Runtime.GetService<AudioState>().NoDevice = true;
        Game.UI.PausePanel.Current!.Open();
        host.Step(1);
        var switches = SceneObject.FindObjectsOfType<SoundSwitch>();
        // Ordinal sorting puts "Music" before "Sound", so the result doesn't depend on the order
        // in which the switches are found. The labels say off, yet the player's own mute choice
        // stays unset.
        Assert.Equal(["Music: Off", "Sound: Off"], switches.Select(s => s.label!.text).Order(StringComparer.Ordinal));
        Assert.False(Audio.Muted);
    }

    [Fact]
    public void The_mute_option_silences_one_run_without_changing_the_saved_choice()
    {
        var data = TempFolder.Create("sound-force");
        try
        {
            using var host = new GameHost(dataDir: data);
            // Must come after the runtime is built but before the game starts, so that the forced
            // mute holds from the first frame.
            SoundSystem.SetForceMuted(host.Runtime, true);
            host.Start();
            host.Step(2);
            Assert.True(Audio.Muted);
            // The run is muted while the saved value still reads 0, which shows that the forced
            // mute is kept apart from the player's choice.
            Assert.Equal(0, QX_DataControl_UserDataController.ReadData<SoundSettingsSaveData>().muted);
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void A_press_on_the_speaker_button_toggles_sound_and_does_not_start_the_level()
    {
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => !PlaySystem.IsNull && EventSystem.current is not null, limit: 600);
        host.Step(5);
        // Establishes that the level is still waiting for its first tap; without this the same
        // check at the end would prove little.
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
        var speaker = SceneObject.Find("SpeakerButton")!;
        var p = speaker.transform.position;
        // The button's position is used directly as the screen point of the tap. Three frames
        // leave room for the press, the release and any reaction to them.
        host.Step(3, new ScriptedInputSource().Tap(0, new Vector2(p.X, p.Y)));

        Assert.True(Audio.Muted);

        Assert.True(Audio.Muted);
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
    }
}
