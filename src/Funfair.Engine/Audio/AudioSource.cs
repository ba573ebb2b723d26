namespace Funfair.Engine;

/// <summary>
/// Plays clips on its object through <see cref="AudioSystem.Output"/>: one main clip (<see cref="Play"/>)
/// and any number of one-shots. Time runs in real seconds times the pitch; stops when disabled.
/// </summary>
public sealed class AudioSource : Behaviour, IAnimationSlot
{
    struct OneShot
    {
        public AudioClip Clip;
        public float Scale, Time;
        public int Voice;
    }

    float volume = 1f, pitch = 1f;
    bool loop, mute;
    bool mainPlaying, suspended, startPending;
    float mainTime, startAt;
    int mainVoice = -1;
    AudioClip? mainClip, segment;
    float sentVolume = -1f, sentPitch = -1f;
    List<OneShot> oneShots = new(2);
    int slot = -1;

    int IAnimationSlot.Slot { get => slot; set => slot = value; }

    public AudioClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float Volume { get => volume; set => volume = float.IsFinite(value) ? Maths.Clamp01(value) : 0f; }

    /// <summary>Speed and pitch together; 1 is as recorded.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f; }

    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            // The device voice was started with the old setting: restart it where it is.
            if (mainPlaying) Seek(mainTime);
        }
    }

    public bool Mute { get => mute; set => mute = value; }

    /// <summary>Which of the listener's group volumes applies (effects unless set).</summary>
    public AudioGroup Group { get; set; }

    /// <summary>True while the main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => mainPlaying || oneShots.Count > 0;

    /// <summary>Seconds into the main clip; setting it while playing jumps there.</summary>
    public float Time
    {
        get => mainPlaying ? mainTime : startPending ? startAt : 0f;
        set
        {
            float len = mainClip?.Length ?? Clip?.Length ?? 0f;
            float t = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, len);
            if (mainPlaying) Seek(t);
            else { startAt = t; startPending = true; }
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start (or from a <see cref="Time"/> set before), restarting it if it plays.</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{SceneObject.Path}' cannot play: the object is inactive or the source disabled");
            return;
        }
        float from = startPending ? startAt : 0f;
        startPending = false;
        mainClip = clip;
        mainPlaying = true;
        mainTime = from;
        StartMainVoice();
        AudioSystem.Add(this);
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Log.Warning($"AudioSource on '{SceneObject.Path}': PlayOneShot without a clip"); return; }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{SceneObject.Path}' cannot play: the object is inactive or the source disabled");
            return;
        }
        var shot = new OneShot { Clip = clip, Scale = Maths.Clamp01(volumeScale), Time = 0f, Voice = -1 };
        if (!suspended) shot.Voice = AudioSystem.StartVoice(clip, EffectiveVolume * shot.Scale, pitch, false);
        oneShots.Add(shot);
        AudioSystem.Add(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < oneShots.Count; i++) AudioSystem.StopVoice(oneShots[i].Voice);
        oneShots.Clear();
        AudioSystem.Remove(this);
    }

    public void Pause()
    {
        if (!mainPlaying) return;
        startAt = mainTime;
        startPending = true;
        StopMain();
    }

    float EffectiveVolume => mute ? 0f : volume * AudioListener.Volume * AudioListener.GroupVolume(Group);

    void StopMain()
    {
        AudioSystem.StopVoice(mainVoice);
        mainVoice = -1;
        mainPlaying = false;
        segment = null;
        mainClip = null;
    }

    void StartMainVoice()
    {
        AudioSystem.StopVoice(mainVoice);
        mainVoice = -1;
        segment = null;
        if (suspended || mainClip == null) return;
        sentVolume = EffectiveVolume;
        sentPitch = pitch;
        if (mainTime <= 0f) mainVoice = AudioSystem.StartVoice(mainClip, sentVolume, pitch, loop);
        else
        {
            // The output cannot seek: play the rest of the clip, and loop the whole clip after it.
            segment = mainClip.Tail(mainTime);
            mainVoice = AudioSystem.StartVoice(segment, sentVolume, pitch, false);
        }
    }

    void Seek(float t)
    {
        mainTime = t;
        StartMainVoice();
    }

    /// <summary>Stops the device voices but keeps the clocks, so <see cref="Resume"/> can start them again.</summary>
    internal void Suspend()
    {
        if (suspended) return;
        suspended = true;
        AudioSystem.StopVoice(mainVoice);
        mainVoice = -1;
        segment = null;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            AudioSystem.StopVoice(s.Voice);
            s.Voice = -1;
            oneShots[i] = s;
        }
    }

    void Resume()
    {
        suspended = false;
        if (mainPlaying) StartMainVoice();
        for (int i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            var clip = s.Time > 0f ? s.Clip.Tail(s.Time) : s.Clip;
            s.Voice = AudioSystem.StartVoice(clip, EffectiveVolume * s.Scale, pitch, false);
            oneShots[i] = s;
        }
    }

    /// <summary>Moves the clocks on; returns false when nothing sounds any more.</summary>
    internal bool Tick(float dt)
    {
        if (AudioListener.Pause) { Suspend(); return true; }
        if (suspended) Resume();
        float step = dt * pitch;
        float vol = EffectiveVolume;

        if (mainPlaying && mainClip != null)
        {
            float len = mainClip.Length;
            mainTime += step;
            if (mainTime >= len)
            {
                if (!loop || len <= 0f)
                {
                    StopMain();
                }
                else
                {
                    mainTime = Maths.Repeat(mainTime, len);
                    // A tail segment has ended: from here the whole clip loops on the device.
                    if (segment != null)
                    {
                        AudioSystem.StopVoice(mainVoice);
                        segment = null;
                        sentVolume = vol;
                        sentPitch = pitch;
                        mainVoice = AudioSystem.StartVoice(mainClip, vol, pitch, true);
                    }
                }
            }
            if (mainPlaying && mainVoice >= 0)
            {
                if (vol != sentVolume) { AudioSystem.SetVolume(mainVoice, vol); sentVolume = vol; }
                if (pitch != sentPitch) { AudioSystem.SetPitch(mainVoice, pitch); sentPitch = pitch; }
            }
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Time += step;
            if (s.Time >= s.Clip.Length)
            {
                AudioSystem.StopVoice(s.Voice);
                oneShots.RemoveAt(i);
                continue;
            }
            oneShots[i] = s;
            if (s.Voice >= 0)
            {
                AudioSystem.SetVolume(s.Voice, vol * s.Scale);
                AudioSystem.SetPitch(s.Voice, pitch);
            }
        }
        return IsPlaying;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    internal override void AfterClone()
    {
        // A copy starts silent; voices belong to the original.
        oneShots = new List<OneShot>(2);
        mainPlaying = suspended = startPending = false;
        mainVoice = -1;
        mainClip = segment = null;
        slot = -1;
    }
}
