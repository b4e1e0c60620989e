using System.Globalization;
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Sound;

namespace PoseParty.Game.Play;

/// <summary>
/// The end panel's stars: three dim places, and the win's stars popping into them one after the other, each with a
/// chime, then a line under them: what the new stars paid, or what the third star asks for.
/// </summary>
public sealed class StarRow : Behaviour
{
    /// <summary>The gold star of each place, left to right.</summary>
    public List<RectTransform> stars = [];
    public Text? caption;
    public float firstDelay = 0.35f;
    public float between = 0.3f;
    public float popSeconds = 0.35f;

    private float _openedAt;
    private int _popped;
    private int _earned;
    private string _line = string.Empty;

    protected override void OnEnable()
    {
        foreach (var star in stars)
        {
            star.localScale = Vector3.Zero;
        }

        if (caption is not null)
        {
            caption.text = string.Empty;
        }

        // Everything the row shows is decided here, so the frames of its animation only move what is already made.
        var win = StarClock.LastWin;
        _earned = Math.Min(win.Stars, stars.Count);
        _line = Caption(win, StarClock.Current);
        _popped = 0;
        _openedAt = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (_popped > _earned)
        {
            return;
        }

        var elapsed = Time.unscaledTime - _openedAt;
        if (elapsed < firstDelay + (_popped * between))
        {
            return;
        }

        if (_popped < _earned)
        {
            var star = stars[_popped];
            star.localScale = new Vector3(0.2f);
            star.TweenScale(Vector3.One, popSeconds).SetEase(Ease.OutBack).SetUpdate(true);
            Audio.Play(SoundCue.Star);
        }
        else if (caption is not null)
        {
            caption.text = _line;
        }

        _popped++;
    }

    /// <summary>What the line under the stars says after a win.</summary>
    public static string Caption(StarWin win, StarClock? clock)
    {
        if (win.Gained > 0)
        {
            return "+" + (win.Gained * StarRule.CoinsPerStar).ToString(CultureInfo.InvariantCulture)
                + (win.Gained == 1 ? " coins for a new star" : " coins for new stars");
        }

        if (win.Stars >= StarRule.Most)
        {
            return "All three stars!";
        }

        return win.Stars == 1
            ? "Win at the first try for more stars"
            : "3 stars: " + (clock?.goal ?? "every dot snapped") + " within "
                + (clock?.parSeconds ?? 0f).ToString("0", CultureInfo.InvariantCulture) + " s";
    }
}
