using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// Gives the image or text of its object the look the style names: a box style (colour, corners, shadow, depth,
/// gloss, rim, header colour) for an image, a type style (size, colour, weight) for a text.
/// </summary>
public sealed class UiStyled : Behaviour
{
    /// <summary>The style's name in <see cref="UiStyle"/>.</summary>
    public string role = string.Empty;

    protected override void Awake()
    {
        if (UiStyle.Find() is { } style)
        {
            Apply(style);
        }
    }

    public void Apply(UiStyle style)
    {
        var user = name;
        if (GetComponent<Image>() is { } image)
        {
            var b = style.Box(role, user);
            image.color = b.color;
            var shape = GetComponent<BoxShape>() ?? sceneObject.AddComponent<BoxShape>();
            shape.radius = b.radius;
            shape.shadowColor = b.shadowColor;
            shape.shadowOffset = b.shadowOffset;
            shape.shadowSoftness = b.shadowSoftness;
            shape.depth = b.depth;
            shape.depthShade = b.depthShade;
            shape.gloss = b.gloss;
            shape.rimColor = b.rimColor;
            shape.rimWidth = b.rimWidth;
            shape.headerColor = b.headerColor;
        }
        else if (GetComponent<Text>() is { } text)
        {
            var t = style.Text(role, user);
            text.fontSize = t.size;
            if (t.color.a > 0f)
            {
                text.color = t.color;
            }

            text.fontStyle = t.bold ? FontStyle.Bold : FontStyle.Normal;
        }
    }
}
