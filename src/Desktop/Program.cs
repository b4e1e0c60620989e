namespace PoseParty.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartUpMarks.Mark("main");
        // Finding the scenes' types by name reads every type of the game (some 15 ms): done while the options parse.
        new Thread(PoseParty.Engine.SceneTypeNames.ScanAhead) { Name = "scene type names", IsBackground = true }.Start();
        return PosePartyCli.Run(args, new CliServices
        {
            SaveInspector = new RecordSaveInspector(),
            ConfigureRuntime = GameStartUp.Configure,
            Autoplay = static (_, options) => new PoseParty.Game.Development.AutoPlayer(options.Autoplay ?? 1),
        });
    }
}
