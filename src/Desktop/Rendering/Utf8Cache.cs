using System.Text;

namespace PoseParty.Desktop;

/// <summary>
/// Zero-terminated UTF-8 of the text about to be drawn, encoded into one reused buffer: a text that changes every
/// frame (a counter, a timer, the debug overlay) allocates nothing once the buffer has grown to its length.
/// </summary>
internal sealed class Utf8Cache
{
    private byte[] _buffer = new byte[256];

    /// <summary>The bytes stay valid until the next call.</summary>
    public byte[] Get(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_buffer.Length < needed)
        {
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }
}
