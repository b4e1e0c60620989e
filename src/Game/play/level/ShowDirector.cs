using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Sound;

namespace PoseParty.Game.Play;

/// <summary>
/// Shoots a pose level like a small show: from the wide opening view to the pose view at the first tap, to the
/// show view when the dance starts, and after a wrong show a shake and the lose view. As the dance begins it
/// plays the show's particles, and a right show calls its bindings (the win confetti). It only watches the
/// play system and sends camera events.
/// </summary>
public sealed class ShowDirector : Behaviour
{
    public CameraCode poseCamera = CameraCode.Secondary;
    public float poseBlendTime = 1f;
    public CameraCode showCamera = CameraCode.Third;
    public float showBlendTime = 1.4f;
    public CameraCode loseCamera = CameraCode.LevelLose;
    public float loseBlendTime = 0.5f;
    public float loseShakeAmplitude = 1.6f;
    public float loseShakeTime = 0.5f;

    /// <summary>The view over the end-of-level card, which keeps the dancers above it.</summary>
    public CameraCode winCamera = CameraCode.LevelWin;

    /// <summary>Seconds of the blend into the win view; 0 or less keeps the show view.</summary>
    public float winBlendTime;

    /// <summary>Seconds from the perform press to the dance (the play system's IK blend-out).</summary>
    public float danceDelay = 0.25f;

    public List<MethodBinding> onRightShow = [];

    /// <summary>A full-screen white image that flashes as a right show is judged; may be empty.</summary>
    public Image? flash;

    public float flashSeconds = 0.4f;

    /// <summary>A wrong show's beat: a short knock of the camera instead of the flash.</summary>
    public float wrongKnockAmplitude = 0.7f;

    public float wrongKnockTime = 0.3f;

    private float _flashAge = float.MaxValue;

    /// <summary>Effects that run through every show, right or wrong (the sand at the feet).</summary>
    public List<ParticleSystem> showParticles = [];

    private PlaySystem.State _last = PlaySystem.State.WaitToStart;
    private float _showIn = -1f;
    private bool _loopNext;

    /// <summary>Whether the show that started was judged right (read when it starts).</summary>
    public bool? RightShow { get; private set; }

    protected override void Update()
    {
        if (PlaySystem.IsNull)
        {
            return;
        }

        var play = PlaySystem.Instance;
        var state = play.state;
        if (state != _last)
        {
            Enter(play, state);
            _last = state;
        }

        Flash();
        if (_loopNext)
        {
            _loopNext = false;
            EndDanceLoop.FadeIn(play);
        }

        if (_showIn >= 0f)
        {
            _showIn -= Time.deltaTime;
            if (_showIn < 0f)
            {
                StartDancing();
            }
        }
    }

    private void Enter(PlaySystem play, PlaySystem.State state)
    {
        switch (state)
        {
            case PlaySystem.State.ControllingIK:
                QX_Events_Camera_CameraChangeEvent.Send(poseCamera, poseBlendTime);
                break;
            case PlaySystem.State.WatchingShow:
                QX_Events_Camera_CameraChangeEvent.Send(showCamera, showBlendTime);
                RightShow = IsRight(play);
                Beat(RightShow == true);
                // The dance starts after the play system's IK blend-out.
                _showIn = danceDelay;
                break;
            case PlaySystem.State.Completed:
                // The dancers go on dancing behind the end-of-level screen, framed above its card.
                EndDanceLoop.Prepare(play);
                if (winBlendTime > 0f)
                {
                    QX_Events_Camera_CameraChangeEvent.Send(winCamera, winBlendTime);
                }

                _loopNext = true;
                break;
            case PlaySystem.State.Failed:
                EndDanceLoop.Prepare(play);
                _loopNext = true;
                // The lose view comes in shaking.
                QX_Events_Camera_CameraChangeEvent.Send(loseCamera, loseBlendTime);
                QX_Events_Camera_CameraShakeEvent.Send(loseShakeAmplitude, loseShakeTime);
                break;
        }
    }

    private void StartDancing()
    {
        for (var i = 0; i < showParticles.Count; i++)
        {
            if (showParticles[i].Exists())
            {
                showParticles[i].Play();
            }
        }

        if (RightShow == true)
        {
            onRightShow.Invoke();
        }
    }

    // The verdict lands with the press: a flash and the bright cue when right, a knock and the low cue when wrong.
    private void Beat(bool right)
    {
        if (right)
        {
            Audio.Play(SoundCue.ShowRight);
            if (flash is not null)
            {
                flash.sceneObject.SetActive(true);
                flash.SetAlpha(0.85f);
                _flashAge = 0f;
            }
        }
        else
        {
            Audio.Play(SoundCue.ShowWrong);
            QX_Events_Camera_CameraShakeEvent.Send(wrongKnockAmplitude, wrongKnockTime);
        }
    }

    private void Flash()
    {
        if (flash is null || _flashAge >= flashSeconds)
        {
            return;
        }

        _flashAge += Time.deltaTime;
        var k = Mathf.Clamp01(_flashAge / MathF.Max(0.01f, flashSeconds));
        flash.SetAlpha(0.85f * (1f - k) * (1f - k));
        if (k >= 1f)
        {
            flash.sceneObject.SetActive(false);
        }
    }

    /// <summary>The play system's judgement: the worst handle is nearer its marker than the correct distance.</summary>
    public static bool IsRight(PlaySystem play)
    {
        var largest = 0f;
        foreach (var target in play.IKTargets)
        {
            var handle = (target._transform ?? target.transform).position;
            var marker = target.indicatorTransform?.position ?? handle;
            largest = MathF.Max(largest, System.Numerics.Vector3.Distance(handle, marker));
        }

        return largest < play.MaxCorrectDistance;
    }
}
