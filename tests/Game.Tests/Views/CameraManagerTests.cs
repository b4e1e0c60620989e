/*
 * Tests camera switching, where the manager only changes priorities and blend settings and the
 * brain picks the live virtual camera on the next step. Most tests use a CameraWorld holding the
 * manager, the brain and controllers for Main, Secondary and LevelLose; two build a bare runtime
 * because they need a special arrangement of components. Changes come in through events, direct
 * calls or the game flow's lose state. A check of the manager or of the default blend can follow
 * at once, while a check of the running blend needs a step first.
 */
using Core;
using Core.Events;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Views;

/// <summary>Views switch by camera code through priorities; the blend time is set and kept; shakes end at rest.</summary>
public sealed class CameraManagerTests
{
    [Fact]
    public void The_manager_collects_every_controller_and_starts_on_the_highest_priority()
    {
        using var world = new CameraWorld();
        Assert.Equal(3, world.Manager.CameraCount);
        Assert.Same(world.Controllers[CameraCode.Main], world.Manager.currentCamera);
        Assert.Same(world.Controllers[CameraCode.Secondary], world.Manager.GetCamera(CameraCode.Secondary));
        Assert.Same(world.Controllers[CameraCode.Main].VirtualCamera, world.Brain.ActiveVirtualCamera);
        // Asking for a code without a controller throws, whereas ChangeCamera with such a code
        // does not, as the ThirdPerson rows further down show.
        Assert.Throws<KeyNotFoundException>(() => world.Manager.GetCamera(CameraCode.RightSide));
    }

    [Fact]
    public void Of_two_controllers_tied_for_the_highest_starting_priority_the_first_collected_is_current()
    {
        // Secondary and LevelLose tie at 12, above Main at 10; Secondary comes first in the list
        // and wins.
        using var world = new CameraWorld(1.2f, (CameraCode.Main, 10), (CameraCode.Secondary, 12), (CameraCode.LevelLose, 12));
        Assert.Same(world.Controllers[CameraCode.Secondary], world.Manager.currentCamera);
    }

    // Changes in order, then the priorities of Main, Secondary and LevelLose and the current camera.
    [Theory]
    [InlineData("LevelLose", 10, 10, 13, "LevelLose")]
    [InlineData("LevelLose,LevelLose", 10, 10, 13, "LevelLose")]
    [InlineData("Secondary,LevelLose", 10, 12, 13, "LevelLose")]
    [InlineData("Secondary,LevelLose,Secondary", 10, 13, 12, "Secondary")]
    [InlineData("ThirdPerson", 10, 10, 10, "Main")]
    [InlineData("Secondary,ThirdPerson", 10, 12, 10, "Secondary")]
    public void Priority_arithmetic_and_the_current_camera(string changes, int main, int secondary, int lose, string current)
    {
        // A chosen camera ends at 13 and the one it replaces drops to 12, so "Secondary,LevelLose"
        // gives 12 and 13, and going back to Secondary swaps them. Choosing the current camera
        // again leaves it at 13. ThirdPerson has no controller here: the current camera stays, yet
        // its priority is lowered all the same, which is why Secondary reads 12 in the last row.
        using var world = new CameraWorld();
        foreach (var code in changes.Split(','))
        {
            world.Manager.ChangeCamera(Enum.Parse<CameraCode>(code));
        }

        Assert.Equal(main, world.Priority(CameraCode.Main));
        Assert.Equal(secondary, world.Priority(CameraCode.Secondary));
        Assert.Equal(lose, world.Priority(CameraCode.LevelLose));
        Assert.Equal(Enum.Parse<CameraCode>(current), world.Manager.currentCamera!.cameraCode);
        // The brain looks at priorities when it is stepped, so the live camera can only be
        // compared after this.
        world.Step();
        Assert.Same(world.Manager.currentCamera.VirtualCamera, world.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_timed_change_sets_a_linear_blend_that_stays_until_the_next_change()
    {
        using var world = new CameraWorld(blendTime: 1.2f);
        Assert.Equal(1.2f, world.Manager.DefaultBlendTime);
        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.LevelLose, 0.5f);
        // The definition is set during the send; the blend itself starts with the step below.
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f), world.Brain.defaultBlend);
        world.Step();
        Assert.True(world.Brain.IsBlending);
        Assert.Equal(0.5f, world.Brain.BlendDuration);
        // Sixty steps run well past the half second, so the blend is over.
        world.Step(60);
        Assert.False(world.Brain.IsBlending);
        // The end of the blend does not restore the earlier time. Only another change does, as the
        // one-value event below shows with 1.2.
        Assert.Equal(0.5f, world.Brain.defaultBlend.time);

        // The one-value form goes back to the time found at creation.
        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.Main);
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 1.2f), world.Brain.defaultBlend);
        Assert.Equal(CameraCode.Main, world.Manager.currentCamera!.cameraCode);
    }

    [Fact]
    public void A_shake_raises_the_amplitude_for_its_time_then_rests_at_zero()
    {
        using var world = new CameraWorld();
        var noise = world.Controllers[CameraCode.Main].Noise!;
        Assert.Equal(0f, noise.amplitudeGain);
        // Same and not Equal: the noise must hold the very object that Resources.Load returns for
        // this path.
        Assert.Same(Resources.Load<NoiseProfile>("CameraSystem/6DNoise"), noise.noiseProfile);
        var rest = world.Camera.transform.position;

        QX_Events_Camera_CameraShakeEvent.Send(2f, 0.3f);
        Assert.Equal(2f, noise.amplitudeGain);
        // At 60 steps a second 0.3 s is 18 steps, so 10 fall within the shake and 20 lie past its
        // end.
        world.Step(10);
        Assert.Equal(2f, noise.amplitudeGain);
        Assert.NotEqual(rest, world.Camera.transform.position);
        world.Step(10);
        Assert.Equal(0f, noise.amplitudeGain);
        Assert.Equal(1f, noise.frequencyGain);
        // One more step with the amplitude at zero lets the camera be placed without noise before
        // its position is compared with the resting one.
        world.Step();
        Assert.Equal(rest, world.Camera.transform.position);
    }

    [Fact]
    public void An_existing_noise_component_keeps_its_settings_until_its_first_shake_ends()
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = AssetPaths.FindAssetsRoot(),
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
        });
        runtime.Start();
        var profile = new NoiseProfile();
        var obj = new SceneObject("VCam");
        obj.AddComponent<VirtualCamera>();
        // Added before the controller, so that the controller finds a noise component already
        // there and adopts it.
        var own = obj.AddComponent<MultiChannelNoise>();
        own.noiseProfile = profile;
        own.amplitudeGain = 0.7f;
        var controller = obj.AddComponent<QX_Camera_CameraController>();
        runtime.Step(1f / 60f);
        Assert.Same(own, controller.Noise);
        Assert.Equal(0.7f, own.amplitudeGain);
        controller.Shake(1.5f, 0.1f);
        // The shake lasts 0.1 s, six frames at 1/60, so ten are enough to end it.
        for (var i = 0; i < 10; i++)
        {
            runtime.Step(1f / 60f);
        }

        // The amplitude goes to zero and not back to the 0.7 it had before the shake; the profile
        // is left alone.
        Assert.Equal(0f, own.amplitudeGain);
        Assert.Same(profile, own.noiseProfile);
        Assert.Single(obj.GetComponents<MultiChannelNoise>());
    }

    [Fact]
    public void Two_controllers_with_one_code_fail_the_collection()
    {
        // The capture must be listening before the manager is added, because the error is logged
        // during that call.
        using var log = new LogCapture();
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        for (var i = 0; i < 2; i++)
        {
            var obj = new SceneObject("VCam" + i);
            obj.AddComponent<VirtualCamera>();
            // Both controllers get the same code, which the manager uses as the key when it
            // collects them.
            obj.AddComponent<QX_Camera_CameraController>().cameraCode = CameraCode.Third;
        }

        // The creation step fails with the dictionary's duplicate-key error; the engine logs it.
        new SceneObject("Manager").AddComponent<QX_Camera_CameraManager>();
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("same key", StringComparison.Ordinal) && l.Contains("Third", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_flow_s_lose_state_blends_to_the_lose_camera_in_half_a_second()
    {
        using var world = new CameraWorld(blendTime: 1.2f);
        var flow = new SceneObject("GameStateManager").AddComponent<Stylora.GameProcessManagement.GameStateManager>();
        // Gives the flow object a frame to start before its state is changed by hand.
        world.Step();
        // No camera event is sent here: entering the lose state has to ask for the camera and the
        // half second itself.
        flow.SetBehaviour<global::Game.GameStateManagement.GameStates.GameLoseState>();
        Assert.Equal(CameraCode.LevelLose, world.Manager.currentCamera!.cameraCode);
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 0.5f), world.Brain.defaultBlend);
        world.Step();
        Assert.Same(world.Controllers[CameraCode.LevelLose].VirtualCamera, world.Brain.ActiveVirtualCamera);
        Assert.Equal(0.5f, world.Brain.BlendDuration);
    }

    [Fact]
    public void Noise_paths()
    {
        Assert.Equal("CameraSystem/6DNoise", QX_Camera_NoiseResourceHelper.GetNoisePath(NoiseType.SixDNoise));
        // The cast makes a NoiseType value for which no path is known; the helper throws instead
        // of returning an empty path.
        var e = Assert.Throws<FileNotFoundException>(() => QX_Camera_NoiseResourceHelper.GetNoisePath((NoiseType)3));
        // The message is compared letter by letter, including the dotless i in its text, so it
        // must not be tidied on one side only.
        Assert.Equal("Cant find noise asset of ıd 3 in CameraSystem", e.Message);
    }
}
