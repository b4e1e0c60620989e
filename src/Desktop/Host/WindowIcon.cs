using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>The game's icon on the window (task bar, window switcher), from the assets' sprite.</summary>
public static class WindowIcon
{
    public const string RelativePath = "Resources/Sprites/GameIcon.png";

    /// <summary>Sets the icon; a missing or unreadable picture only costs the icon, with one warning.</summary>
    public static bool Apply(string assetsDir, TextWriter error)
    {
        var path = Path.Combine(assetsDir, RelativePath);
        if (!File.Exists(path))
        {
            error.WriteLine($"poseparty: warning: the window icon {path} is missing; the window has none.");
            return false;
        }

        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                error.WriteLine($"poseparty: warning: the window icon {path} could not be read; the window has none.");
                return false;
            }

            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            Raylib.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
