using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Play;

/// <summary>
/// A level's star timing: its par time (level data), the clock from the first tap to Perform (or, on a runway, to the
/// complete outfit), and whether this win came after a retry. A level left after its first tap without a win (a
/// wrong show, a restart from the pause panel) makes the next win of that level a win after a retry.
/// </summary>
public sealed class StarClock : Behaviour
{
    /// <summary>Seconds from the first tap to Perform that still earn the third star.</summary>
    public float parSeconds = 20f;

    /// <summary>What the third star asks within the par time, as the end panel says it.</summary>
    public string goal = "every dot snapped";

    private float _startedAt;
    private float _seconds = float.PositiveInfinity;
    private bool _started;
    private bool _allPosed;
    private bool _won;

    /// <summary>The loaded level's clock, or null.</summary>
    public static StarClock? Current => TheOne<StarClock>.Current;

    /// <summary>The stars of the last win of this run (shown by the end panel).</summary>
    public static StarWin LastWin => RunState<StarWin>.Current;

    public string LevelName => sceneObject.scene?.name ?? sceneObject.name;

    protected override void Awake() => TheOne<StarClock>.Set(this);

    protected override void OnDestroy()
    {
        if (_started && !_won)
        {
            RunState<Tries>.CurrentOrNull?.Retried.Add(LevelName);
        }

        TheOne<StarClock>.Clear(this);
    }

    /// <summary>The first tap: the clock starts.</summary>
    public void FirstTap()
    {
        if (!_started)
        {
            _started = true;
            _startedAt = Time.time;
        }
    }

    /// <summary>Perform (or the outfit complete): the clock stops; <paramref name="allPosed"/> says every handle was snapped.</summary>
    public void Performed(bool allPosed)
    {
        if (_started && float.IsPositiveInfinity(_seconds))
        {
            _seconds = Time.time - _startedAt;
            _allPosed = allPosed;
        }
    }

    /// <summary>The win: its stars are judged, kept when they beat the level's best, and paid for.</summary>
    public StarWin Won()
    {
        var win = LastWin;
        if (_won)
        {
            return win;
        }

        _won = true;
        var firstTry = !RunState<Tries>.Current.Retried.Remove(LevelName);
        win.Level = LevelName;
        win.Stars = StarRule.Earned(firstTry, _allPosed, _seconds, parSeconds);
        win.Gained = LevelStars.Keep(LevelName, win.Stars);
        win.Seconds = _seconds;
        Log.Info($"Stars: {win.Stars} on {LevelName} (gained {win.Gained})");
        return win;
    }

    private sealed class Tries
    {
        public readonly HashSet<string> Retried = new(StringComparer.Ordinal);
    }
}

/// <summary>A win's stars: how many it earned, how many were new (paid), and the time it took.</summary>
public sealed class StarWin
{
    public string Level = string.Empty;
    public int Stars;
    public int Gained;
    public float Seconds;
}
