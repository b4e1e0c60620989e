using System.Collections;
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

        StartRoutine(Pop(StarClock.LastWin));
    }

    private IEnumerator Pop(StarWin win)
    {
        yield return Wait.Realtime(firstDelay);
        for (var i = 0; i < stars.Count && i < win.Stars; i++)
        {
            stars[i].localScale = new Vector3(0.2f);
            stars[i].TweenScale(Vector3.One, popSeconds).SetEase(Ease.OutBack).SetUpdate(true);
            Audio.Play(SoundCue.Star);
            yield return Wait.Realtime(between);
        }

        if (caption is not null)
        {
            caption.text = Caption(win, StarClock.Current);
        }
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
