/*
 * Checks the image, slider and rich text widgets through the values and rectangles they report,
 * without comparing pixels. Each test first opens a RenderTestRuntime and holds it to its end, and
 * the objects it builds live inside that runtime. Tests that measure rectangles hang their widgets
 * on a canvas from UITestScene; the others use a bare scene object. MakeSlider supplies a wired
 * slider to the slider tests, and Describe flattens text runs into one string, so that a table row
 * can state a whole parse result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PoseParty.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// The NaN row is a case of its own: comparisons with NaN are false, so a plain clamp would let
    /// it through, yet 0 is required.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClampedToUnitRange(float input, float expected)
    {
        using var rt = new RenderTestRuntime();
        var image = new SceneObject("Fill").AddComponent<Image>();
        image.type = ImageType.Filled;

        image.fillAmount = input;

        Assert.Equal(expected, image.fillAmount);
    }

    /// <summary>
    /// The image is 200 by 100 around the canvas centre, so its full rectangle starts at (-100,
    /// -50). A horizontal fill of 0.25 is 50 wide; origin 0 keeps the left edge at -100, while
    /// origin 1 starts at 100 - 50 = 50. A radial fill reports the full rectangle, since its cut is
    /// an angle and not a box.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -100f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, -100f, -50f, 200f, 100f)]
    public void FilledImagesShowTheirFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var rt = new RenderTestRuntime();
        var canvas = UITestScene.Canvas();
        var image = UITestScene.Centred(canvas.transform, "Bar", Vector2.Zero, new Vector2(200f, 100f)).sceneObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        UITestScene.AssertRect(new Rect(x, y, w, h), image.GetVisibleRect());
    }

    [Fact]
    public void RadialFillSweepsFromItsOrigin()
    {
        using var rt = new RenderTestRuntime();
        var image = new SceneObject("Dial").AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillAmount = 0.25f;

        // A quarter of the circle is 0.25 * 360 = 90 degrees. The sign carries the direction, so
        // both the start angle and the negative sweep matter.
        image.GetRadialFill(out var start, out var sweep);

        Assert.Equal(90f, start);
        Assert.Equal(-90f, sweep);
    }

    /// <summary>
    /// The sprite is square, so the shorter side of the 200 by 100 rectangle limits it: 100 by 100,
    /// centred, which puts the left edge at -50 and not at -100.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRect()
    {
        using var rt = new RenderTestRuntime();
        var canvas = UITestScene.Canvas();
        var image = UITestScene.Centred(canvas.transform, "Icon", Vector2.Zero, new Vector2(200f, 100f)).sceneObject.AddComponent<Image>();
        image.sprite = Sprite.Create(new Texture2D(10, 10), new Rect(0f, 0f, 10f, 10f), new Vector2(0.5f, 0.5f));
        image.preserveAspect = true;

        UITestScene.AssertRect(new Rect(-50f, -50f, 100f, 100f), image.GetVisibleRect());
    }

    /// <summary>
    /// Builds a 200 wide slider whose fill stretches over the root and whose handle is 20 wide. The
    /// rectangles are attached before the range is set, and no value is assigned here, so callers
    /// set their own. The caller must have opened the runtime already.
    /// </summary>
    private static Slider MakeSlider(float min, float max, bool whole)
    {
        var canvas = UITestScene.Canvas();
        var root = UITestScene.Centred(canvas.transform, "Slider", Vector2.Zero, new Vector2(200f, 20f));
        var fill = UITestScene.Element(root, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = UITestScene.Centred(root, "Handle", Vector2.Zero, new Vector2(20f, 0f));
        var slider = root.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        return slider;
    }

    /// <summary>
    /// Whole numbers round to the nearest, so 3.6 gives 4 and 3.4 gives 3, and the limits still
    /// hold: 99 in the range -5 to 5 ends at 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -1f, 0f)]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(-5f, 5f, true, 99f, 5f)]
    public void SliderValueIsClampedAndRoundedForWholeNumbers(float min, float max, bool whole, float input, float expected)
    {
        using var rt = new RenderTestRuntime();
        var slider = MakeSlider(min, max, whole);

        slider.value = input;

        Assert.Equal(expected, slider.value);
    }

    [Fact]
    public void NormalizedValueAndFillAndHandleFollowTheValue()
    {
        using var rt = new RenderTestRuntime();
        var slider = MakeSlider(0f, 10f, false);

        slider.normalizedValue = 0.25f;

        Assert.Equal(2.5f, slider.value);
        Assert.Equal(new Vector2(0.25f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), slider.handleRect!.anchorMin);
        // The 200 wide root starts at x = 170 in world space. A quarter of it is 50, which is the
        // width of the fill, and the handle's centre sits on the fill's right end at 170 + 50 =
        // 220.
        UITestScene.AssertRect(new Rect(170f, 470f, 50f, 20f), slider.fillRect.GetWorldRect());
        Assert.Equal(220f, slider.handleRect.GetWorldRect().center.X, 1e-3f);
    }

    [Fact]
    public void ValueChangesNotifyOncePerChange()
    {
        using var rt = new RenderTestRuntime();
        var slider = MakeSlider(0f, 1f, false);
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // Five steps give three notifications. The repeated 0.5 is no change, 3 is heard as the
        // clamped 1, and 0.2 is set silently. Lowering the maximum to 0.1 then pushes the value
        // from 0.2 down to 0.1, which counts as a change and is heard.
        slider.value = 0.5f;
        slider.value = 0.5f;
        slider.value = 3f;
        slider.SetValueWithoutNotify(0.2f);
        slider.maxValue = 0.1f;

        Assert.Equal(new[] { 0.5f, 1f, 0.1f }, heard);
        Assert.Equal(0.1f, slider.value);
    }

    [Fact]
    public void SliderSettingsFromDataApplyInAnyOrderBeforeItWakes()
    {
        using var rt = new RenderTestRuntime();
        var go = new SceneObject("Slider");
        // The object is switched off before the slider is added, so that the settings arrive
        // before it wakes, as they do from data.
        go.SetActive(false);
        var slider = go.AddComponent<Slider>();
        var heard = 0;
        slider.onValueChanged.AddListener(_ => heard++);

        // The value comes before the maximum that has to admit it. Clamping at this moment against
        // the maximum then in force could lose the 7; the limits must bite after waking, as the 12
        // that becomes 10 shows. Waking itself may not notify.
        slider.value = 7f;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        go.SetActive(true);

        Assert.Equal(7f, slider.value);
        Assert.Equal(0, heard);
        slider.value = 12f;
        Assert.Equal(10f, slider.value);
    }

    /// <summary>
    /// Writes each run as its text followed by bold and italic flags, the colour as RRGGBBAA bytes
    /// and the size, with a space between runs. A bold "b" in white at size 14 reads
    /// b(b-,FFFFFFFF,14). A run that covers a single space therefore shows up as an extra blank
    /// before its bracket.
    /// </summary>
    private static string Describe(RichText t)
    {
        var sb = new StringBuilder();
        foreach (var r in t.runs)
        {
            if (sb.Length > 0)
            {
                sb.Append(' ');
            }

            var c = (Color32)r.color;
            sb.Append(CultureInfo.InvariantCulture, $"{t.plainText.Substring(r.start, r.length)}({(r.bold ? "b" : "-")}{(r.italic ? "i" : "-")},{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2},{r.size})");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Closing an outer tag also ends the tags opened inside it, so in the row with x, y and z the
    /// last letter is neither bold nor italic. Percent sizes count from the font size: 50% of 14 is
    /// 7. Unknown tags, a closing tag without an opening one and unreadable colours stay in the
    /// text as typed, and empty text yields no runs.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain(--,FFFFFFFF,14)")]
    [InlineData("a<b>b</b>c", "abc", "a(--,FFFFFFFF,14) b(b-,FFFFFFFF,14) c(--,FFFFFFFF,14)")]
    [InlineData("<color=#FF0000>red</color> <size=20>big</size>", "red big", "red(--,FF0000FF,14)  (--,FFFFFFFF,14) big(--,FFFFFFFF,20)")]
    [InlineData("<color=#00FF0080>x</color>", "x", "x(--,00FF0080,14)")]
    [InlineData("<b><i>both</i></b>", "both", "both(bi,FFFFFFFF,14)")]
    [InlineData("<b>x<i>y</b>z", "xyz", "x(b-,FFFFFFFF,14) y(bi,FFFFFFFF,14) z(--,FFFFFFFF,14)")]
    [InlineData("<size=50%>s</size>", "s", "s(--,FFFFFFFF,7)")]
    [InlineData("<color=red>r</color>", "r", "r(--,FF0000FF,14)")]
    [InlineData("<u>x</u>", "<u>x</u>", "<u>x</u>(--,FFFFFFFF,14)")]
    [InlineData("</b>x", "</b>x", "</b>x(--,FFFFFFFF,14)")]
    [InlineData("<color=#XYZ>x", "<color=#XYZ>x", "<color=#XYZ>x(--,FFFFFFFF,14)")]
    [InlineData("1 < 2", "1 < 2", "1 < 2(--,FFFFFFFF,14)")]
    [InlineData("", "", "")]
    public void RichTextParsesTagsIntoRuns(string source, string plain, string runs)
    {
        using var rt = new RenderTestRuntime();
        var text = new SceneObject("Label").AddComponent<RichText>();
        text.fontSize = 14;

        text.text = source;

        Assert.Equal(plain, text.plainText);
        Assert.Equal(runs, Describe(text));
    }

    [Fact]
    public void RichTextParsesOnlyWhenTheTextChanges()
    {
        using var rt = new RenderTestRuntime();
        var text = new SceneObject("Label").AddComponent<RichText>();
        text.text = "<b>12</b> coins";
        var plain = text.plainText;

        text.text = "<b>12</b> coins";
        // Compares references and not characters: a second parse would normally build a new string
        // with equal content, which Equal would accept and Same does not.
        Assert.Same(plain, text.plainText);

        text.text = "<b>13</b> coins";
        Assert.Equal("13 coins", text.plainText);
        Assert.Equal(2, text.runs.Count);
    }
}
