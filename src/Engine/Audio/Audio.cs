namespace PoseParty.Engine;

/// <summary>
/// What the game wants heard: one-shot sound cues and the music loop, by name. The host plays them (the window
/// through its audio device); a headless run, or a machine without sound, simply drops them.
/// </summary>
public static class Audio
{
    /// <summary>Asks for a one-shot sound this frame. Allocation-free; a full queue drops the request.</summary>
    public static void Play(string cue) => Runtime.Current.GetService<AudioState>().Enqueue(cue);

    /// <summary>The music loop that should be playing (null for silence).</summary>
    public static string? Music
    {
        get => Runtime.Current.GetService<AudioState>().Music;
        set => Runtime.Current.GetService<AudioState>().Music = value;
    }

    /// <summary>Silences cues and music while set; the host keeps its place in the music.</summary>
    public static bool Muted
    {
        get => Runtime.Current.GetService<AudioState>().Muted;
        set => Runtime.Current.GetService<AudioState>().Muted = value;
    }

    /// <summary>True when the host found no sound device, so the game is silent whatever the switches say.</summary>
    public static bool NoDevice => Runtime.Current.GetService<AudioState>().NoDevice;

    /// <summary>Silences the music alone (cues still play unless <see cref="Muted"/>).</summary>
    public static bool MusicMuted
    {
        get => Runtime.Current.GetService<AudioState>().MusicMuted;
        set => Runtime.Current.GetService<AudioState>().MusicMuted = value;
    }
}

/// <summary>The runtime's audio requests: a fixed-size queue of cue names, the wanted music and the mute switch.</summary>
public sealed class AudioState
{
    /// <summary>Cues kept per frame; more than this many in one frame would only be noise.</summary>
    public const int Capacity = 16;

    private readonly string[] _queue = new string[Capacity];

    /// <summary>Cues asked for since the host last drained the queue.</summary>
    public int Count { get; private set; }

    /// <summary>The music loop that should be playing (null for silence).</summary>
    public string? Music { get; set; }

    /// <summary>Silences everything while set.</summary>
    public bool Muted { get; set; }

    /// <summary>Silences the music alone.</summary>
    public bool MusicMuted { get; set; }

    /// <summary>Set by the host when the machine has no sound device: nothing is heard, whatever the switches say.</summary>
    public bool NoDevice { get; set; }

    /// <summary>Cues played since the runtime started, muted or not (tests and tools read it).</summary>
    public int TotalRequested { get; private set; }

    /// <summary>Adds a cue; returns false when the queue is full and the cue was dropped.</summary>
    public bool Enqueue(string cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        TotalRequested++;
        if (Count == Capacity)
        {
            return false;
        }

        _queue[Count++] = cue;
        return true;
    }

    /// <summary>The queued cue at an index below <see cref="Count"/>.</summary>
    public string this[int index] => (uint)index < (uint)Count ? _queue[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Empties the queue once the host has played it.</summary>
    public void Clear()
    {
        Array.Clear(_queue, 0, Count);
        Count = 0;
    }
}
