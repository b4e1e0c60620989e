/*
 * Runs EconomyUiCheck through the validate command and compares the exit code and messages with
 * what the data should give. The first test writes broken JSON files into a temporary folder and
 * goes through Validate, which pins what the check rejects and how it names the spot. The second
 * runs the command on the real assets folder with this check alone, which guards against rejecting
 * data the game itself uses.
 */
namespace PoseParty.Desktop.Tests;

public sealed class EconomyUiCheckTests
{
    private static (int Code, string Errors) Validate(TempDir tmp) => CliHarness.ValidateWith(new EconomyUiCheck(), tmp.Path);


    [Fact]
    public void Bad_feedback_unlock_and_bonus_data_are_each_reported_with_file_and_path()
    {
        using var tmp = new TempDir();
        // Entry 1 has an empty pool and entry 2 repeats the type of entry 0, so this file must
        // give two separate messages, each with its own index.
        tmp.File("Resources/Feedback/FeedbackInfo.json", """
            { "type": "QX_FeedbackSystem_FeedbackInfo", "feedBacks": [
              { "feedbackType": "Good", "feedBackPool": [ { "feedback": "Nice!" } ] },
              { "feedbackType": "Win", "feedBackPool": [] },
              { "feedbackType": "Good", "feedBackPool": [ { "feedback": "Again" } ] } ] }
            """);
        tmp.File("Resources/Unlocks/UnlockRewards.json", """{ "type": "UnlockRewards", "levelsPerRun": 0, "rewards": [] }""");
        tmp.File("Scenes/UI_Main.scene.json", """
            { "objects": [ { "id": "a", "children": [ { "id": "b", "components": [
                { "type": "Image" },
                { "type": "UnlockScreenUiControl", "indexLevelData": [ { "from": 0, "howManyLevels": 4 }, { "from": 4, "howManyLevels": 0 } ] },
                { "type": "QX_UIComponents_BonusScaleButton", "green": 0, "yellow": 200, "orange": 300, "red": 400, "speed": 300 } ] } ] },
              { "id": "c", "components": [
                { "type": "QX_UIComponents_BonusScaleButton", "green": 250, "yellow": 200, "orange": 300, "red": 400, "speed": 300 } ] } ] }
            """);

        var (code, errors) = Validate(tmp);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("FeedbackInfo.json: $.feedBacks[1].feedBackPool: the feedback type Win has no texts", errors, StringComparison.Ordinal);
        Assert.Contains("FeedbackInfo.json: $.feedBacks[2].feedbackType: Good is already given at $.feedBacks[0]", errors, StringComparison.Ordinal);
        Assert.Contains("UnlockRewards.json: $.levelsPerRun: 0", errors, StringComparison.Ordinal);
        Assert.Contains("UI_Main.scene.json: $.objects[0].children[0].components[1].indexLevelData[1].howManyLevels: 0", errors, StringComparison.Ordinal);
        // The first run covers 4 levels and is valid; naming it would mean the check reports a
        // whole list instead of the entry at fault.
        Assert.DoesNotContain("indexLevelData[0]", errors, StringComparison.Ordinal);
        Assert.Contains("UI_Main.scene.json: $.objects[0].children[0].components[2].green: 0; the ×5 zone", errors, StringComparison.Ordinal);
        // Zone limits have to rise from green to red: 250 before 200 breaks the order, while the
        // nested button above fails earlier, on a green of 0.
        Assert.Contains("UI_Main.scene.json: $.objects[1].components[0]: zone limits green 250 < yellow 200", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_s_own_coin_and_panel_data_pass()
    {
        var cli = new CliHarness();
        var services = cli.Services();
        // Removes the checks the harness registered, so that the exit code and output depend on
        // this one alone.
        services.Checks.Clear();
        services.Checks.Add(new EconomyUiCheck());
        Assert.Equal(ExitCodes.Ok, cli.Run(services, "validate", "--assets-dir", PoseParty.Engine.AssetPaths.FindAssetsRoot()));
        // An Ok exit would also come from a check that looked at nothing, so the summary text is
        // compared as well.
        Assert.Contains("feedback sets, unlock runs, bonus bars", cli.Output.ToString(), StringComparison.Ordinal);
    }
}
