using System.Globalization;
using System.Numerics;
using PoseParty.Engine;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

public static partial class BuiltInScenes
{
    /// <summary>
    /// "ticker": texts that change every frame (a rich text with colour, size and bold tags, a wrapped plain text,
    /// a best-fit text with an outline) under a camera, for checking that drawing new text allocates nothing.
    /// </summary>
    private static void BuildTicker()
    {
        MainCamera(new Vector3(0f, 1f, -6f), Vector3.Zero, TestBackground);
        var canvas = Canvas();
        var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
        ticker.rich = RichLabel(canvas.transform, "Rich", "0", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(480f, 120f), 40, EngineColor.white);
        ticker.wrapped = Label(canvas.transform, "Wrapped", "0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f), 28, EngineColor.white);
        ticker.fitted = Label(canvas.transform, "Fitted", "0", new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(200f, 60f), 60, EngineColor.white);
        ticker.fitted.resizeTextForBestFit = true;
        ticker.fitted.resizeTextMinSize = 10;
        ticker.fitted.resizeTextMaxSize = 60;
        ticker.fitted.sceneObject.AddComponent<Outline>().effectColor = EngineColor.black;
    }

    /// <summary>Writes new texts every frame (the strings are made here, in the game's update, not in the renderer).</summary>
    public sealed class Ticker : Behaviour
    {
        public RichText? rich;
        public Text? wrapped;
        public Text? fitted;
        private int _frame;

        protected override void Update()
        {
            _frame++;
            var c = CultureInfo.InvariantCulture;
            rich!.text = string.Create(c, $"<b>Frame</b> <color=#FFCC00>{_frame}</color> <size=60%>of {_frame * 7}</size> <color=red>é</color>");
            wrapped!.text = string.Create(c, $"The counter reads {_frame} and keeps on counting past {_frame + 1} every frame");
            fitted!.text = string.Create(c, $"{_frame * 1234567} coins");
        }
    }
}
