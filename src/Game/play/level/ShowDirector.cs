using Core;
using Core.Events;
using PoseParty.Engine;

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

    /// <summary>Seconds from the perform press to the dance (the play system's IK blend-out).</summary>
    public float danceDelay = 0.25f;

    public List<MethodBinding> onRightShow = [];

    /// <summary>Effects that run through every show, right or wrong (the sand at the feet).</summary>
    public List<ParticleSystem> showParticles = [];

    private PlaySystem.State _last = PlaySystem.State.WaitToStart;
    private float _showIn = -1f;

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
                // The dance starts after the play system's IK blend-out.
                _showIn = danceDelay;
                break;
            case PlaySystem.State.Failed:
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
