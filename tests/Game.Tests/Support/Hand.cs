using System.Numerics;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Support;

/// <summary>A player's hand for screen tests: presses and releases the pointer and taps keys, one frame at a time.</summary>
internal sealed class Hand : IInputSource
{
    private bool? _button;
    private Vector2 _at;
    private Key? _key;
    private Key? _keyUp;

    public void Read(InputSnapshot snapshot)
    {
        snapshot.SetPointer(_at);
        if (_button == true)
        {
            snapshot.PressButton(0);
        }
        else if (_button == false)
        {
            snapshot.ReleaseButton(0);
        }

        if (_keyUp is { } up)
        {
            snapshot.ReleaseKey(up);
        }

        if (_key is { } key)
        {
            snapshot.PressKey(key);
        }

        _button = null;
        _keyUp = _key;
        _key = null;
    }

    /// <summary>A press and a release at a screen point (bottom-left origin), a frame each.</summary>
    public void Tap(GameHost host, Vector2 at)
    {
        _at = at;
        _button = true;
        host.Step(1, this);
        _button = false;
        host.Step(1, this);
    }

    /// <summary>A key down on one frame and up on the next.</summary>
    public void Key(GameHost host, Key key)
    {
        _key = key;
        host.Step(1, this);
        host.Step(1, this);
    }

    /// <summary>Frames with nothing pressed.</summary>
    public void Wait(GameHost host, int frames) => host.Step(frames, this);
}

/// <summary>What can be pressed on screen now: live buttons and other press receivers with a rect.</summary>
internal static class Pressables
{
    /// <summary>Every active, interactable press receiver, by object.</summary>
    public static List<SceneObject> All()
    {
        var found = new List<SceneObject>();
        void Add(Component c)
        {
            if (c is Behaviour { isActiveAndEnabled: false } || c.transform is not RectTransform)
            {
                return;
            }

            if ((c is Selectable s && !s.IsInteractable()) || PassesPresses(c.transform))
            {
                return;
            }

            if (!found.Contains(c.sceneObject))
            {
                found.Add(c.sceneObject);
            }
        }

        foreach (var c in SceneObject.FindObjectsOfType<IPointerClickHandler>())
        {
            Add((Component)c);
        }

        foreach (var c in SceneObject.FindObjectsOfType<IPointerDownHandler>())
        {
            if (c is not Selectable)
            {
                Add((Component)c);
            }
        }

        return found;
    }

    // Under a canvas group that lets the pointer through (a screen on its way out): no press reaches it.
    private static bool PassesPresses(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<CanvasGroup>() is { enabled: true } g)
            {
                if (!g.blocksRaycasts)
                {
                    return true;
                }

                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return false;
    }

    /// <summary>The centre of the first live button bound to a method of that name.</summary>
    public static Vector2 CentreOf(string method)
    {
        var button = SceneObject.FindObjectsOfType<Button>().First(b => b.IsInteractable() && b.onClick.Any(c => c.method == method));
        return Centre(button.sceneObject);
    }

    public static Vector2 Centre(SceneObject obj) => ((RectTransform)obj.transform).GetWorldRect().center;

    /// <summary>True when the top widget under a point is this object or one of its children.</summary>
    public static bool TakesPressAt(SceneObject obj, Vector2 at)
    {
        var hit = EventSystem.current?.RaycastTop(at);
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t.sceneObject, obj))
            {
                return true;
            }
        }

        return false;
    }
}
