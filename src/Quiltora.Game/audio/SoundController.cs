using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;

namespace Quiltora.Game.Audio;

/// <summary>
/// Plays sound effects by id on pooled sources, one music track and device vibration, under the
/// player's three switches, which it keeps in the save section "sc".
/// </summary>
public sealed class SoundController : Controller, ISerializable
{
    /// <summary>Template for new effect sources; its object carries a <see cref="Sound"/>. Made at Init when not authored.</summary>
    public AudioSource? efxSource;

    /// <summary>Plays the music; made at Init (looping, clip from the "Music" binding) when not authored.</summary>
    public AudioSource? musicSource;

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
    private bool musicAttached;
    private bool hasStarted;

    public static SoundController? Instance => Controllers.Get<SoundController>();

    public AudioDatabase Db => _db ??= AudioDatabase.Instance;

    /// <summary>Completes when every clip has been rendered or read (tests wait on it; the game never does).</summary>
    public Task ClipsRendered => loader?.Completion ?? Task.CompletedTask;

    public string Name() => _name;

    public override void Init()
    {
        CreateMissingSources();
        var cache = cacheClips ? Path.Combine((SceneObject.World ?? World.RequireCurrent()).Platform.DataPath, ClipCache.FolderName) : null;
        loader = AudioClipLoader.Start(Db, cache, synthesizeInBackground);
        ApplyClips();
    }

    protected override void Start()
    {
        hasStarted = true;
        if (MusicActive)
        {
            musicSource?.Play();
        }
    }

    protected override void Update()
    {
        if (loader is { IsFinished: false })
        {
            ApplyClips();
        }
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

    public void SetActiveMusic(bool _enable)
    {
        MustBeSaved = true;
        MusicActive = _enable;
        if (_enable)
        {
            musicSource?.Play();
        }
        else
        {
            musicSource?.Stop();
        }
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

    // Rendered clips reach their records on the main thread; the music source takes its clip once it is there.
    private void ApplyClips()
    {
        loader?.Apply(Db);
        if (musicAttached || musicSource == null)
        {
            return;
        }
        if (musicSource.Clip != null)
        {
            musicAttached = true;
            return;
        }
        if (Db.GetById(Db.GetBinding(AudioDatabase.MusicBinding)) is { Clip: not null } music)
        {
            musicAttached = true;
            musicSource.Clip = music.Clip;
            musicSource.Volume = music.defaultVolume;
            // Start before the first frame played nothing: there was no clip yet.
            if (MusicActive && hasStarted)
            {
                musicSource.Play();
            }
        }
    }

    internal static void ResetStatics() => Vibrated = null;
}
