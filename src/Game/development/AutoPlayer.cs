using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Runway;

namespace PoseParty.Game.Development;

/// <summary>
/// Plays levels by itself through the real input path: taps to start, drags each handle from its screen position
/// to its marker's, presses Perform, then goes through the end-of-level screen (the bonus on some levels, no-thanks
/// on the others, retry after a wrong show; a plain tap where a level has no such screen), and quits after the given
/// number of levels once the next one has loaded. After a right show it takes the photo first. Like a player it lets the camera settle before it drags, and its
/// touches dismiss the tutorial hand.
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
    private int _quitWatch = -1;
    private int _bonusWait = -1;
    private bool _chosen;
    private bool _photoTaken;
    private Vector2 _photoAt;

    /// <summary>Plays this many levels (taps past this many shows), then asks the application to quit.</summary>
    public AutoPlayer(int levels)
    {
        _levels = Math.Max(1, levels);
    }

    /// <summary>Levels whose show ended and were tapped past.</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>When set, performs without dragging, so every show is wrong (tests of the failure path).</summary>
    public bool PerformAtOnce { get; init; }

    /// <summary>When set, drags only this many handles home before performing (a wrong show when some are left).</summary>
    public int? HandlesToPlace { get; init; }

    /// <summary>Which levels (counted from 0) take the bonus instead of no-thanks; by default every other one.</summary>
    public Func<int, bool> TakeBonus { get; init; } = level => level % 2 == 1;

    /// <summary>Frames to let the bonus indicator swing before pressing the bonus button (by level, from 0).</summary>
    public Func<int, int> BonusDelayFrames { get; init; } = level => 150 + (37 * level % 60);

    /// <summary>The end-of-level choices made: "bonus", "nothanks", "retry" or "tap", in order.</summary>
    public List<string> Choices { get; } = [];

    public void Read(InputSnapshot snapshot)
    {
        if (StoppedBecause is not null)
        {
            Release(snapshot);
            return;
        }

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
            BeginLevel();
            if (_quitWatch >= 0)
            {
                _quitIn = 3;
                _quitWatch = -1;
            }
        }

        if (_quitWatch > 0 && --_quitWatch == 0)
        {
            // The next level never came; quit all the same.
            _quitIn = 1;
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
                // A reveal that opens after the panel's choice holds the next level until it is answered.
                if (play.state == PlaySystem.State.Completed && AnswerReveal(snapshot))
                {
                    break;
                }

                if (!_chosen && _quitIn < 0 && _quitWatch < 0 && LevelsPlayed < _levels)
                {
                    EndOfLevel(snapshot, play.state == PlaySystem.State.Completed);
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
            var t = Math.Min(1f, _dragFrame / (float)DragFrames);
            // The marker is aimed at where it is on screen now.
            if (_target?.indicatorTransform is { } marker)
            {
                _to = ToScreen(camera, marker.position);
            }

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
            var placed = 0;
            foreach (var target in play.IKTargets)
            {
                if (target.isSnapped)
                {
                    placed++;
                }
            }

            foreach (var target in play.IKTargets)
            {
                if (placed >= (HandlesToPlace ?? int.MaxValue))
                {
                    break;
                }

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

        var perform = FindButton(nameof(PlaySystem.UIButton_Perform));
        if (perform is not null)
        {
            Tap(snapshot, perform.Value);
            _wait = ShowTailFrames;
        }
    }

    private void EndOfLevel(InputSnapshot snapshot, bool won)
    {

        // A player keeps a photo of every right pose before choosing, once the panel has stopped popping in
        // (a press and a release on a button that moves between them would miss it).
        if (won && !_photoTaken && FindButton("UIButton_TakePhoto") is { } photo)
        {
            if (photo != _photoAt)
            {
                _photoAt = photo;
                return;
            }

            _photoTaken = true;
            Tap(snapshot, photo);
            _wait = PauseFrames;
            return;
        }

        if (won && VisitShop(snapshot))
        {
            return;
        }

        string choice;
        Vector2? at;
        if (!won)
        {
            choice = "retry";
            at = FindButton("SendRestartLevelEvent");
        }
        else if (FindButton("OnClick") is { } bonus)
        {
            if (TakeBonus(LevelsPlayed))
            {
                // Let the indicator swing a while first, so the bonus lands in different zones.
                if (_bonusWait < 0)
                {
                    _bonusWait = BonusDelayFrames(LevelsPlayed);
                }

                if (--_bonusWait > 0)
                {
                    return;
                }

                choice = "bonus";
                at = bonus;
            }
            else
            {
                choice = "nothanks";
                at = FindButton("SendLoadNextLevelEvent");
                if (at is null)
                {
                    // No-thanks shows itself after a few seconds.
                    return;
                }
            }
        }
        else
        {
            choice = "tap";
            at = null;
        }

        Tap(snapshot, at ?? new Vector2(Screen.width * 0.5f, Screen.height * 0.62f));
        Choices.Add(choice);
        // One choice per level: the next level (or the same one again) comes with a new play system.
        _chosen = true;
        LevelsPlayed++;
        _wait = ShowTailFrames;
        if (LevelsPlayed >= _levels)
        {
            // Quit once the next level is there (a choice on the panel loads it a few seconds later).
            if (at is null)
            {
                _quitIn = 3;
            }
            else
            {
                _quitWatch = 600;
            }
        }
    }

    /// <summary>Why the autoplayer stopped before its levels were played, or null.</summary>
    public string? StoppedBecause { get; private set; }

    /// <summary>
    /// The screen centre of a live, pressable button bound to a method of that name, or null. A button whose centre
    /// lies outside the window cannot be pressed by a player: the autoplayer stops there and says which one.
    /// </summary>
    private Vector2? FindButton(string method)
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            if (!button.IsInteractable())
            {
                continue;
            }

            foreach (var binding in button.onClick)
            {
                if (binding.method == method && button.transform is RectTransform rect)
                {
                    var at = rect.GetWorldRect().center;
                    if (!InsideWindow(at))
                    {
                        Stop($"the button \"{button.sceneObject.name}\" lies outside the window, at {at.X:0},{at.Y:0} of {Screen.width}x{Screen.height}");
                        return null;
                    }

                    return at;
                }
            }
        }

        return null;
    }

    private static bool CameraIsMoving() =>
        !QX_Camera_CameraManager.IsNull && QX_Camera_CameraManager.Instance.Brain is { IsBlending: true };

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static bool InsideWindow(Vector2 at) => at.X >= 0f && at.Y >= 0f && at.X < Screen.width && at.Y < Screen.height;

    private void Stop(string why)
    {
        if (StoppedBecause is null)
        {
            StoppedBecause = why;
            Log.Error("Autoplay stops: " + why + ".");
        }

        Application.Quit();
    }

    // Presses only where a player can: inside the window.
    private void Tap(InputSnapshot snapshot, Vector2 at)
    {
        if (StoppedBecause is not null)
        {
            return;
        }

        if (!InsideWindow(at))
        {
            Stop($"a press at {at.X:0},{at.Y:0} lies outside the {Screen.width}x{Screen.height} window");
            return;
        }

        snapshot.SetPointer(at);
        snapshot.PressButton(0);
        _pressed = true;
        if (_wait <= 0)
        {
            _wait = 2;
        }
    }

    // What every new level starts from, pose or runway: no drag, a short pause, no choice made on its end screen.
    private void BeginLevel()
    {
        _dragFrame = -1;
        _wait = PauseFrames;
        _bonusWait = -1;
        _chosen = false;
        _photoTaken = false;
        _shopStep = ShopStep.None;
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
