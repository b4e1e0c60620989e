using PoseParty.Engine;

namespace Core.UISystem;

/// <summary>Writes and reads a label through a plain or a rich-text widget, so callers need not know which.</summary>
public sealed class QX_UIComponents_GenericText : Behaviour
{
    public bool useGlyph;
    public Text? stockText;
    public RichText? glyphText;

    public string text
    {
        get => GetContext();
        set => SetText(value);
    }

    public void SetText(string context)
    {
        if (useGlyph)
        {
            Widget(glyphText).text = context;
        }
        else
        {
            Widget(stockText).text = context;
        }
    }

    public string GetContext() => useGlyph ? Widget(glyphText).text : Widget(stockText).text;

    private Text Widget(Text? widget) => widget
        ?? throw new InvalidOperationException(
            $"The text label '{name}' has no {(useGlyph ? "glyphText" : "stockText")} widget set.");
}
