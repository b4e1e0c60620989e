/*
 * Runs the levels command through CliHarness and reads its table as text. The expected number of
 * rows is computed from the core files themselves, while two rows are compared with fixed values;
 * a second test covers a folder that does not exist.
 */
namespace PoseParty.Desktop.Tests;

/// <summary>`poseparty levels`: every level of the catalogue with its core, its number and its stage.</summary>
public sealed class LevelsCommandTests
{
    [Fact]
    public void Levels_lists_every_level_in_the_order_of_the_main_progression()
    {
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Ok, cli.Run("levels", "--assets-dir", GameProcess.AssetsDir));
        var lines = cli.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Every level of every core's list, once.
        var cores = Directory.GetFiles(Path.Combine(GameProcess.AssetsDir, "Resources", "SceneManagementData", "CoreDatas"), "Core_*.json");
        // Distinct counts a level once even when several cores list it.
        var levels = cores.SelectMany(f => System.Text.Json.JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("coreProgressions")
            .EnumerateArray().Select(p => p.GetProperty("scene").GetProperty("sceneName").GetString())).Distinct().Count();
        Assert.StartsWith("LEVEL", lines[0], StringComparison.Ordinal);
        // One line more than the levels, for the header.
        Assert.Equal(levels + 1, lines.Length);
        Assert.Equal(["Level_Dance_01", "Core_Dance", "1", "Env_Studio"], lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["Level_Party_03", "Core_Party", "8", "Env_Catwalk"], lines[8].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Together with the line count above, this proves that no level has two rows.
        Assert.Equal(levels, lines.Skip(1).Select(l => l.Split(' ')[0]).Distinct().Count());
    }

    [Fact]
    public void Levels_of_a_missing_assets_folder_fails_naming_it()
    {
        using var tmp = new TempDir();
        // The path lies inside the temporary folder but is never created.
        var missing = Path.Combine(tmp.Path, "nothing");
        var cli = new CliHarness();
        Assert.Equal(ExitCodes.Failure, cli.Run("levels", "--assets-dir", missing));
        Assert.Contains(missing, cli.Error.ToString(), StringComparison.Ordinal);
    }
}
