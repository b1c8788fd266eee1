using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Audio;

/// <summary>The sound hardware as the host offers it: sounds are known by name.</summary>
public interface IAudioDevice
{
    bool Available { get; }

    /// <summary>Starts a sound and returns a handle, or -1 when nothing plays.</summary>
    int Play(string clip, float volume, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    bool IsPlaying(int handle);
}

/// <summary>No device: every sound is silent; says so once in the log.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public SilentAudioDevice(Log log, string reason) => log.Info($"audio: {reason}; the game runs silent");

    public SilentAudioDevice()
    {
    }

    public bool Available => false;

    /// <summary>What was asked to play, for tests.</summary>
    public List<string> Played { get; } = new();

    public int Play(string clip, float volume, bool loop)
    {
        Played.Add(clip);
        return -1;
    }

    public void Stop(int handle)
    {
    }

    public void SetVolume(int handle, float volume)
    {
    }

    public bool IsPlaying(int handle) => false;
}

/// <summary>Named float parameters in decibels that scale the sources routed to them.</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public event Action? Changed;

    public bool SetFloat(string name, float value)
    {
        parameters[name] = value;
        Changed?.Invoke();
        return true;
    }

    public bool TryGetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>The linear gain of a parameter (0 dB when unset; -80 dB and below is silence).</summary>
    public float Gain(string? name)
    {
        if (name == null || !parameters.TryGetValue(name, out var db))
        {
            return 1f;
        }
        return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    }
}

/// <summary>A sound on an object: a named clip, a volume and the mixer parameter it listens to.</summary>
public sealed class AudioSource : Behaviour
{
    private int handle = -1;

    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>The mixer parameter (in dB) that scales this source, if any.</summary>
    public string? MixerParameter { get; set; }

    private float Effective => Volume * Engine.Mixer.Gain(MixerParameter);

    public bool IsPlaying => handle >= 0 && Engine.AudioDevice.IsPlaying(handle);

    public void Play()
    {
        if (Loop && IsPlaying)
        {
            return;
        }
        handle = Engine.AudioDevice.Play(Clip, Effective, Loop);
    }

    public void Stop()
    {
        if (handle >= 0)
        {
            Engine.AudioDevice.Stop(handle);
            handle = -1;
        }
    }

    protected internal override void Start()
    {
        Engine.Mixer.Changed += Refresh;
        if (PlayOnStart)
        {
            Play();
        }
    }

    private void Refresh()
    {
        if (handle >= 0)
        {
            Engine.AudioDevice.SetVolume(handle, Effective);
        }
    }

    protected internal override void OnDestroyed()
    {
        Engine.Mixer.Changed -= Refresh;
        if (Loop)
        {
            Stop();
        }
    }
}
