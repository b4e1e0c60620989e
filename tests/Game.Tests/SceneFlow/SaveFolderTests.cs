using Core;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>Resetting the data folder deletes only what is inside it.</summary>
public sealed class SaveFolderTests
{
    public static TheoryData<string> DangerousFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = new TheoryData<string>();
        // The root, the home folder and the folder above it (the root itself when home is /root).
        foreach (var folder in new[] { "/", home, Path.GetDirectoryName(home.TrimEnd('/')) ?? "/" }.Distinct())
        {
            data.Add(folder);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DangerousFolders))]
    public void Refuses_a_root_or_the_home_folder_or_a_folder_holding_it(string folder)
    {
        var e = Assert.Throws<InvalidOperationException>(() => SaveFolder.Reset(folder));
        Assert.Contains("Refusing", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Removes_links_without_following_them_and_keeps_the_folder()
    {
        var data = TempFolder.Create("reset");
        var outside = TempFolder.Create("outside");
        try
        {
            File.WriteAllText(Path.Combine(outside, "precious.txt"), "keep me");
            File.CreateSymbolicLink(Path.Combine(data, "link-to-file"), Path.Combine(outside, "precious.txt"));
            Directory.CreateSymbolicLink(Path.Combine(data, "link-to-dir"), outside);
            Directory.CreateDirectory(Path.Combine(data, "sub", "deeper"));
            File.WriteAllText(Path.Combine(data, "sub", "deeper", "x.save"), "x");

            SaveFolder.Reset(data);

            Assert.True(Directory.Exists(data));
            Assert.Empty(Directory.EnumerateFileSystemEntries(data));
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(outside, "precious.txt")));
        }
        finally
        {
            TempFolder.Delete(data);
            TempFolder.Delete(outside);
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_link_is_refused()
    {
        var outside = TempFolder.Create("outside");
        var link = outside + "-link";
        try
        {
            File.WriteAllText(Path.Combine(outside, "precious.txt"), "keep me");
            Directory.CreateSymbolicLink(link, outside);
            Assert.Throws<IOException>(() => SaveFolder.Reset(link));
            Assert.True(File.Exists(Path.Combine(outside, "precious.txt")));
        }
        finally
        {
            if (Directory.Exists(link))
            {
                Directory.Delete(link);
            }

            TempFolder.Delete(outside);
        }
    }
}
