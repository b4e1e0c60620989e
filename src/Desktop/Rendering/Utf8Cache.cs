using System.Text;

namespace PoseParty.Desktop;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn each frame, kept by string instance so that drawing the
/// same text again allocates nothing.
/// </summary>
internal sealed class Utf8Cache
{
    private const int Limit = 2048;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var b))
        {
            return b;
        }

        if (_bytes.Count >= Limit)
        {
            // Texts that change every frame (counters, timers) would grow this without end.
            _bytes.Clear();
        }

        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, b);
        _bytes[text] = b;
        return b;
    }
}
