using System.Globalization;
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Play;

namespace PoseParty.Game.Checks;

/// <summary>
/// Proves that a pose level's show looks right: at Perform the player's pose holds while the IK blends out (in a
/// right show each hand and foot moves by at most its distance from its marker plus <see cref="BlendSlack"/>, in a
/// wrong one by at most the slack), she and the figures go into the dance as smoothly as she does in a right show (no
/// one-frame step of a hand or foot larger than her largest there plus the slack), and in every right and wrong dance no
/// hand or foot of the player or a figure goes more than <see cref="MaxDepth"/> into the torso or head of its own
/// body or a neighbour's.
/// </summary>
public static class ShowPoses
{
    public const float BlendSlack = 0.05f;
    public const float MaxDepth = 0.02f;

    /// <summary>Units a hand or foot may move in one frame as a right show goes into the dance: more is a visible pop
    /// (an elbow flipping over the head), whatever the figures do.</summary>
    public const float MaxRightStep = 0.25f;

    /// <summary>Share of the dance at which a figure of a wrong show may start, at most.</summary>
    public const float WrongOffsetMax = 0.3f;

    private const float Frame = 1f / 60f;
    private const int SettleIKFrames = 10;
    private const int MaxBlendFrames = 40;
    private const int CrossFadeFrames = 30;
    private const float SamplesPerSecond = 30f;
    private const int OffsetSteps = 6;
    private const float NearMiss = 0.2f;
    private const float WrongDistance = 0.35f;
    private const float NeighbourRange = 2.6f;
    private static readonly int DanceHash = Animator.StringToHash("Dance");

    private enum Placement
    {
        OnMarkers,
        NearMiss,
        Wrong,
    }

    /// <summary>The level's worst figures, for the report.</summary>
    public sealed class Figures
    {
        /// <summary>The largest amount by which a limb moved beyond what it may during a blend (negative: room left).</summary>
        public float WorstBlendExcess { get; internal set; } = float.NegativeInfinity;

        public string WorstBlendAt { get; internal set; } = string.Empty;

        /// <summary>The deepest a hand or foot went into a torso or head in any dance.</summary>
        public float WorstDepth { get; internal set; }

        public string WorstDepthAt { get; internal set; } = "nowhere";

        /// <summary>The largest one-frame move of a hand or foot from Perform into the dance: the player's, a figure's.</summary>
        public float PlayerStep { get; internal set; }

        public float FigureStep { get; internal set; }

        internal float RightPlayerStep { get; set; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"blend: worst {WorstBlendExcess:+0.000;-0.000} against its allowance ({WorstBlendAt}); into the dance: largest step a frame {PlayerStep:F3} (player), {FigureStep:F3} (figures); dance: deepest {WorstDepth:F3} ({WorstDepthAt})");
    }

    /// <summary>Loads the level afresh for each show it plays; each problem names the level. Null for a level
    /// without a play system (a runway level).</summary>
    public static Figures? Check(string assetsRoot, string levelName, string dataDir, List<string> problems)
    {
        var figures = new Figures();
        foreach (var placement in (Placement[])[Placement.OnMarkers, Placement.NearMiss, Placement.Wrong])
        {
            using var runtime = LevelWinnability.LoadSettled(assetsRoot, levelName, dataDir);
            if (PlaySystem.IsNull)
            {
                return null;
            }

            CheckBlend(levelName, PlaySystem.Instance, runtime, placement, problems, figures);
        }

        using (var runtime = LevelWinnability.LoadSettled(assetsRoot, levelName, dataDir))
        {
            CheckDances(levelName, PlaySystem.Instance, runtime, problems, figures);
        }

        return figures;
    }

    private static void CheckBlend(string levelName, PlaySystem play, Runtime runtime, Placement placement, List<string> problems, Figures figures)
    {
        var player = play.PlayerAnimator;
        var rig = player?.GetComponentInChildren<Rig>(true);
        if (player is null || rig is null)
        {
            return;
        }

        foreach (var target in play.IKTargets)
        {
            Place(target, placement);
        }

        for (var i = 0; i < SettleIKFrames; i++)
        {
            runtime.Step(Frame);
        }

        var right = ShowDirector.IsRight(play);
        var show = right ? "right" : "wrong";
        if (right != (placement != Placement.Wrong))
        {
            problems.Add($"level {levelName}: handles placed for a {(right ? "wrong" : "right")} show give a {show} one.");
            return;
        }

        var bones = new Transform[BodySample.LimbCount];
        var start = new Vector3[bones.Length];
        var allowed = new float[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = player.transform.Find(BodySample.LimbPaths[i])!;
            start[i] = bones[i].position;
            allowed[i] = BlendSlack + (right ? MarkerDistance(play, bones[i]) : 0f);
        }

        var moved = new float[bones.Length];
        var dancers = new List<Animator> { player };
        dancers.AddRange(play.Figures);
        var steps = new LimbSteps(dancers);
        play.UIButton_Perform();
        for (var f = 0; f < MaxBlendFrames; f++)
        {
            var done = rig.weight <= 0f;
            runtime.Step(Frame);
            steps.Measure();
            for (var i = 0; i < bones.Length; i++)
            {
                moved[i] = MathF.Max(moved[i], Vector3.Distance(bones[i].position, start[i]));
            }

            if (done)
            {
                break;
            }
        }

        // The cross-fade from the held poses into the dance, as the show really plays it: the player's and the
        // figures', each body against itself and its neighbours.
        var worst = new Dictionary<string, (float Depth, string Where)>();
        var fade = new ClipSamples("the cross-fade into the dance", 0f, []);
        var bodies = new BodySample[dancers.Count];
        for (var f = 1; f <= CrossFadeFrames; f++)
        {
            runtime.Step(Frame);
            steps.Measure();
            for (var d = 0; d < dancers.Count; d++)
            {
                bodies[d] = BodySample.Read(dancers[d].transform) ?? default;
            }

            var where = show + " show, " + placement;
            for (var a = 0; a < dancers.Count; a++)
            {
                var name = a == 0 ? "the player" : dancers[a].name;
                Touch(bodies[a], bodies[a], name, "her own", a, fade, f * Frame, where, worst, figures);
                for (var b = a + 1; b < dancers.Count; b++)
                {
                    if (Vector3.Distance(dancers[a].transform.position, dancers[b].transform.position) < NeighbourRange)
                    {
                        var other = b == 0 ? "the player" : dancers[b].name;
                        Touch(bodies[a], bodies[b], name, other + "'s", a, fade, f * Frame, where, worst, figures);
                        Touch(bodies[b], bodies[a], other, name + "'s", b, fade, f * Frame, where, worst, figures);
                    }
                }
            }
        }

        // In a right show the figures go from the same pose into the same dance as the player: as smoothly as she does.
        // In a wrong one she goes from her own pose into her dance as smoothly as from the right pose (the right
        // shows are played first).
        if (right)
        {
            figures.RightPlayerStep = MathF.Max(figures.RightPlayerStep, steps.Largest[0]);
            if (steps.Largest[0] > MaxRightStep)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {levelName}: in a right show ({placement}) the player's {BodySample.LimbNames[steps.LargestLimb[0]]} jumps {steps.Largest[0]:F3} in one frame into the dance, more than {MaxRightStep}."));
            }
        }
        else if (steps.Largest[0] > figures.RightPlayerStep + BlendSlack)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"level {levelName}: in a wrong show the player's {BodySample.LimbNames[steps.LargestLimb[0]]} jumps {steps.Largest[0]:F3} in one frame into the dance, more than her largest step in a right show {figures.RightPlayerStep:F3} plus {BlendSlack}."));
        }

        figures.PlayerStep = MathF.Max(figures.PlayerStep, steps.Largest[0]);
        for (var d = 1; d < dancers.Count; d++)
        {
            figures.FigureStep = MathF.Max(figures.FigureStep, steps.Largest[d]);
            if (right && steps.Largest[d] > steps.Largest[0] + BlendSlack)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {levelName}: in a right show ({placement}) {dancers[d].name}'s {BodySample.LimbNames[steps.LargestLimb[d]]} jumps {steps.Largest[d]:F3} in one frame into the dance, more than the player's largest step {steps.Largest[0]:F3} plus {BlendSlack}."));
            }
        }

        foreach (var (key, (depth, where)) in worst)
        {
            if (depth > MaxDepth)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"level {levelName}: {key} by {depth:F3} {where}, more than {MaxDepth}."));
            }
        }

        for (var i = 0; i < bones.Length; i++)
        {
            var limb = BodySample.LimbNames[i];
            var excess = moved[i] - allowed[i];
            if (excess > figures.WorstBlendExcess)
            {
                figures.WorstBlendExcess = excess;
                figures.WorstBlendAt = string.Create(CultureInfo.InvariantCulture, $"{limb}, {placement} show, moved {moved[i]:F3}");
            }

            if (excess > 0f)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {levelName}: in a {show} show ({placement}) the player's {limb} moves {moved[i]:F3} while the IK blends out, more than {allowed[i]:F3} (its distance from its marker at Perform plus {BlendSlack})."));
            }
        }
    }

    private static void Place(IKTarget target, Placement placement)
    {
        if (target.indicatorTransform is not { } marker)
        {
            return;
        }

        var handle = target._transform ?? target.transform;
        var h = handle.position;
        var m = new Vector3(marker.position.X, marker.position.Y, h.Z);
        var away = h - m;
        var length = away.Length();
        var dir = length > 1e-4f ? away / length : Vector3.UnitY;
        handle.position = placement switch
        {
            Placement.OnMarkers => m,
            Placement.NearMiss => m + (dir * NearMiss),
            _ => m + (dir * MathF.Max(length, WrongDistance)),
        };
    }

    /// <summary>How far the handle that poses this bone is from its marker; 0 for a limb the level does not pose.</summary>
    private static float MarkerDistance(PlaySystem play, Transform bone)
    {
        foreach (var target in play.IKTargets)
        {
            if (ReferenceEquals(target.boneTransform, bone) && target.indicatorTransform is { } marker)
            {
                return Vector3.Distance((target._transform ?? target.transform).position, marker.position);
            }
        }

        return 0f;
    }

    private static void CheckDances(string levelName, PlaySystem play, Runtime runtime, List<string> problems, Figures figures)
    {
        if (play.PlayerAnimator is not { } player)
        {
            return;
        }

        var dancers = new List<Animator> { player };
        dancers.AddRange(play.Figures);
        var names = new string[dancers.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = i == 0 ? "the player" : dancers[i].name;
        }

        // The end-of-dance events would finish the level while the dance is sampled.
        foreach (var relay in SceneObject.FindObjectsOfType<AnimEventController>())
        {
            relay.isActive = false;
        }

        foreach (var r in player.GetComponentsInChildren<Rig>(true))
        {
            r.weight = 0f;
        }

        var withWrong = play.PlayFalseAnimationOnFail;
        var right = Sample(play, runtime, dancers, 1f);
        var wrong = withWrong ? Sample(play, runtime, dancers, 0f) : null;
        var findings = new Dictionary<string, (float Depth, string Where)>();
        var shows = new List<(string Show, Schedule[] Schedules)> { ("right show", RightShow(dancers.Count, right)) };
        shows.Add(("wrong show", WrongShow(dancers.Count, play, right, wrong)));
        foreach (var (show, schedules) in shows)
        {
            for (var a = 0; a < dancers.Count; a++)
            {
                SelfCheck(names[a], a, schedules[a], show, findings, figures);
                for (var b = a + 1; b < dancers.Count; b++)
                {
                    if (Vector3.Distance(dancers[a].transform.position, dancers[b].transform.position) < NeighbourRange)
                    {
                        PairCheck(names, a, b, schedules[a], schedules[b], show, findings, figures);
                    }
                }
            }
        }

        foreach (var (key, (depth, where)) in findings)
        {
            if (depth > MaxDepth)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {levelName}: {key} by {depth:F3} {where}, more than {MaxDepth}."));
            }
        }
    }

    /// <summary>Every dancer's body at even steps through one dance clip (IsTrue 1: the right dance, 0: the wrong one).</summary>
    private static ClipSamples Sample(PlaySystem play, Runtime runtime, List<Animator> dancers, float isTrue)
    {
        foreach (var a in dancers)
        {
            a.enabled = true;
            a.SetFloat("DanceType", (int)play.danceType);
            a.SetFloat("IsTrue", isTrue);
            a.Play(DanceHash, 0, 0f);
        }

        runtime.Step(Frame);
        var info = dancers[0].GetCurrentAnimatorStateInfo(0);
        var seconds = MathF.Max(info.length, Frame);
        var steps = (int)MathF.Ceiling(seconds * SamplesPerSecond);
        var clip = DanceClipName(dancers[0].controller, (int)play.danceType, isTrue);
        var samples = new BodySample[dancers.Count][];
        for (var d = 0; d < dancers.Count; d++)
        {
            samples[d] = new BodySample[steps + 1];
        }

        for (var k = 0; k <= steps; k++)
        {
            foreach (var a in dancers)
            {
                a.Play(DanceHash, 0, k / (float)steps);
            }

            runtime.Step(Frame);
            for (var d = 0; d < dancers.Count; d++)
            {
                samples[d][k] = BodySample.Read(dancers[d].transform) ?? default;
            }
        }

        return new ClipSamples(clip, seconds, samples);
    }

    private static string DanceClipName(AnimatorController? controller, int danceType, float isTrue)
    {
        var clip = EndDanceLoop.FindDance(controller, danceType, isTrue);
        return clip is null ? "the dance" : string.IsNullOrEmpty(clip.name) ? clip.resourcePath : clip.name;
    }

    private static Schedule[] RightShow(int count, ClipSamples right)
    {
        var result = new Schedule[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = new Schedule([new Part(right, 0f)], [0f]);
        }

        return result;
    }

    // The show routine's wrong show: out of step (figures start up to 0.3 of the way in) or, with the wrong dance, the player
    // dances it at once and the figures follow after their wait.
    private static Schedule[] WrongShow(int count, PlaySystem play, ClipSamples right, ClipSamples? wrong)
    {
        var result = new Schedule[count];
        if (wrong is null)
        {
            var offsets = new float[OffsetSteps + 1];
            for (var i = 0; i < offsets.Length; i++)
            {
                offsets[i] = WrongOffsetMax * right.Seconds * i / OffsetSteps;
            }

            result[0] = new Schedule([new Part(right, 0f)], [0f]);
            for (var i = 1; i < count; i++)
            {
                result[i] = new Schedule([new Part(right, 0f)], offsets);
            }

            return result;
        }

        var wait = (play.danceType == PlaySystem.DanceType.Dance1 ? 0.7f : 1.6f) / MathF.Max(0.01f, play.AnimationSpeed);
        result[0] = new Schedule([new Part(wrong, 0f)], [0f]);
        for (var i = 1; i < count; i++)
        {
            result[i] = new Schedule([new Part(right, 0f), new Part(wrong, wait)], [0f]);
        }

        return result;
    }

    private static void SelfCheck(string name, int dancer, Schedule schedule, string show, Dictionary<string, (float, string)> findings, Figures figures)
    {
        foreach (var part in schedule.Parts)
        {
            var samples = part.Clip.Samples[dancer];
            for (var k = 0; k < samples.Length; k++)
            {
                var t = part.Clip.Seconds * k / (samples.Length - 1);
                Touch(samples[k], samples[k], name, "her own", dancer, part.Clip, t, show, findings, figures);
            }
        }
    }

    private static void PairCheck(string[] names, int a, int b, Schedule sa, Schedule sb, string show, Dictionary<string, (float, string)> findings, Figures figures)
    {
        var end = MathF.Max(sa.End, sb.End);
        var steps = (int)MathF.Ceiling(end * SamplesPerSecond);
        foreach (var oa in sa.Offsets)
        {
            foreach (var ob in sb.Offsets)
            {
                for (var k = 0; k <= steps; k++)
                {
                    var s = k / SamplesPerSecond;
                    var (clipA, ta, bodyA) = sa.At(a, s, oa);
                    var (_, tb, bodyB) = sb.At(b, s, ob);
                    Touch(bodyA, bodyB, names[a], names[b] + "'s", a, clipA, ta, show, findings, figures);
                    var (clipB, _, _) = sb.At(b, s, ob);
                    Touch(bodyB, bodyA, names[b], names[a] + "'s", b, clipB, tb, show, findings, figures);
                }
            }
        }
    }

    // The limbs of one body against the torso and head of another (or the same).
    private static void Touch(BodySample limbs, BodySample body, string who, string owner, int dancer, ClipSamples clip, float t, string show,
        Dictionary<string, (float Depth, string Where)> findings, Figures figures)
    {
        if (!limbs.IsRead || !body.IsRead)
        {
            return;
        }

        for (var i = 0; i < BodySample.LimbCount * 2; i++)
        {
            var depth = body.Depth(limbs.Point(i), out var part);
            if (depth <= 0f)
            {
                continue;
            }

            var limb = BodySample.LimbNames[i / 2];
            var key = $"{who}'s {limb} goes into {owner} {part}";
            var where = string.Create(CultureInfo.InvariantCulture, $"at {t:F2} s of {clip.Name} ({show})");
            if (!findings.TryGetValue(key, out var worst) || depth > worst.Depth)
            {
                findings[key] = (depth, where);
            }

            if (depth > figures.WorstDepth)
            {
                figures.WorstDepth = depth;
                figures.WorstDepthAt = $"{key} {where}";
            }
        }
    }

    /// <summary>The largest one-frame move of each dancer's hands and feet, frame after frame.</summary>
    private sealed class LimbSteps
    {
        private readonly Transform?[][] _limbs;
        private readonly Vector3[][] _last;

        public LimbSteps(List<Animator> dancers)
        {
            _limbs = new Transform?[dancers.Count][];
            _last = new Vector3[dancers.Count][];
            Largest = new float[dancers.Count];
            LargestLimb = new int[dancers.Count];
            for (var d = 0; d < dancers.Count; d++)
            {
                _limbs[d] = new Transform?[BodySample.LimbCount];
                _last[d] = new Vector3[BodySample.LimbCount];
                for (var i = 0; i < BodySample.LimbCount; i++)
                {
                    _limbs[d][i] = dancers[d].transform.Find(BodySample.LimbPaths[i]);
                    _last[d][i] = _limbs[d][i]?.position ?? Vector3.Zero;
                }
            }
        }

        public float[] Largest { get; }

        public int[] LargestLimb { get; }

        public void Measure()
        {
            for (var d = 0; d < _limbs.Length; d++)
            {
                for (var i = 0; i < BodySample.LimbCount; i++)
                {
                    if (_limbs[d][i] is { } limb)
                    {
                        var step = Vector3.Distance(limb.position, _last[d][i]);
                        if (step > Largest[d])
                        {
                            Largest[d] = step;
                            LargestLimb[d] = i;
                        }

                        _last[d][i] = limb.position;
                    }
                }
            }
        }
    }

    private sealed record ClipSamples(string Name, float Seconds, BodySample[][] Samples);

    private sealed record Part(ClipSamples Clip, float From);

    /// <summary>What one dancer dances: clips from show times on, started at one of the given clip offsets (seconds).</summary>
    private sealed record Schedule(Part[] Parts, float[] Offsets)
    {
        public float End
        {
            get
            {
                var last = Parts[^1];
                return last.From + last.Clip.Seconds;
            }
        }

        public (ClipSamples Clip, float Time, BodySample Body) At(int dancer, float showTime, float offset)
        {
            var part = Parts[0];
            foreach (var p in Parts)
            {
                if (showTime >= p.From)
                {
                    part = p;
                }
            }

            // A dance plays once and holds its last pose.
            var t = Math.Clamp(showTime - part.From + offset, 0f, part.Clip.Seconds);
            var samples = part.Clip.Samples[dancer];
            var k = (int)MathF.Round(t / part.Clip.Seconds * (samples.Length - 1));
            return (part.Clip, t, samples[k]);
        }
    }
}
