namespace Engine.Audio;

/// <summary>A named output of a mixer whose volume is one exposed parameter (dB).</summary>
public sealed class AudioMixerGroup
{
    public AudioMixer Mixer { get; }
    public string Name { get; }
    public string? VolumeParameter { get; }
    public AudioMixerGroup? Parent { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, string? volumeParameter, AudioMixerGroup? parent)
    {
        Mixer = mixer; Name = name; VolumeParameter = volumeParameter; Parent = parent;
    }

    /// <summary>Linear gain of this group and its parents (-80 dB or less is silence).</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var grp = this; grp != null; grp = grp.Parent)
                if (grp.VolumeParameter != null && grp.Mixer.GetFloat(grp.VolumeParameter, out float db)) g *= AudioMixer.DecibelsToGain(db);
            return g;
        }
    }
}

/// <summary>
/// A mixer with exposed float parameters in decibels. The default mixer has a "Master" group driven by
/// "MasterVolume" and "Music"/"SFX" groups under it.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _defaults = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = [];

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Raised after an exposed parameter changes (name, new dB value).</summary>
    public event Action<string, float>? ParameterChanged;

    public AudioMixer(string name = "Mixer", string masterParameter = "MasterVolume")
    {
        Name = name;
        Expose(masterParameter, 0f);
        Master = new AudioMixerGroup(this, "Master", masterParameter, null);
        _groups.Add(Master);
    }

    /// <summary>A mixer with Master, Music ("MusicVolume") and SFX ("SFXVolume") groups.</summary>
    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("MainMixer");
        m.AddGroup("Music", "MusicVolume");
        m.AddGroup("SFX", "SFXVolume");
        return m;
    }

    public void Expose(string parameter, float defaultDb)
    {
        _defaults[parameter] = defaultDb;
        _values.TryAdd(parameter, defaultDb);
    }

    public AudioMixerGroup AddGroup(string name, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (volumeParameter != null) Expose(volumeParameter, 0f);
        var g = new AudioMixerGroup(this, name, volumeParameter, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.Find(g => g.Name == name);

    public IEnumerable<string> ExposedParameters => _values.Keys;

    /// <summary>Sets an exposed parameter; false when no parameter of that name is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_values.ContainsKey(name) || float.IsNaN(value)) return false;
        _values[name] = value;
        ParameterChanged?.Invoke(name, value);
        return true;
    }

    public bool GetFloat(string name, out float value) => _values.TryGetValue(name, out value);

    public bool ClearFloat(string name)
    {
        if (!_defaults.TryGetValue(name, out float d)) return false;
        return SetFloat(name, d);
    }

    /// <summary>dB to linear gain; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDecibels(float gain) => gain <= 0.0001f ? -80f : 20f * MathF.Log10(gain);
}
