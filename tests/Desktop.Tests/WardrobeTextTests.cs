/*
 * Measures the wardrobe's card texts by joining two views of one save. Save writes the player's
 * data, then the game process runs a click script and takes one screenshot per shelf. For each
 * shelf, Layout opens the shop headless on a copy of that data and returns the texts' rectangles,
 * colours and pixel sizes, which TextContrast then looks up in the matching screenshot. The save
 * must be written before either run, and both must use the same level and screen size, or the
 * rectangles would not lie over the drawn text.
 */
using System.Globalization;
using System.Text;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Wardrobe;
using Xunit.Abstractions;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// The wardrobe's card texts (titles, prices, OWNED and WEARING tags) read on a 540x960 screen as the level captions
/// do: each is at least 18 px tall and stands at 4.5:1 or better against the pixels round its glyphs, on every shelf.
/// The shop is opened in the window by a script; where its texts sit comes from the same save opened headless.
/// </summary>
public sealed class WardrobeTextTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The script's click positions and the headless layout both depend on this size. The process
    /// gets no size option, so the test checks each screenshot's dimensions before measuring.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const double MinimumRatio = 4.5;
    private const float MinimumPixels = 18f;
    private const string Level = "Level_Party_03";

    // Frames: the level is up by 40; the shop opens on 41 and has its pictures by 45; the tabs are pressed after.
    private static readonly (string Shelf, int Frame, string Tab)[] Shots =
    [
        ("Outfits", 60, "UIButton_Outfits"), ("Pieces", 80, "UIButton_Pieces"), ("Stages", 100, "UIButton_Stages"),
    ];

    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [DisplayFact]
    public void Card_titles_prices_and_tags_are_18_px_or_more_with_a_contrast_of_at_least_4_5()
    {
        var assets = GameProcess.AssetsDir;
        var data = Path.Combine(_tmp.Path, "data");
        Save(assets, data);
        // Clicks open the shop at frame 40, the Pieces tab at 70 and the Stages tab at 90. The
        // Outfits shot at frame 60 comes before any tab click, so it relies on the shop opening on
        // that shelf.
        var script = _tmp.File("shop.script",
            "40 press 100 155\n41 release 100 155\n70 press 270 514\n71 release 270 514\n90 press 435 514\n91 release 435 514\n");
        var (code, _, stderr) = GameProcess.Run(
        [
            "--assets-dir", assets, "--data-dir", data, "--start-level", Level, "--script", script,
            "--frames", "100", "--screenshot", Path.Combine(_tmp.Path, "shop.png"),
            "--screenshot-frames", string.Join(',', Shots.Select(s => s.Frame)),
        ], timeoutSeconds: 180);
        Assert.True(code == 0, stderr);

        var report = new StringBuilder();
        // Problems are collected rather than asserted at once, so a single slow window run lists
        // all the texts that fall short.
        var failures = new List<string>();
        var measured = 0;
        foreach (var (shelf, frame, tab) in Shots)
        {
            var png = PngImage.Load(Path.Combine(_tmp.Path, $"shop-{frame}.png"));
            Assert.Equal((Width, Height), (png.Width, png.Height));
            foreach (var (name, text, rect, colour, pixels) in Layout(assets, data, tab))
            {
                var m = TextContrast.Of(png, rect, colour);
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{shelf,-8} {name,-14} {text,-14} {pixels,5:F1} px {m.Ratio,6:F2}:1 ({m.GlyphPixels} glyph px)");
                report.AppendLine(line);
                measured++;
                if (pixels < MinimumPixels)
                {
                    failures.Add($"{line}: smaller than {MinimumPixels} px");
                }

                // With so few matching pixels the ratio says nothing about legibility, so the text
                // is reported as absent and its contrast is not judged. At exactly 40 pixels the
                // contrast test applies.
                if (m.GlyphPixels < 40)
                {
                    failures.Add($"{line}: the text is not on the screen");
                }
                else if (m.Ratio < MinimumRatio)
                {
                    failures.Add($"{line}: below {MinimumRatio}:1");
                }
            }
        }

        // Written before the assertions, so the measurements are there to read when one of them
        // fails.
        output.WriteLine(report.ToString());
        // Guards against an empty pass: with no texts found the loops would record no failures.
        // The floor is 24 texts, an average of eight a shelf.
        Assert.True(measured >= 3 * 8, $"only {measured} texts measured");
        Assert.Contains("WEARING", report.ToString(), StringComparison.Ordinal);
        Assert.Contains("OWNED", report.ToString(), StringComparison.Ordinal);
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    /// <summary>A player with coins for some cards and not others, wearing one outfit and owning another and a piece.</summary>
    private static void Save(string assets, string data)
    {
        Directory.CreateDirectory(data);
        // Resources.Load and the save calls below need a running engine, so one is set up with no
        // scene files and disposed before the game process starts on the same folder.
        using var runtime = new Runtime(new RuntimeOptions { AssetsRoot = assets, PersistentDataPath = data, SceneSource = new InMemorySceneSource() });
        var settings = Resources.Load<QX_GameManagement_DevelopmentSettings>(QX_GameManagement_GameManager.DevelopmentSettingsPath)!;
        // The version is read from the assets, so this save keeps step when saveVersion changes
        // there.
        QX_DataControl_UserDataController.SaveData(new QX_GameManagement_GameSettingsSaveData { version = settings.saveVersion });
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = 250 });
        // Character2 and Hair_02 are both owned and worn, while Character1, Env_Sunset and
        // Shirt_02 are owned but not worn. The test needs both kinds, since it looks for a WEARING
        // and an OWNED tag.
        QX_DataControl_UserDataController.SaveData(new QX_Wardrobe_WardrobeSaveData
        {
            owned = ["Character1", "Character2", "Env_Sunset"], worn = "Character2", ownedPieces = ["Hair_02", "Shirt_02"], wornPieces = ["Hair_02"],
        });
    }

    /// <summary>The shop's card texts with text in them, opened headless on the same save at the same screen size.</summary>
    private static List<(string Name, string Text, Rect Rect, EngineColor Colour, float Pixels)> Layout(string assets, string data, string tab)
    {
        // The headless game gets its own folder, so anything it saves cannot change the data the
        // next shelf's layout starts from.
        var copy = Path.Combine(Path.GetTempPath(), "poseparty-wardrobe-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(data, "*.save"))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                AssetsRoot = assets,
                SceneSource = new SceneFileSource(assets),
                PersistentDataPath = copy,
                ScreenWidth = Width,
                ScreenHeight = Height,
            });
            GameLauncher.Start(runtime, new GameStartOptions { StartLevel = Level });
            WardrobeShop? shop = null;
            // Waits up to 120 steps, two seconds of game time, for the level to bring up the shop,
            // and stops at the first step that finds it.
            for (var i = 0; i < 120 && shop is null; i++)
            {
                runtime.Step(1f / 60f);
                shop = SceneObject.FindObjectOfType<WardrobeShop>();
            }

            Assert.NotNull(shop);
            shop.Open();
            // The tab is a method name from Shots, called by reflection. It must stay a public
            // method without parameters, and a rename there shows up when the test runs, not when
            // it compiles.
            typeof(WardrobeShop).GetMethod(tab)!.Invoke(shop, null);
            // One more frame lets the shop's updates run after the tab change, before any
            // rectangle is read.
            runtime.Step(1f / 60f);
            var texts = new List<(string, string, Rect, EngineColor, float)>();
            foreach (var slot in shop.slots)
            {
                // An inactive slot is not drawn, so measuring it would report its text as missing
                // from the screen.
                if (!slot.sceneObject.activeInHierarchy)
                {
                    continue;
                }

                foreach (var text in new[] { slot.title, slot.price, slot.mark })
                {
                    if (text is not null && text.text.Length > 0 && text.transform is RectTransform rt)
                    {
                        var world = rt.GetWorldRect();
                        // Turns the font size into screen pixels by the ratio of on-screen to
                        // local height: a rect 40 high that covers 30 px gives 0.75, so a font
                        // size of 28 counts as 21 px. A rect with no height keeps its font size
                        // unscaled.
                        var scale = rt.rect.height > 0f ? world.height / rt.rect.height : 1f;
                        texts.Add((text.sceneObject.name, text.text, world, text.color, text.fontSize * scale));
                    }
                }
            }

            return texts;
        }
        finally
        {
            // The runtime is declared inside the try block, so it is disposed before its folder is
            // deleted, even when an assertion above fails.
            Directory.Delete(copy, recursive: true);
        }
    }
}
