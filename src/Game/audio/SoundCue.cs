namespace PoseParty.Game.Sound;

/// <summary>The names of the game's sounds; the window synthesises one sound per name.</summary>
public static class SoundCue
{
    public const string TapToStart = "tap";
    public const string HandlePicked = "pick";
    public const string Snap = "snap";
    public const string Perform = "perform";
    public const string ShowRight = "right";
    public const string ShowWrong = "wrong";
    public const string CoinLanded = "coin";
    public const string Click = "click";

    /// <summary>A button pressed down (the squash's tick).</summary>
    public const string Press = "press";
    public const string Shutter = "shutter";
    public const string GarmentOn = "garment";
    public const string RunwayWalk = "walk";
    public const string RunwayFinale = "finale";
    public const string Star = "star";

    /// <summary>Every one-shot cue, for hosts that prepare them up front.</summary>
    public static readonly string[] All = [TapToStart, HandlePicked, Snap, Perform, ShowRight, ShowWrong, CoinLanded, Click, Press, Shutter, GarmentOn, RunwayWalk, RunwayFinale, Star];

    /// <summary>Music loops, one per stage mood.</summary>
    public static readonly string[] MusicLoops = ["music_beach", "music_neon", "music_studio", "music_runway"];
}
