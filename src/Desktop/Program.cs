namespace PoseParty.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartUpMarks.Mark("main");
        return PosePartyCli.Run(args, new CliServices
        {
            SaveInspector = new RecordSaveInspector(),
            ConfigureRuntime = GameStartUp.Configure,
            Autoplay = static (_, options) => new PoseParty.Game.Development.AutoPlayer(options.Autoplay ?? 1),
        });
    }
}
