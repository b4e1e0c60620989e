/*
 * Checks that the label component forwards its text to one of two widgets, chosen by a switch, and
 * fails clearly when the chosen one is missing.
 */
using Core.UISystem;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.UI;

public sealed class GenericTextTests
{
    [Fact]
    public void The_label_writes_and_reads_the_widget_its_switch_chooses()
    {
        using var rt = new FoundationRuntime();
        var obj = new SceneObject("label");
        var plain = obj.AddComponent<Text>();
        var rich = new SceneObject("rich").AddComponent<RichText>();
        var label = obj.AddComponent<QX_UIComponents_GenericText>();
        label.stockText = plain;
        label.glyphText = rich;

        label.text = "12";
        Assert.Equal("12", plain.text);
        Assert.Equal(string.Empty, rich.text);

        // Flipping the switch copies nothing: the label now reads the still empty rich widget, and
        // "12" stays behind in the plain one.
        label.useGlyph = true;
        Assert.Equal(string.Empty, label.text);
        label.SetText("<b>7</b>");
        Assert.Equal("<b>7</b>", rich.text);
        Assert.Equal("12", plain.text);
    }

    [Fact]
    public void A_missing_chosen_widget_is_named_in_the_error()
    {
        using var rt = new FoundationRuntime();
        var label = new SceneObject("CoinLabel").AddComponent<QX_UIComponents_GenericText>();
        // With the switch at its default the plain widget is the chosen one, so the message must
        // name that field as well as the scene object.
        var e = Assert.Throws<InvalidOperationException>(() => label.text = "1");
        Assert.Contains("CoinLabel", e.Message);
        Assert.Contains("stockText", e.Message);
    }
}
