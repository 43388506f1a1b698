/*
 * Builds the fixture the sound tests run on: a test world, one installed audio database and a
 * sound controller that stays unbuilt until Start is called. The constructor clears the
 * controller's static state, puts the save document in the store and installs the database, all of
 * which must be in place before Start builds the controller. Tests then step the world and read
 * the music source, the effect sources and the saved section. Dispose clears the static state
 * again.
 */
using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Audio;
using Quiltora.Game.Core;
using Quiltora.Game.Database;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Audio;

/// <summary>A world with an audio database and the sound controller, started on a given save document.</summary>
internal sealed class SoundScene : IDisposable
{
    /// <summary>
    /// Ids of the items Effects builds; a scene given its own database need not have them.
    /// </summary>
    public const int Replay = 0;
    public const int Single = 1;
    public const int Duplicate = 2;
    public const int NoClip = 3;
    public const int Tune = 4;

    /// <summary>
    /// A null document leaves the store unwritten, so Section falls back to parsing "{}" and gives
    /// null. A null database means the one from Effects.
    /// </summary>
    public SoundScene(string? savedDocument = null, AudioDatabase? db = null)
    {
        Test = new TestWorld();
        SoundController.ResetStatics();
        if (savedDocument != null)
        {
            Test.Store.SetString(Serializer.StoreKey, savedDocument);
        }
        Db = db ?? Effects();
        DBManager.Install(new DBManager { registeredAssets = [Db] });
    }

    public TestWorld Test { get; }

    public AudioDatabase Db { get; }

    public SoundController Controller { get; } = new() { synthesizeInBackground = false, cacheClips = false };

    /// <summary>
    /// The source is nullable on the controller, so read this only after Start.
    /// </summary>
    public AudioSource Music => Controller.musicSource!;

    /// <summary>Every effect source made so far, idle or playing.</summary>
    public List<AudioSource> EffectSources => [.. Controller.SceneObject.Children
        .Where(c => c.GetComponent<Sound>() != null && c != Controller.efxSource?.SceneObject)
        .Select(c => c.GetComponent<AudioSource>()!)];

    /// <summary>The "sc" section of the save document in the store.</summary>
    public JsonNode? Section => JsonNode.Parse(Test.Store.GetString(Serializer.StoreKey, "{}"))?["sc"];

    /// <summary>
    /// Returns the scene itself, so a test can build, start and dispose it in one using
    /// declaration.
    /// </summary>
    public SoundScene Start()
    {
        Test.BuildControllers(Controller);
        return this;
    }

    /// <summary>Four effects of a tenth of a second and a music record of one second, bound as the music.</summary>
    public static AudioDatabase Effects()
    {
        var db = new AudioDatabase { name = "audio" };
        db.Items.Add(Item(Replay, "Replay", Clip("replay", 0.1f), replay: true, duplicate: false));
        db.Items.Add(Item(Single, "Single", Clip("single", 0.1f), replay: false, duplicate: false));
        db.Items.Add(Item(Duplicate, "Duplicate", Clip("duplicate", 0.1f), replay: false, duplicate: true));
        // The one item without a clip, for playing an id that is found but has nothing to sound.
        db.Items.Add(Item(NoClip, "NoClip", null, replay: true, duplicate: false));
        db.Items.Add(Item(Tune, "Tune", Clip("tune", 1f), replay: false, duplicate: false));
        db.Bindings[AudioDatabase.MusicBinding] = Tune;
        return db;
    }

    private static AudioItem Item(int id, string name, AudioClip? clip, bool replay, bool duplicate) => new()
    {
        id = id,
        name = name,
        Clip = clip,
        defaultVolume = 0.5f,
        EnableReplay = replay,
        NeedToDublicate = duplicate,
    };

    /// <summary>
    /// The sample count is rate times length: 0.1 s gives 4410 samples and 1 s gives 44100, all
    /// zero.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(44100 * seconds)], 44100);

    public void Dispose()
    {
        SoundController.ResetStatics();
        Test.Dispose();
    }
}
