using PoseParty.Engine;

namespace PoseParty.Desktop;

/// <summary>A check that walks the scenes of the build list; opening the list is shared.</summary>
public abstract class SceneListCheck : IContentCheck
{
    private readonly Func<string, ISceneSource> _sources;

    /// <summary>Scenes come from the assets folder's files unless another source is given (tools, tests).</summary>
    protected SceneListCheck(Func<string, ISceneSource>? sources)
    {
        _sources = sources ?? (static root => SceneSourceFactory.Create(root));
    }

    public abstract string Name { get; }

    public abstract void Run(string assetsDir, List<string> problems, TextWriter output);

    /// <summary>The scene source and its build list; a broken list is a problem and gives false.</summary>
    protected bool TryOpen(string assetsDir, List<string> problems, out ISceneSource source, out IReadOnlyList<string> build)
    {
        try
        {
            source = _sources(assetsDir);
            build = source.BuildList;
            return true;
        }
        catch (Exception e)
        {
            problems.Add(e.Message);
            source = null!;
            build = [];
            return false;
        }
    }
}
