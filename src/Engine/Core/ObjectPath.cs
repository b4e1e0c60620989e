namespace PoseParty.Engine;

/// <summary>
/// Slash paths of child names ("Body/Head"), as <see cref="Transform.Find"/> and the data files' object paths use
/// them: parts are compared by exact name and empty parts (a leading, trailing or doubled slash) are skipped.
/// </summary>
internal static class ObjectPath
{
    /// <summary>The path's non-empty parts, in order, without allocating.</summary>
    public static PartEnumerator Parts(string path) => new(path);

    /// <summary>Iterates the parts of a path as spans of it.</summary>
    public ref struct PartEnumerator
    {
        private readonly ReadOnlySpan<char> _path;
        private int _next;

        internal PartEnumerator(string path)
        {
            _path = path;
            _next = 0;
            Current = default;
        }

        public ReadOnlySpan<char> Current { get; private set; }

        public readonly PartEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_next <= _path.Length)
            {
                var rest = _path[_next..];
                var slash = rest.IndexOf('/');
                var part = slash < 0 ? rest : rest[..slash];
                _next += part.Length + 1;
                if (part.Length != 0)
                {
                    Current = part;
                    return true;
                }
            }

            return false;
        }
    }
}
