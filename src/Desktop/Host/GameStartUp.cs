using Core;
using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>Hands a play run to the game's start-up: the loader scene, then the saved progression or the chosen core or level.</summary>
public static class GameStartUp
{
    public static void Configure(Runtime runtime, LaunchOptions options)
    {
        if (options.BuiltInScene is not null)
        {
            return;
        }

        Core.GameLauncher.Start(runtime, new GameStartOptions { StartLevel = options.StartLevel, StartCore = options.StartCore });
    }
}
