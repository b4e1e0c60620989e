using PoseParty.Engine;

namespace PoseParty.Game.Sound;

/// <summary>Sits in an environment scene and names the music loop that plays while that stage is loaded.</summary>
public sealed class StageMusic : Behaviour
{
    public string loop = string.Empty;

    protected override void OnEnable()
    {
        if (loop.Length > 0)
        {
            Audio.Music = loop;
        }
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Audio.Music, loop))
        {
            Audio.Music = null;
        }
    }
}
