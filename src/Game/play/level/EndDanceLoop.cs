using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// Keeps the dancers dancing behind the end-of-level screen: the middle of the level's right dance again and again,
/// as a loop without the end-of-dance events (a looping clip with them would enter Completed or Failed at every
/// loop). The first frame swaps each dancer's controller holding the pose she ended on; the next fades into the loop.
/// </summary>
public static class EndDanceLoop
{
    public const string StateName = "DanceLoop";

    /// <summary>Seconds over which each dancer eases from where the show left her into the loop.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Seconds left out at each end of the dance: its opening and its finale are not part of the loop.</summary>
    public const float TrimSeconds = 1f;

    /// <summary>Gives every dancer the loop state, holding the pose the show left her in.</summary>
    public static void Prepare(PlaySystem play)
    {
        if (play.PlayerAnimator is not { controller: { } original } player ||
            FindDance(original, (int)play.danceType, 1f) is not { } dance)
        {
            return;
        }

        var loop = Middle(dance);
        Loop(player, loop);
        foreach (var figure in play.Figures)
        {
            Loop(figure, loop);
        }
    }

    /// <summary>Fades every dancer from the pose she holds into the loop; call the frame after <see cref="Prepare"/>.</summary>
    public static void FadeIn(PlaySystem play)
    {
        Fade(play.PlayerAnimator);
        foreach (var figure in play.Figures)
        {
            Fade(figure);
        }
    }

    private static void Fade(Animator? dancer)
    {
        if (dancer is not null && dancer.HasState(0, Animator.StringToHash(StateName)))
        {
            dancer.CrossFadeInFixedTime(StateName, FadeSeconds, 0, 0f);
        }
    }

    /// <summary>The dance between its opening and its finale, closing on its own first values so it loops smoothly.</summary>
    internal static AnimationClip Middle(AnimationClip dance)
    {
        var from = MathF.Min(TrimSeconds, dance.duration * 0.25f);
        var to = MathF.Max(from + 0.5f, dance.duration - TrimSeconds);
        var loop = new AnimationClip
        {
            name = (string.IsNullOrEmpty(dance.name) ? dance.resourcePath : dance.name) + " (loop)",
            length = to - from,
            frameRate = dance.frameRate,
            wrapMode = AnimationWrapMode.Loop,
        };
        foreach (var track in dance.tracks)
        {
            if (track.keys.Count == 0)
            {
                continue;
            }

            var first = track.keys[0];
            var keys = new List<AnimationKey>();
            foreach (var k in track.keys)
            {
                if (k.time <= from)
                {
                    first = k;
                }
            }

            keys.Add(new AnimationKey(0f, first.value));
            foreach (var k in track.keys)
            {
                if (k.time > from && k.time < to)
                {
                    keys.Add(new AnimationKey(k.time - from, k.value) { inTangent = k.inTangent, outTangent = k.outTangent });
                }
            }

            keys.Add(new AnimationKey(to - from, first.value));
            loop.tracks.Add(new AnimationTrack { path = track.path, property = track.property, member = track.member, interpolation = track.interpolation, keys = keys });
        }

        return loop;
    }

    /// <summary>The dance clip a controller's "Dance" state plays for a dance type and an "IsTrue" value.</summary>
    public static AnimationClip? FindDance(AnimatorController? controller, int danceType, float isTrue)
    {
        var state = controller?.layers.Count > 0 ? controller.layers[0].states.Find(s => s.name == "Dance") : null;
        var byType = state?.blendTree?.children.Find(c => (int)c.threshold == danceType);
        var child = (byType?.blendTree ?? state?.blendTree)?.children.Find(c => c.threshold == isTrue) ?? byType;
        return child?.clip ?? state?.clip;
    }

    // A controller of two states: the pose she holds now, and the loop.
    private static void Loop(Animator dancer, AnimationClip loop)
    {
        if (dancer.controller is not { layers.Count: > 0 } original)
        {
            return;
        }

        var held = PerformRestPose.Capture(dancer.transform, PerformRestPose.AnimatedChannels(original));
        var speed = original.layers[0].states.Find(s => s.name == "Dance")?.speedParameter ?? string.Empty;
        var layer = new AnimatorLayer
        {
            name = original.layers[0].name,
            defaultState = "Held",
            states =
            [
                new AnimatorStateData { name = "Held", clip = held },
                new AnimatorStateData { name = StateName, clip = loop, speedParameter = speed },
            ],
        };
        var copy = new AnimatorController { name = original.name + "+" + StateName, parameters = original.parameters };
        copy.layers.Add(layer);
        var values = new List<(string Name, float Value)>();
        foreach (var p in original.parameters)
        {
            if (p.type != AnimatorParameterType.Trigger)
            {
                values.Add((p.name, dancer.GetFloat(p.name)));
            }
        }

        dancer.controller = copy;
        foreach (var (name, value) in values)
        {
            dancer.SetFloat(name, value);
        }

        dancer.enabled = true;
    }
}
