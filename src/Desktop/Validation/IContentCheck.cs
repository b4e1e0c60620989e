namespace PoseParty.Desktop;

/// <summary>One check `validate` runs over the designers' data; each problem found is one line naming the file.</summary>
public interface IContentCheck
{
    string Name { get; }

    void Run(string assetsDir, List<string> problems, TextWriter output);
}
