using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Runway;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Development;

/// <summary>The runway levels: drag each garment from the rail onto the model, watch the walk, tap on.</summary>
public sealed partial class AutoPlayer
{
    private readonly Dictionary<QX_DragAndDrop_DragAndDropObject, int> _garmentAttempts = new(ReferenceEqualityComparer.Instance);
    private RunwayShow? _show;

    private void PlayRunway(InputSnapshot snapshot, RunwayShow show)
    {
        // The quota was played on an earlier level: this one only closes the run.
        if (LevelsPlayed >= _levels)
        {
            if (_quitIn < 0)
            {
                _quitIn = 3;
            }

            Release(snapshot);
            return;
        }

        if (!ReferenceEquals(show, _show))
        {
            _show = show;
            _garmentAttempts.Clear();
            BeginLevel();
        }

        if (_pressed && _dragFrame < 0)
        {
            Release(snapshot);
            return;
        }

        if (_dragFrame >= 0)
        {
            StepDrag(snapshot);
            return;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        switch (show.state)
        {
            case RunwayShow.State.WaitToStart:
                Tap(snapshot, new Vector2(Screen.width * 0.5f, Screen.height * 0.62f));
                break;
            case RunwayShow.State.Dressing:
                DragNextGarment(snapshot, show);
                break;
            case RunwayShow.State.Completed:
                // The same end-of-level screen as the pose levels: the reveal answered whenever it opens, then bonus,
                // no thanks or a tap.
                if (AnswerReveal(snapshot))
                {
                    break;
                }

                if (!_chosen && _quitIn < 0 && _quitWatch < 0 && LevelsPlayed < _levels)
                {
                    EndOfLevel(snapshot, won: true);
                }

                break;
        }
    }

    private void DragNextGarment(InputSnapshot snapshot, RunwayShow show)
    {
        var selector = show.selector;
        var camera = Camera.main;
        if (selector is null || selector.target is null || camera is null || !selector.enabled)
        {
            return;
        }

        foreach (var item in selector.objectsToSelect)
        {
            // An item gliding onto the model is already worn.
            if (!item.Exists() || Tweens.IsTweening(item.transform))
            {
                continue;
            }

            _garmentAttempts.TryGetValue(item, out var tries);
            if (tries >= MaxAttemptsPerHandle)
            {
                continue;
            }

            _garmentAttempts[item] = tries + 1;
            _from = ToScreen(camera, item.Center.position);
            // The item's own position is what must land on the target; the press holds it at its centre.
            var target = selector.TargetFor(item) ?? selector.target;
            _to = _from + ToScreen(camera, target.position) - ToScreen(camera, item.transform.position);
            _dragFrame = 0;
            snapshot.SetPointer(_from);
            snapshot.PressButton(0);
            _pressed = true;
            return;
        }
    }

    private void StepDrag(InputSnapshot snapshot)
    {
        _dragFrame++;
        var t = Math.Min(1f, _dragFrame / (float)DragFrames);
        var eased = t * t * (3f - (2f * t));
        snapshot.SetPointer(Vector2.Lerp(_from, _to, eased));
        if (_dragFrame > DragFrames + 2)
        {
            _dragFrame = -1;
            _wait = PauseFrames / 2;
            Release(snapshot);
        }
    }
}
