using System.Numerics;
using PoseParty.Engine;
using Core;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.UI;

/// <summary>A named look of a box: a button, a panel, a plate behind a label.</summary>
[Serializable]
public sealed class BoxStyle
{
    public string name = string.Empty;
    public Color color = Color.white;
    public float radius = 24f;
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -8f);
    public float shadowSoftness = 16f;
    public float depth;
    public float depthShade = 0.35f;
    public float gloss;
    public Color rimColor = Color.clear;
    public float rimWidth;
    public Color headerColor = Color.clear;
}

/// <summary>A named type size and colour.</summary>
[Serializable]
public sealed class TextStyle
{
    public string name = string.Empty;
    public int size = 48;

    /// <summary>Clear leaves the text's own colour (captions keep the colour their contrast was measured with).</summary>
    public Color color = Color.clear;
    public bool bold = true;
}

/// <summary>How a screen comes in.</summary>
public enum TransitionKind
{
    /// <summary>Grows from a little smaller with a small overshoot.</summary>
    Pop = 0,
    /// <summary>Rises from below.</summary>
    SlideUp = 1,
    /// <summary>Drops from above.</summary>
    SlideDown = 2,
    /// <summary>A way out: fades away while growing a little, so its pieces drift outwards.</summary>
    Leave = 3,
    /// <summary>Rises away and fades while another screen is up, and comes back when it goes.</summary>
    GiveWay = 4,
}

/// <summary>A named way in for a screen.</summary>
[Serializable]
public sealed class TransitionStyle
{
    public string name = string.Empty;
    public TransitionKind kind = TransitionKind.Pop;
    public float seconds = 0.25f;

    /// <summary>Pop: the starting scale. Slides and giving way: how far the screen travels, in reference pixels. Leave: the end scale.</summary>
    public float from = 0.85f;
}

/// <summary>
/// The one style of every screen (assets/Resources/UI/Style.json): boxes, type and transitions by name, and the
/// press squash of every button. Scenes name a style (<see cref="UiStyled"/>, <see cref="ScreenTransition"/>); a
/// value out of range or a name the file lacks is an error naming the file.
/// </summary>
public sealed class UiStyle : DataAsset
{
    public const string ResourcePath = "UI/Style";

    public List<BoxStyle> boxes = [];
    public List<TextStyle> texts = [];
    public List<TransitionStyle> transitions = [];

    /// <summary>How far a pressed button squashes (its height times this, its width a little wider).</summary>
    public float pressScale = 0.92f;

    /// <summary>How long a released button takes to spring back.</summary>
    public float releaseSeconds = 0.22f;

    private bool _checked;

    /// <summary>The file of this run's style (for messages).</summary>
    public static string FilePath => Path.Combine(Runtime.Current.AssetsRoot, "Resources", ResourcePath + ".json");

    /// <summary>
    /// This run's style, read and checked once per run and then kept (a screen that first shows late, such as the
    /// end panel's "No thanks", wakes without allocating).
    /// </summary>
    public static UiStyle Current
    {
        get
        {
            if (TheOne<UiStyle>.Current is { } kept)
            {
                return kept;
            }

            var broken = RunState<Broken>.Current;
            if (broken.Error is { } error)
            {
                throw error;
            }

            try
            {
                var style = Resources.Load<UiStyle>(ResourcePath)
                    ?? throw new DataFormatException(FilePath, "$", "the style of the screens (the file is missing)");
                if (!style._checked)
                {
                    style.Check(FilePath);
                    style._checked = true;
                }

                TheOne<UiStyle>.Set(style);
                return style;
            }
            catch (DataFormatException e)
            {
                // The game cannot show its screens: the host stops with this one message.
                broken.Error = e;
                GameFailure.Report(e.Message);
                throw;
            }
        }
    }

    /// <summary>This run's style, or null once it has failed to read (the failure is reported once, not per object).</summary>
    public static UiStyle? Find()
    {
        if (RunState<Broken>.Current.Error is not null)
        {
            return null;
        }

        try
        {
            return Current;
        }
        catch (DataFormatException)
        {
            // Reported by Current; the objects that asked stay as the scene drew them.
            return null;
        }
    }

    /// <summary>The box style of that name; <paramref name="user"/> names the object asking, for the error.</summary>
    public BoxStyle Box(string name, string user) => Named(boxes, static b => b.name, name, "boxes", user);

    public TextStyle Text(string name, string user) => Named(texts, static t => t.name, name, "texts", user);

    public TransitionStyle Transition(string name, string user) =>
        Named(transitions, static t => t.name, name, "transitions", user);

    /// <summary>Throws a <see cref="DataFormatException"/> naming the file at the first value out of range.</summary>
    public void Check(string file)
    {
        Range(file, "$.pressScale", pressScale, 0.5f, 1f);
        Range(file, "$.releaseSeconds", releaseSeconds, 0f, 1f);
        Names(file, "boxes", boxes.ConvertAll(b => b.name));
        Names(file, "texts", texts.ConvertAll(t => t.name));
        Names(file, "transitions", transitions.ConvertAll(t => t.name));
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var at = $"$.boxes[{i}]";
            Range(file, at + ".radius", b.radius, 0f, 1000f);
            Range(file, at + ".shadowSoftness", b.shadowSoftness, 0f, 200f);
            Range(file, at + ".depth", b.depth, 0f, 100f);
            Range(file, at + ".depthShade", b.depthShade, 0f, 1f);
            Range(file, at + ".gloss", b.gloss, 0f, 1f);
            Range(file, at + ".rimWidth", b.rimWidth, 0f, 50f);
        }

        for (var i = 0; i < texts.Count; i++)
        {
            Range(file, $"$.texts[{i}].size", texts[i].size, 8f, 400f);
        }

        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // Short, so a screen is never in the way of the next press.
            Range(file, $"$.transitions[{i}].seconds", t.seconds, 0.01f, 0.6f);
            if (t.kind == TransitionKind.Pop)
            {
                Range(file, $"$.transitions[{i}].from", t.from, 0.1f, 1f);
            }
            else if (t.kind == TransitionKind.Leave)
            {
                Range(file, $"$.transitions[{i}].from", t.from, 1f, 2f);
            }
            else
            {
                Range(file, $"$.transitions[{i}].from", t.from, 0f, 4000f);
            }
        }
    }

    private static void Range(string file, string at, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
        {
            throw new DataFormatException(file, at, $"a value from {min} to {max} (got {value})");
        }
    }

    private static void Names(string file, string list, List<string> names)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(names[i]))
            {
                throw new DataFormatException(file, $"$.{list}[{i}].name", "a name");
            }

            if (names.IndexOf(names[i]) != i)
            {
                throw new DataFormatException(file, $"$.{list}[{i}].name", $"a name used once ('{names[i]}' comes twice)");
            }
        }
    }

    private sealed class Broken
    {
        public DataFormatException? Error;
    }

    // A loop, not a search with a capturing lambda: a screen that wakes late looks its style up without allocating.
    private static T Named<T>(List<T> list, Func<T, string> nameOf, string name, string where, string user)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (nameOf(list[i]) == name)
            {
                return list[i];
            }
        }

        throw Missing(where, name, user);
    }

    private static DataFormatException Missing(string list, string name, string user) =>
        new(FilePath, "$." + list, $"a style named '{name}' (asked for by '{user}')");
}
