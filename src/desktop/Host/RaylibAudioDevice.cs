using System.Runtime.InteropServices;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Diagnostics;
using Raylib_cs;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Sounds on the audio device. Each clip is synthesised and loaded once; a one-shot plays on its own alias of the
/// clip so that several can overlap with their own volume, and a looping clip plays as a stream that wraps.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int SampleRate = 44100;

    private readonly Func<string, int, float[]> synthesise;
    private readonly Log log;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextHandle;

    private sealed class Clip
    {
        public Raylib_cs.Sound Sound;
        public bool HasSound;
        public bool Silent;
        public byte* Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public Raylib_cs.Sound Sound;
        public Music Music;
        public bool Looping;
    }

    private RaylibAudioDevice(Func<string, int, float[]> synthesise, Log log)
    {
        this.synthesise = synthesise;
        this.log = log;
    }

    /// <summary>Opens the device, or the silent stand-in (with one log line) when the machine has none.</summary>
    public static IAudioDevice Open(Func<string, int, float[]> synthesise, Log log)
    {
        QuietSoundLibrary.Apply();
        // A machine without a sound card is a normal case: the library's own warning would only alarm the player,
        // the diagnostic log gets the one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            return new SilentAudioDevice(log, "no audio device could be opened");
        }
        return new RaylibAudioDevice(synthesise, log);
    }

    public bool Available => true;

    public int Voices => voices.Count;

    public int Play(string clip, float volume, bool loop)
    {
        var c = Load(clip, loop);
        if (c.Silent)
        {
            return -1;
        }
        var voice = new Voice { Looping = loop };
        if (loop)
        {
            fixed (byte* type = ".wav\0"u8)
            {
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, c.Wav, c.WavLength);
            }
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, Clamp(volume));
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(c.Sound);
            Raylib.SetSoundVolume(voice.Sound, Clamp(volume));
            Raylib.PlaySound(voice.Sound);
        }
        var handle = nextHandle++;
        voices[handle] = voice;
        return handle;
    }

    public void Stop(int handle)
    {
        if (voices.Remove(handle, out var voice))
        {
            Release(voice);
        }
    }

    public void SetVolume(int handle, float volume)
    {
        if (!voices.TryGetValue(handle, out var voice))
        {
            return;
        }
        if (voice.Looping)
        {
            Raylib.SetMusicVolume(voice.Music, Clamp(volume));
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, Clamp(volume));
        }
    }

    public bool IsPlaying(int handle) =>
        voices.TryGetValue(handle, out var voice)
        && (voice.Looping ? Raylib.IsMusicStreamPlaying(voice.Music) : Raylib.IsSoundPlaying(voice.Sound));

    /// <summary>Once per frame: feeds the looping streams and lets go of finished one-shots.</summary>
    public void Update()
    {
        finished.Clear();
        foreach (var (handle, voice) in voices)
        {
            if (voice.Looping)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                finished.Add(handle);
            }
        }
        foreach (var handle in finished)
        {
            Stop(handle);
        }
    }

    // A clip is kept in the one form its use needs: a loaded sound for one-shots, a wave file for the streams of
    // loops (the long music). Keeping both would hold every loop twice.
    private Clip Load(string name, bool loop)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = new Clip();
            clips[name] = clip;
        }
        if (clip.Silent || (loop ? clip.Wav != null : clip.HasSound))
        {
            return clip;
        }
        float[] samples;
        try
        {
            samples = synthesise(name, SampleRate);
        }
        catch (ArgumentException e)
        {
            log.Warn($"audio: clip \"{name}\" could not be made: {e.Message}");
            samples = [];
        }
        if (samples.Length == 0)
        {
            clip.Silent = true;
            return clip;
        }
        var pcm = ToPcm16(samples);
        if (loop)
        {
            // The stream of a looping voice decodes from this memory for as long as it plays.
            var wav = WavFile.Encode(pcm, SampleRate);
            clip.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(clip.Wav, wav.Length));
            clip.WavLength = wav.Length;
            return clip;
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            clip.Sound = Raylib.LoadSoundFromWave(wave);
        }
        clip.HasSound = true;
        return clip;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return pcm;
    }

    private static float Clamp(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private static void Release(Voice voice)
    {
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            Release(voice);
        }
        voices.Clear();
        foreach (var clip in clips.Values)
        {
            if (clip.HasSound)
            {
                Raylib.UnloadSound(clip.Sound);
            }
            if (clip.Wav != null)
            {
                NativeMemory.Free(clip.Wav);
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>A mono 16-bit PCM wave file in memory.</summary>
internal static class WavFile
{
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(sampleRate);
            w.Write(sampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (var s in samples)
            {
                w.Write(s);
            }
        }
        return stream.ToArray();
    }
}
