using PoseParty.Engine;
using PoseParty.Game.Sound;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Plays the runtime's audio requests through the window library's audio device. Opens the device after the first
/// frame is shown (so sound never delays the first picture); without a device the game plays silently after one
/// log line. All Raylib calls stay on the window thread.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const float CueVolume = 0.8f;
    private const float MusicVolume = 0.35f;

    private readonly Dictionary<string, Sound> _cues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Music> _music = new(StringComparer.Ordinal);
    private readonly List<nint> _buffers = [];
    private bool _tried;
    private bool _ready;
    private string? _playing;
    private Music _current;

    /// <summary>Whether the device opened (false before the first frame and on machines without sound).</summary>
    public bool Ready => _ready;

    /// <summary>Plays this frame's cues and keeps the music going; call once per frame after the runtime stepped.</summary>
    public void Update(AudioState state)
    {
        if (!_tried)
        {
            _tried = true;
            Open();
        }

        if (!_ready)
        {
            state.NoDevice = true;
            state.Clear();
            return;
        }

        if (!state.Muted)
        {
            for (var i = 0; i < state.Count; i++)
            {
                if (_cues.TryGetValue(state[i], out var sound))
                {
                    Raylib.PlaySound(sound);
                }
            }
        }

        state.Clear();
        UpdateMusic(state.Muted || state.MusicMuted ? null : state.Music);
    }

    private void UpdateMusic(string? wanted)
    {
        if (!ReferenceEquals(wanted, _playing) && !string.Equals(wanted, _playing, StringComparison.Ordinal))
        {
            if (_playing is not null)
            {
                Raylib.StopMusicStream(_current);
            }

            _playing = null;
            if (wanted is not null && _music.TryGetValue(wanted, out var next))
            {
                _current = next;
                _playing = wanted;
                Raylib.PlayMusicStream(_current);
            }
        }

        if (_playing is not null)
        {
            Raylib.UpdateMusicStream(_current);
        }
    }

    private void Open()
    {
        if (Environment.GetEnvironmentVariable("POSEPARTY_NO_AUDIO") == "1")
        {
            Log.Info("Sound is off: no audio device was opened (POSEPARTY_NO_AUDIO=1).");
            return;
        }

        AlsaQuiet.Install();
        // The library's own warning would repeat what the one line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("Sound is off: this machine has no audio device.");
            return;
        }

        _ready = true;
        foreach (var name in SoundCue.All)
        {
            var sound = LoadSound(SoundSynth.Cue(name));
            Raylib.SetSoundVolume(sound, CueVolume);
            _cues[name] = sound;
        }

        foreach (var name in SoundCue.MusicLoops)
        {
            var music = LoadMusic(SoundSynth.Wav(SoundSynth.MusicLoop(name)));
            if (!Raylib.IsMusicValid(music))
            {
                continue;
            }

            music.Looping = true;
            Raylib.SetMusicVolume(music, MusicVolume);
            _music[name] = music;
        }
    }

    private Music LoadMusic(byte[] wav)
    {
        // A music stream decodes from the memory it was given for as long as it plays: keep a native copy.
        var buffer = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(buffer, wav.Length));
        _buffers.Add((nint)buffer);
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        return Raylib.LoadMusicStreamFromMemory(type, buffer, wav.Length);
    }

    private Sound LoadSound(short[] samples)
    {
        // The wave only lends its data to the sound's upload; the native copy is what plays.
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var sound in _cues.Values)
        {
            Raylib.UnloadSound(sound);
        }

        foreach (var music in _music.Values)
        {
            Raylib.UnloadMusicStream(music);
        }

        _cues.Clear();
        _music.Clear();
        Raylib.CloseAudioDevice();
        foreach (var buffer in _buffers)
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)buffer);
        }

        _buffers.Clear();
        _ready = false;
    }
}
