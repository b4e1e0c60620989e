using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Runway;

namespace PoseParty.Game.Content;

/// <summary>
/// Plays levels by itself through the real input path: taps to start, drags each handle from its screen position
/// to its marker's, presses Perform, taps on after the show, and quits after the given number of levels.
/// Like a player it lets the camera settle before it drags, and its touches dismiss the tutorial hand.
/// </summary>
public sealed partial class AutoPlayer : IInputSource
{
    private const int DragFrames = 18;
    private const int PauseFrames = 12;
    private const int ShowTailFrames = 30;
    private const int MaxAttemptsPerHandle = 2;

    private readonly int _levels;
    private readonly Dictionary<IKTarget, int> _attempts = new(ReferenceEqualityComparer.Instance);
    private PlaySystem? _level;
    private int _wait = PauseFrames;
    private int _dragFrame = -1;
    private Vector2 _from;
    private Vector2 _to;
    private IKTarget? _target;
    private bool _pressed;
    private int _quitIn = -1;

    /// <summary>Plays this many levels (taps past this many shows), then asks the application to quit.</summary>
    public AutoPlayer(int levels)
    {
        _levels = Math.Max(1, levels);
    }

    /// <summary>Levels whose show ended and were tapped past.</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>When set, performs without dragging, so every show is wrong (tests of the failure path).</summary>
    public bool PerformAtOnce { get; init; }

    public void Read(InputSnapshot snapshot)
    {
        if (_quitIn > 0 && --_quitIn == 0)
        {
            Application.Quit();
        }

        if (PlaySystem.IsNull && !RunwayShow.IsNull)
        {
            PlayRunway(snapshot, RunwayShow.Instance);
            return;
        }

        if (PlaySystem.IsNull)
        {
            Release(snapshot);
            return;
        }

        var play = PlaySystem.Instance;
        if (!ReferenceEquals(play, _level))
        {
            // A new level: start over.
            _level = play;
            _attempts.Clear();
            _dragFrame = -1;
            _wait = PauseFrames;
        }

        if (_pressed && _dragFrame < 0)
        {
            Release(snapshot);
            return;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        switch (play.state)
        {
            case PlaySystem.State.WaitToStart:
                Tap(snapshot, new Vector2(Screen.width * 0.5f, Screen.height * 0.62f));
                break;
            case PlaySystem.State.ControllingIK:
                Control(snapshot, play);
                break;
            case PlaySystem.State.Completed:
            case PlaySystem.State.Failed:
                if (_quitIn < 0)
                {
                    Tap(snapshot, new Vector2(Screen.width * 0.5f, Screen.height * 0.62f));
                    LevelsPlayed++;
                    _wait = ShowTailFrames;
                    if (LevelsPlayed >= _levels)
                    {
                        _quitIn = 3;
                    }
                }

                break;
        }
    }

    private void Control(InputSnapshot snapshot, PlaySystem play)
    {
        var camera = play.PlayCamera;
        if (camera is null)
        {
            return;
        }

        if (_dragFrame >= 0)
        {
            _dragFrame++;
            // The marker is aimed at where it is on screen now.
            if (_target?.indicatorTransform is { } marker)
            {
                _to = ToScreen(camera, marker.position);
            }

            var t = Math.Min(1f, _dragFrame / (float)DragFrames);
            // Ease in and out, as a hand would.
            var eased = t * t * (3f - (2f * t));
            snapshot.SetPointer(Vector2.Lerp(_from, _to, eased));
            if (_dragFrame > DragFrames + 2)
            {
                _dragFrame = -1;
                _wait = PauseFrames / 2;
                Release(snapshot);
            }

            return;
        }

        if (CameraIsMoving())
        {
            return;
        }

        if (!PerformAtOnce)
        {
            foreach (var target in play.IKTargets)
            {
                if (target.isSnapped || target.indicatorTransform is null || !target.sceneObject.activeInHierarchy)
                {
                    continue;
                }

                _attempts.TryGetValue(target, out var tries);
                if (tries >= MaxAttemptsPerHandle)
                {
                    continue;
                }

                _attempts[target] = tries + 1;
                _target = target;
                _from = ToScreen(camera, target.transform.position);
                _to = ToScreen(camera, target.indicatorTransform.position);
                _dragFrame = 0;
                snapshot.SetPointer(_from);
                snapshot.PressButton(0);
                _pressed = true;
                return;
            }
        }

        var perform = FindPerformButton();
        if (perform is not null)
        {
            Tap(snapshot, perform.Value);
            _wait = ShowTailFrames;
        }
    }

    private static bool CameraIsMoving() =>
        !QX_Camera_CameraManager.IsNull && QX_Camera_CameraManager.Instance.Brain is { IsBlending: true };

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen centre of the live button bound to the play system's Perform.</summary>
    private static Vector2? FindPerformButton()
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            foreach (var binding in button.onClick)
            {
                if (binding.method == nameof(PlaySystem.UIButton_Perform) && button.transform is RectTransform rect)
                {
                    return rect.GetWorldRect().center;
                }
            }
        }

        return null;
    }

    private void Tap(InputSnapshot snapshot, Vector2 at)
    {
        snapshot.SetPointer(at);
        snapshot.PressButton(0);
        _pressed = true;
        if (_wait <= 0)
        {
            _wait = 2;
        }
    }

    private void Release(InputSnapshot snapshot)
    {
        if (_pressed)
        {
            snapshot.ReleaseButton(0);
            _pressed = false;
        }
    }
}
