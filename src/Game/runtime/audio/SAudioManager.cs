using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;

namespace CropSlide.Runtime.Audio;

/// <summary>
/// Background music and short sounds through three sources of its own (music, game sounds, interface sounds),
/// the player's music and sound switches, rate limits for sounds that come in bursts, and the silencing of game
/// sounds while the game is not running. One instance, on "[GPlayer]"; the static operations use it and do
/// nothing before it exists. Main thread only.
/// </summary>
public sealed class SAudioManager : Component
{
    public const string S_PREF_MUSIC_OPEN = "S_PREF_MUSIC_OPEN";
    public const string S_PREF_SOUND_OPEN = "S_PREF_SOUND_OPEN";

    /// <summary>Music loudness in percent (0..100), beside the music switch, which alone says whether music plays.</summary>
    public const string S_PREF_MUSIC_VOLUME = "S_PREF_MUSIC_VOLUME";

    /// <summary>Sound loudness in percent (0..100) of game and interface sounds, beside the sound switch.</summary>
    public const string S_PREF_SOUND_VOLUME = "S_PREF_SOUND_VOLUME";

    private readonly Dictionary<string, LimitSoundItem> _limitSounds = new();
    private readonly Dictionary<string, LimitSoundItem> _uiLimitSounds = new();
    private AudioSource? _musicPlayer;
    private AudioSource? _soundPlayer;
    private AudioSource? _uiSoundPlayer;
    private AudioClip? _currentMusicClip;
    private string? _currentMusicName;
    private bool _isMusicOpen = true;
    private bool _isSoundOpen = true;
    private int _musicVolume = 100;
    private int _soundVolume = 100;
    private bool _isMusicPlaying;
    private bool _musicHeld;
    private bool _isPause;

    /// <summary>The manager on "[GPlayer]", or null before it was created.</summary>
    public static SAudioManager? instance { get; private set; }

    /// <summary>The name of the music last asked for, kept while music is off; null before any.</summary>
    public static string? currentMusicName => instance?._currentMusicName;

    /// <summary>Whether audio is paused by <see cref="Pause"/>.</summary>
    public static bool isPause => instance?._isPause ?? false;

    /// <summary>Whether the music source was started and not stopped since.</summary>
    public static bool isMusicPlaying => instance?._isMusicPlaying ?? false;

    /// <summary>
    /// The music switch. Writing a changed value stores it (1 or 0) under "S_PREF_MUSIC_OPEN", flushes the store,
    /// then holds the music where it is (off) or goes on with it from there (on; the remembered music starts when
    /// none was held). Before the manager exists only the stored value changes.
    /// </summary>
    public static bool isMusicOpen
    {
        get => instance?._isMusicOpen ?? Prefs.GetInt(S_PREF_MUSIC_OPEN, 1) == 1;
        set
        {
            if (instance == null)
            {
                Store(S_PREF_MUSIC_OPEN, value);
                return;
            }
            var m = instance;
            if (m._isMusicOpen == value) return;
            m._isMusicOpen = value;
            Store(S_PREF_MUSIC_OPEN, value);
            if (value) m.ContinueMusic();
            else m.HoldMusic();
        }
    }

    /// <summary>
    /// The sound switch. Writing a changed value stores it (1 or 0) under "S_PREF_SOUND_OPEN", flushes the store and
    /// switches the interface toolkit's sounds to match. Before the manager exists only the stored value changes.
    /// </summary>
    public static bool isSoundOpen
    {
        get => instance?._isSoundOpen ?? Prefs.GetInt(S_PREF_SOUND_OPEN, 1) == 1;
        set
        {
            if (instance == null)
            {
                Store(S_PREF_SOUND_OPEN, value);
                return;
            }
            var m = instance;
            if (m._isSoundOpen == value) return;
            m._isSoundOpen = value;
            Store(S_PREF_SOUND_OPEN, value);
            m.DoUpdateSound();
        }
    }

    /// <summary>
    /// The music loudness in percent, clamped to 0..100. Writing it stores it under "S_PREF_MUSIC_VOLUME", flushes the
    /// store and sets the music source's volume, so a tune that plays gets louder or softer at once.
    /// </summary>
    public static int musicVolume
    {
        get => instance?._musicVolume ?? StoredVolume(S_PREF_MUSIC_VOLUME);
        set
        {
            value = Math.Clamp(value, 0, 100);
            if (instance is { } m)
            {
                if (m._musicVolume == value) return;
                m._musicVolume = value;
                m.ApplyVolumes();
            }
            Prefs.SetInt(S_PREF_MUSIC_VOLUME, value);
            Prefs.Save();
        }
    }

    /// <summary>
    /// The sound loudness in percent, clamped to 0..100: game sounds, interface sounds and the toolkit's button sounds.
    /// Writing it stores it under "S_PREF_SOUND_VOLUME" and flushes the store.
    /// </summary>
    public static int soundVolume
    {
        get => instance?._soundVolume ?? StoredVolume(S_PREF_SOUND_VOLUME);
        set
        {
            value = Math.Clamp(value, 0, 100);
            if (instance is { } m)
            {
                if (m._soundVolume == value) return;
                m._soundVolume = value;
                m.ApplyVolumes();
            }
            Prefs.SetInt(S_PREF_SOUND_VOLUME, value);
            Prefs.Save();
        }
    }

    private static int StoredVolume(string key) => Math.Clamp(Prefs.GetInt(key, 100), 0, 100);

    /// <summary>Adds the manager to <paramref name="host"/> (the start-up hook of "[GPlayer]").</summary>
    public static void Attach(SceneObject host) => host.AddComponent<SAudioManager>();

    /// <summary>
    /// Plays the music at <paramref name="musicName"/> from its start, looping; an unknown name logs
    /// "AudioManager->PlayMusic not found audio:" + name and leaves the current music alone.
    /// </summary>
    public static void PlayMusic(string? musicName)
    {
        var m = instance;
        if (m == null || string.IsNullOrEmpty(musicName)) return;
        var clip = AudioClip.Exists(musicName) ? AudioClip.Load(musicName) : null;
        if (clip == null)
        {
            Log.Error("AudioManager->PlayMusic not found audio:" + musicName);
            return;
        }
        m._currentMusicName = musicName;
        m.DoPlayMusic(clip);
    }

    /// <summary>Plays <paramref name="musicClip"/> as the music from its start; nothing for a null clip.</summary>
    public static void PlayMusic(AudioClip? musicClip)
    {
        var m = instance;
        if (m == null || musicClip == null) return;
        m._currentMusicName = musicClip.name;
        m.DoPlayMusic(musicClip);
    }

    /// <summary>Stops the music; the clip stays remembered for when music is switched on again.</summary>
    public static void StopMusic()
    {
        var m = instance;
        if (m?._musicPlayer == null || (!m._isMusicPlaying && !m._musicHeld)) return;
        m._isMusicPlaying = false;
        m._musicHeld = false;
        m._musicPlayer.Stop();
    }

    /// <summary>Plays a game sound once (held while the game is not running); a missing sound is ignored silently.</summary>
    public static void PlaySound(string? soundName) => PlaySound(LoadQuiet(soundName));

    /// <summary>Plays <paramref name="soundClip"/> once as a game sound; nothing for null.</summary>
    public static void PlaySound(AudioClip? soundClip)
    {
        if (soundClip != null) instance?.DoPlaySound(soundClip, false);
    }

    /// <summary>Plays an interface sound once (it plays through dialogs); a missing sound is ignored silently.</summary>
    public static void PlayUISound(string? soundName) => PlayUISound(LoadQuiet(soundName));

    /// <summary>Plays <paramref name="soundClip"/> once as an interface sound; nothing for null.</summary>
    public static void PlayUISound(AudioClip? soundClip)
    {
        if (soundClip != null) instance?.DoPlaySound(soundClip, true);
    }

    /// <summary>
    /// Plays an interface sound at most <paramref name="limit"/> times at once, one play regained every
    /// <paramref name="duration"/> seconds, keyed by the path. A missing sound logs "AudioManager->not found audio:" + name.
    /// </summary>
    public static void PlayUISoundLimit(string? name, float duration, int limit)
    {
        var m = instance;
        if (m == null || string.IsNullOrEmpty(name)) return;
        var clip = AudioClip.Exists(name) ? AudioClip.Load(name) : null;
        if (clip == null)
        {
            Log.Error("AudioManager->not found audio:" + name);
            return;
        }
        m.PlayLimited(m._uiLimitSounds, m._uiSoundPlayer, clip, name, duration, limit);
    }

    /// <summary>As <see cref="PlayUISoundLimit(string, float, int)"/> for a clip, keyed by the clip's name.</summary>
    public static void PlayUISoundLimit(AudioClip? clip, float duration, int limit)
    {
        if (clip != null) PlayUISoundLimit(clip, clip.name, duration, limit);
    }

    /// <summary>As <see cref="PlayUISoundLimit(string, float, int)"/> for a clip, under an explicit key.</summary>
    public static void PlayUISoundLimit(AudioClip? clip, string key, float duration, int limit)
    {
        var m = instance;
        if (m == null || clip == null) return;
        m.PlayLimited(m._uiLimitSounds, m._uiSoundPlayer, clip, key, duration, limit);
    }

    /// <summary>The game-sound counterpart of <see cref="PlayUISoundLimit(string, float, int)"/>, with its own limits.</summary>
    public static void PlaySoundLimit(string? name, float duration, int limit)
    {
        var m = instance;
        if (m == null || string.IsNullOrEmpty(name)) return;
        var clip = AudioClip.Exists(name) ? AudioClip.Load(name) : null;
        if (clip == null)
        {
            Log.Error("AudioManager->not found audio:" + name);
            return;
        }
        m.PlayLimited(m._limitSounds, m._soundPlayer, clip, name, duration, limit);
    }

    /// <summary>
    /// Plays a sound item of the interface packages ("ui://package/item") once through the toolkit's own player,
    /// while the sound switch is on and audio is not paused; anything that is not a sound item does nothing.
    /// </summary>
    public static void PlayFairyUISound(string? url)
    {
        var m = instance;
        if (m == null || !m._isSoundOpen || m._isPause) return;
        var clip = UISound.Resolve(url);
        if (clip != null) UISound.Play(clip);
    }

    /// <summary>Pauses all audio: the music keeps its position, and the global audio pause holds everything else.</summary>
    public static void Pause()
    {
        var m = instance;
        if (m == null || m._isPause) return;
        m._isPause = true;
        m._musicPlayer?.Pause();
        AudioOutput.paused = true;
    }

    /// <summary>Undoes <see cref="Pause"/>: the music goes on where it was and the global audio pause is cleared.</summary>
    public static void Resume()
    {
        var m = instance;
        if (m == null || !m._isPause) return;
        m._isPause = false;
        // Music held by its switch stays held.
        if (m._isMusicOpen) m._musicPlayer?.UnPause();
        AudioOutput.paused = false;
    }

    protected override void OnCreate()
    {
        instance = this;
        SPlayer.OnInstanceCached(ForgetInstance);
        _isMusicOpen = Prefs.GetInt(S_PREF_MUSIC_OPEN, _isMusicOpen ? 1 : 0) == 1;
        _isSoundOpen = Prefs.GetInt(S_PREF_SOUND_OPEN, _isSoundOpen ? 1 : 0) == 1;
        _musicPlayer = NewSource(loop: true, playsThroughPause: true, bypassEffects: false);
        _soundPlayer = NewSource(loop: false, playsThroughPause: false, bypassEffects: true);
        _uiSoundPlayer = NewSource(loop: false, playsThroughPause: true, bypassEffects: true);
        _musicVolume = StoredVolume(S_PREF_MUSIC_VOLUME);
        _soundVolume = StoredVolume(S_PREF_SOUND_VOLUME);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        if (_musicPlayer != null) _musicPlayer.volume = _musicVolume / 100f;
        if (_soundPlayer != null) _soundPlayer.volume = _soundVolume / 100f;
        if (_uiSoundPlayer != null) _uiSoundPlayer.volume = _soundVolume / 100f;
        UISound.volume = _soundVolume / 100f;
    }

    protected override void OnStart()
    {
        DoUpdateSound();
        SPlayer.listener.OnRunningChange(this, OnRunningChange);
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        LimitItem.Decay(_limitSounds, dt);
        LimitItem.Decay(_uiLimitSounds, dt);
    }

    protected override void OnDestroy()
    {
        SPlayer.RemoveAllListener(this);
        if (instance == this) instance = null;
    }

    private static void ForgetInstance() => instance = null;

    private static void Store(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        Prefs.Save();
    }

    // Absent sounds are normal for callers that pass optional names, so they stay out of the log.
    private static AudioClip? LoadQuiet(string? name) =>
        string.IsNullOrEmpty(name) || !AudioClip.Exists(name) ? null : AudioClip.Load(name);

    private AudioSource NewSource(bool loop, bool playsThroughPause, bool bypassEffects)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.mute = false;
        source.loop = loop;
        source.pitch = 1f;
        source.playsThroughPause = playsThroughPause;
        source.bypassEffects = bypassEffects;
        source.bypassListenerEffects = false;
        source.bypassReverbZones = false;
        return source;
    }

    private void DoPlayMusic(AudioClip clip)
    {
        _currentMusicClip = clip;
        if (!_isMusicOpen || _musicPlayer == null) return;
        _musicHeld = false;
        _musicPlayer.Stop();
        _musicPlayer.clip = clip;
        _musicPlayer.Play();
        // Music asked for while audio is paused waits for Resume instead of sounding through the pause.
        if (_isPause) _musicPlayer.Pause();
        _isMusicPlaying = true;
    }

    // Switched off, the tune keeps its place, so switching it on again does not start it over.
    private void HoldMusic()
    {
        if (_musicPlayer == null || !_isMusicPlaying) return;
        _musicPlayer.Pause();
        _isMusicPlaying = false;
        _musicHeld = true;
    }

    private void ContinueMusic()
    {
        if (_musicHeld && _musicPlayer?.clip == _currentMusicClip && _musicPlayer?.mainVoice is { IsAlive: true })
        {
            _musicHeld = false;
            if (!_isPause) _musicPlayer.UnPause();
            _isMusicPlaying = true;
            return;
        }
        _musicHeld = false;
        PlayMusic(_currentMusicClip);
    }

    private void DoPlaySound(AudioClip clip, bool isUISound)
    {
        if (!_isSoundOpen) return;
        if (isUISound)
        {
            if (_uiSoundPlayer != null && !_isPause) _uiSoundPlayer.PlayOneShot(clip);
            return;
        }
        _soundPlayer?.PlayOneShot(clip);
    }

    private void PlayLimited(Dictionary<string, LimitSoundItem> items, AudioSource? player, AudioClip clip, string key,
        float duration, int limit)
    {
        if (_soundPlayer == null || !_isSoundOpen || _isPause) return;
        if (LimitItem.TryPass(items, key, duration, limit)) player?.PlayOneShot(clip);
    }

    private void DoUpdateSound()
    {
        UISound.enabled = _isSoundOpen;
        // The toolkit makes its source on first use, so the setting is kept for it rather than applied only when it exists.
        if (_isSoundOpen) UISound.playsThroughPause = true;
    }

    private void OnRunningChange()
    {
        if (_isSoundOpen) AudioOutput.paused = !SPlayer.isRunning;
    }
}
