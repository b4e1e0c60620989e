using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Support;

/// <summary>A hand-driven pointer and keyboard: a press or release happens on the next frame read; a key goes down on
/// one frame and up on the next.</summary>
internal sealed class TestPointer : IInputSource
{
    private readonly List<Key> _keys = [];
    private readonly List<Key> _held = [];
    private bool? _button;
    private Vector2 _at;

    public void Press(Vector2 at)
    {
        _at = at;
        _button = true;
    }

    public void Release() => _button = false;

    public void Key(Key key) => _keys.Add(key);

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

        _button = null;
        foreach (var key in _held)
        {
            snapshot.ReleaseKey(key);
        }

        _held.Clear();
        foreach (var key in _keys)
        {
            snapshot.PressKey(key);
            _held.Add(key);
        }

        _keys.Clear();
    }
}
