using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;
using Quiltora.Game.UI;

namespace Quiltora.Game.Audio;

/// <summary>
/// Plays sound effects by id on pooled sources, music chosen by the screen, and device vibration,
/// under the player's three switches, which it keeps in the save section "sc". Music fades in when
/// it starts, crossfades when the screen changes, and fades out and holds while the window is away;
/// a track that was left goes on from where it was when it comes back.
/// </summary>
public sealed class SoundController : Controller, ISerializable
{
    /// <summary>Template for new effect sources; its object carries a <see cref="Sound"/>. Made at Init when not authored.</summary>
    public AudioSource? efxSource;

    /// <summary>Plays the gallery's music; made at Init (looping, clip from the "Music" binding) when not authored.</summary>
    public AudioSource? musicSource;

    /// <summary>The slots of the other tracks; a slot left unbound falls back to the gallery's music.</summary>
    public const string GameMusicBinding = "MusicGame";
    public const string NightMusicBinding = "MusicNight";
    public const string FinishMusicBinding = "MusicFinish";

    /// <summary>Under this theme the night track plays on every screen.</summary>
    public const string NightTheme = "Dusk";

    public const float FadeInSeconds = 0.5f;
    public const float CrossfadeSeconds = 1.5f;
    public const float FadeOutSeconds = 0.5f;

    /// <summary>A faded track is held only after this long at zero, once the device has played out what it had buffered.</summary>
    public const float HoldAfterFadeSeconds = 0.4f;

    private AudioDatabase? _db;

    public bool MustBeSaved = true;

    public bool MusicActive { get; private set; } = true;

    public bool SoundsActive { get; private set; } = true;

    public bool VibroActive { get; private set; } = true;

    public List<AudioSource> poolItems = new();

    public List<AudioSource> inGameItems = new();

    /// <summary>Clips are synthesized on a worker thread so start-up does not wait for the music.</summary>
    public bool synthesizeInBackground = true;

    /// <summary>Rendered clips are kept as WAV files in the data folder, keyed by their recipe.</summary>
    public bool cacheClips = true;

    public static string _name = "sc";

    /// <summary>
    /// A vibration the player allows, in milliseconds. A desktop has no motor: the game screen
    /// answers with a short shake of the picture; with no listener nothing happens.
    /// </summary>
    public static event Action<int>? Vibrated;

    private AudioClipLoader? loader;
    private bool hasStarted;
    private readonly List<Track> tracks = new();
    private Track? current;
    // The finish cadence plays once per finished picture, then the screen's own track comes back.
    private bool cadenceHeard;

    /// <summary>One music record and the source that plays it, with its fade.</summary>
    private sealed class Track(AudioItem item, AudioSource source, bool once)
    {
        public readonly AudioItem Item = item;
        public readonly AudioSource Source = source;
        public readonly bool Once = once;
        public float Level;
        public float Target;
        public float Rate;
        public float SilentFor;
    }

    /// <summary>The music record playing or fading in now; null while there is none.</summary>
    public AudioItem? CurrentMusic => current?.Item;

    /// <summary>The source of a music record, once it has played (tests).</summary>
    public AudioSource? MusicSourceOf(AudioItem item) => tracks.Find(t => t.Item == item)?.Source;

    public static SoundController? Instance => Controllers.Get<SoundController>();

    public AudioDatabase Db => _db ??= AudioDatabase.Instance;

    /// <summary>Completes when every clip has been rendered or read (tests wait on it; the game never does).</summary>
    public Task ClipsRendered => loader?.Completion ?? Task.CompletedTask;

    public string Name() => _name;

    /// <summary>What the music waits for in the background (the artwork library's first pictures; a track to synthesize, a quiet frame after them too); none when null.</summary>
    public Task? TracksAfter { get; set; }

    public override void Init()
    {
        CreateMissingSources();
        var cache = cacheClips ? Path.Combine((SceneObject.World ?? World.RequireCurrent()).Platform.DataPath, ClipCache.FolderName) : null;
        loader = AudioClipLoader.Start(Db, cache, synthesizeInBackground, TracksAfter);
        ApplyClips();
    }

    protected override void Start()
    {
        hasStarted = true;
        // Before the first frame, as the switch was loaded.
        UpdateMusic(0);
    }

    protected override void Update()
    {
        if (loader is { IsFinished: false })
        {
            ApplyClips();
        }
        UpdateMusic(SceneObject.World?.Clock.UnscaledDeltaTime ?? 0);
    }

    protected override void OnDestroy() => loader?.Dispose();

    public void PlaySingle(int _id)
    {
        if (!SoundsActive)
        {
            return;
        }
        if (Db.GetById(_id) is not { Clip: not null } item)
        {
            return;
        }
        PlaySingle(item);
    }

    private void PlaySingle(AudioItem item)
    {
        foreach (var playing in inGameItems)
        {
            if (playing.Clip != item.Clip)
            {
                continue;
            }
            if (item.EnableReplay)
            {
                playing.Play();
            }
            else if (!item.NeedToDublicate)
            {
                return;
            }
            break;
        }
        if (poolItems.Count > 0)
        {
            Enable(poolItems[^1], item);
        }
        else if (efxSource != null)
        {
            Enable(Template.Instantiate(efxSource, SceneObject), item);
        }
    }

    public void PlayVibration(int ms)
    {
        if (VibroActive)
        {
            StaticEvent.Raise(Vibrated, ms);
        }
    }

    public void SetActiveSound(bool _enable)
    {
        MustBeSaved = true;
        SoundsActive = _enable;
        if (!_enable)
        {
            StopAll();
        }
    }

    /// <summary>Music fades in on the next frame when switched on, and fades out and stops when switched off.</summary>
    public void SetActiveMusic(bool _enable)
    {
        MustBeSaved = true;
        MusicActive = _enable;
        UpdateMusic(0);
    }

    public void SetActiveVibro(bool _enable)
    {
        MustBeSaved = true;
        VibroActive = _enable;
    }

    /// <summary>Stops every playing effect; their sources return to the pool on the next frame.</summary>
    public void StopAll()
    {
        foreach (var source in inGameItems)
        {
            source.Stop();
        }
    }

    public void Enable(AudioSource _audio, AudioItem _clip)
    {
        _audio.SceneObject.SetParent(SceneObject);
        poolItems.Remove(_audio);
        _audio.Clip = _clip.Clip;
        _audio.Volume = _clip.defaultVolume;
        _audio.SceneObject.SetActive(true);
        _audio.Play();
        inGameItems.Add(_audio);
        _audio.SceneObject.Name = _clip.name;
    }

    public void Disable(AudioSource _audio)
    {
        _audio.SceneObject.SetActive(false);
        poolItems.Add(_audio);
        inGameItems.Remove(_audio);
        _audio.Clip = null;
        _audio.SceneObject.Name = "pool";
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        // A section stored as something other than an object is written over in full.
        if (MustBeSaved || obj == null)
        {
            obj ??= new JsonObject();
            obj["ma"] = MusicActive;
            obj["sa"] = SoundsActive;
            obj["va"] = VibroActive;
            MustBeSaved = false;
        }
        return obj;
    }

    public void Deserialize(JsonObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(_name);
        MusicActive = read.Bool(obj, "ma");
        SoundsActive = read.Bool(obj, "sa");
        VibroActive = read.Bool(obj, "va");
        read.Report();
    }

    private void CreateMissingSources()
    {
        if (efxSource == null)
        {
            var template = SceneObject.CreateChild("EfxSource");
            template.SetActive(false);
            efxSource = template.AddComponent<AudioSource>();
            template.AddComponent<Sound>();
        }
        if (musicSource == null)
        {
            musicSource = SceneObject.CreateChild("Music").AddComponent<AudioSource>();
            musicSource.Loop = true;
        }
    }

    // Rendered clips reach their records on the main thread; a track starts once its clip is there.
    private void ApplyClips() => loader?.Apply(Db);

    private void UpdateMusic(float deltaTime)
    {
        var input = SceneObject.World?.Input;
        var away = input is { WindowFocused: false } or { WindowMinimised: true };
        var wanted = hasStarted && MusicActive && !away ? TrackFor(WantedMusic()) : null;
        if (wanted != current)
        {
            var crossfade = current != null && wanted != null;
            if (current != null)
            {
                FadeTo(current, 0, crossfade ? CrossfadeSeconds : FadeOutSeconds);
            }
            current = wanted;
            if (wanted != null)
            {
                Begin(wanted);
                FadeTo(wanted, 1, crossfade ? CrossfadeSeconds : FadeInSeconds);
            }
        }
        foreach (var track in tracks)
        {
            Advance(track, deltaTime);
        }
    }

    private static void Begin(Track track)
    {
        var source = track.Source;
        if (source.IsPaused)
        {
            source.UnPause();
        }
        else if (!source.IsPlaying)
        {
            track.Level = 0;
            source.Volume = 0;
            source.Play();
        }
    }

    private static void FadeTo(Track track, float target, float seconds)
    {
        track.Target = target;
        track.Rate = 1f / Math.Max(seconds, 1e-3f);
    }

    private void Advance(Track track, float deltaTime)
    {
        var source = track.Source;
        if (track.Level != track.Target)
        {
            var step = track.Rate * deltaTime;
            track.Level = track.Level < track.Target ? Math.Min(track.Target, track.Level + step) : Math.Max(track.Target, track.Level - step);
        }
        source.Volume = track.Item.defaultVolume * track.Level;
        track.SilentFor = track.Level <= 0 ? track.SilentFor + deltaTime : 0;
        if (track != current && track.SilentFor >= HoldAfterFadeSeconds && source.IsPlaying)
        {
            // Faded out: a track holds its place for when it comes back; the cadence starts over next time.
            if (track.Once)
            {
                source.Stop();
            }
            else
            {
                source.Pause();
            }
        }
        if (track == current && track.Once && !source.IsPlaying && !source.IsPaused && track.Level > 0)
        {
            // The cadence has played out: the screen's own track takes over on the next frame.
            cadenceHeard = true;
            current = null;
            track.Level = 0;
            source.Stop();
        }
    }

    /// <summary>The music record the screen asks for now: the cadence over a finished picture, the night track under the dusk theme.</summary>
    private AudioItem? WantedMusic()
    {
        var night = UIThemeController.Instance?.CurrentTheme?.name == NightTheme;
        var game = UIController.Instance?.GetUI(typeof(UIGame)) as UIGame;
        var playing = game is { IsOpen: true, IsClosing: false };
        var finished = playing && Component.Exists(game!.mode) && game.mode.Mode == 1;
        if (!finished)
        {
            cadenceHeard = false;
        }
        else if (!cadenceHeard && Record(FinishMusicBinding) is { } cadence)
        {
            return cadence;
        }
        if (night && Record(NightMusicBinding) is { } nightTrack)
        {
            return nightTrack;
        }
        return playing && !finished ? Record(GameMusicBinding) ?? Record(AudioDatabase.MusicBinding) : Record(AudioDatabase.MusicBinding);
    }

    // A bound music record whose clip is ready.
    private AudioItem? Record(string slot) => Db.GetById(Db.GetBinding(slot)) is AudioItem { Clip: not null } item ? item : null;

    private Track? TrackFor(AudioItem? item)
    {
        if (item == null)
        {
            return null;
        }
        // Asked every frame: a loop, not a capturing lambda that allocates.
        foreach (var known in tracks)
        {
            if (known.Item == item)
            {
                return known;
            }
        }
        var once = Db.GetBinding(FinishMusicBinding) == item.id;
        var gallery = Db.GetBinding(AudioDatabase.MusicBinding) == item.id;
        var source = gallery && musicSource != null && !tracks.Exists(t => t.Source == musicSource)
            ? musicSource
            : SceneObject.CreateChild("Music " + item.name).AddComponent<AudioSource>();
        source.Loop = !once;
        source.Clip ??= item.Clip;
        var track = new Track(item, source, once);
        tracks.Add(track);
        return track;
    }

    internal static void ResetStatics() => Vibrated = null;
}
