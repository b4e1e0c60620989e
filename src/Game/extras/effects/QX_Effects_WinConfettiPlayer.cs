using PoseParty.Engine;

namespace Core;

/// <summary>Plays the win confetti: every listed particle system at once. Bound to controls or animation events.</summary>
public sealed class QX_Effects_WinConfettiPlayer : QX_Patterns_SingletonMono<QX_Effects_WinConfettiPlayer>
{
    public List<ParticleSystem> particles = [];

    protected override void UseThisInsteadOfBoot()
    {
    }

    public void Play()
    {
        for (var i = 0; i < particles.Count; i++)
        {
            if (particles[i].Exists())
            {
                particles[i].Play();
            }
        }
    }
}
