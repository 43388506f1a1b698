using Quiltora.Engine;
using Quiltora.Game.Artworks;
using Quiltora.Game.Authoring;
using Quiltora.Game.Autoplay;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Tests.Support;
using Quiltora.Game.UI;

namespace Quiltora.Game.Tests.Import;

/// <summary>
/// The whole game with the executable's importer wired in, on a fresh data folder, and small
/// pictures of the test's own to import.
/// </summary>
internal sealed class OwnPictures : IDisposable
{
    /// <summary>Twelve flat shapes that overlap in rows: enough for a few pieces and layers.</summary>
    public const string Shapes = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 400 300" width="400" height="300">
          <rect x="0" y="0" width="400" height="300" fill="#bfe3f2"/>
          <rect x="0" y="200" width="400" height="100" fill="#6aa84f"/>
          <circle cx="320" cy="70" r="40" fill="#f6c343"/>
          <path d="M40 200 L120 90 L200 200 Z" fill="#7f6a5a"/>
          <path d="M150 200 L250 60 L350 200 Z" fill="#8e7b6b"/>
          <path d="M230 100 L250 60 L270 100 Z" fill="#ffffff"/>
          <rect x="60" y="210" width="40" height="50" fill="#a0522d"/>
          <rect x="70" y="225" width="12" height="12" fill="#ffe599"/>
          <circle cx="300" cy="240" r="22" fill="#38761d"/>
          <circle cx="330" cy="245" r="18" fill="#274e13"/>
          <ellipse cx="120" cy="60" rx="50" ry="16" fill="#ffffff"/>
          <ellipse cx="150" cy="50" rx="30" ry="14" fill="#f3f3f3"/>
        </svg>
        """;

    private readonly string pictures;

    public OwnPictures(IFileChooser? chooser = null, string? dataDir = null, int? startArtwork = null, Action<string>? beforeStart = null, Func<IPictureImporter, IPictureImporter>? importer = null, IReadOnlyList<string>? openFiles = null)
    {
        pictures = Directory.CreateTempSubdirectory("quiltora-pictures-").FullName;
        var data = dataDir ?? Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        beforeStart?.Invoke(data);
        Catalogue = new PlayerCatalogue(data);
        Game = new GameHarness(data, deleteOnDispose: false, scene: new GameSceneOptions
        {
            Import = importer?.Invoke(new Quiltora.Import.PictureImporter(data)) ?? new Quiltora.Import.PictureImporter(data),
            OpenFiles = openFiles ?? [],
            FileChooser = chooser ?? new NoChooser(),
            StartArtwork = startArtwork,
        });
        Assert.True(Game.Driver.StepUntil(() => UIMain.Instance is { IsOpen: true, IsClosing: false } && Main.InGamePuzzles.Count > 0, 600));
    }

    public GameHarness Game { get; }

    /// <summary>Imports a picture into a data folder as the command line does, before any game runs.</summary>
    public static PlayerArtwork ImportBefore(string dataDir, string fileName, string svg = Shapes, int pieces = 20)
    {
        var folder = Directory.CreateTempSubdirectory("quiltora-source-").FullName;
        try
        {
            var path = Path.Combine(folder, fileName);
            File.WriteAllText(path, svg);
            return new Quiltora.Import.ArtworkImporter(new PlayerCatalogue(dataDir)).ImportFile(path, pieces).Artwork;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public PlayerCatalogue Catalogue { get; }

    public HeadlessDriver Driver => Game.Driver;

    public UIMain Main => UIMain.Instance!;

    public UIImport Window => UIController.Instance!.GetUI<UIImport>()!;

    /// <summary>The gallery's cards in order, the coming-soon and add cards included.</summary>
    public List<UIPuzzleInfo> Cards => Main.Puzzles.SceneObject.GetComponentsInChildren<UIPuzzleInfo>()
        .Where(c => c.SceneObject.ActiveSelf).OrderBy(c => c.SceneObject.SiblingIndex).ToList();

    public List<UIPuzzleInfo> OwnCards => Main.InGamePuzzles.Where(c => c.Info != null && PlayerArtworks.IsOwn(c.Info)).ToList();

    /// <summary>Writes a picture file for the test; the name gives the artwork's name.</summary>
    public string Picture(string fileName, string text) => Picture(fileName, System.Text.Encoding.UTF8.GetBytes(text));

    public string Picture(string fileName, byte[] bytes)
    {
        var path = Path.Combine(pictures, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Steps frames, giving the import's worker real time, until the condition holds.</summary>
    public bool Until(Func<bool> condition, int frames = 3000)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Thread.Sleep(2);
            Driver.Step();
        }
        return condition();
    }

    /// <summary>Drops a file on the window and waits for the import window to have the picture ready.</summary>
    public UIImport Drop(string path)
    {
        Driver.DropFiles(path);
        Assert.True(Window.IsOpen, "the import window did not open");
        Assert.True(Until(() => Window.Now != UIImport.Stage.Preparing), "the picture was never prepared");
        return Window;
    }

    /// <summary>Clicks an object's centre through the pointer.</summary>
    public void Click(SceneObject obj)
    {
        Driver.Click(Autoplayer.Centre(obj));
        Driver.Step();
    }

    /// <summary>Everything under the data folder's artwork folder, with each file's bytes' hash.</summary>
    public Dictionary<string, string> ArtworkFiles()
    {
        if (!Directory.Exists(Catalogue.Folder))
        {
            return [];
        }
        return Directory.GetFiles(Catalogue.Folder).Where(f => Path.GetFileName(f) != ".lock")
            .ToDictionary(f => Path.GetFileName(f), f => PlayerCatalogue.Hash(File.ReadAllBytes(f)));
    }

    /// <summary>Wheels the gallery strip until the card's middle is inside the window.</summary>
    public void BringIntoView(UIPuzzleInfo card)
    {
        var width = Game.World.Input.ScreenSize.X;
        for (var i = 0; i < 200; i++)
        {
            var x = Autoplayer.Centre(card.SceneObject).X;
            if (x > 40 && x < width - 40)
            {
                Driver.Step(30);
                return;
            }
            Driver.Input.MovePointer(Autoplayer.Centre(Main.scroll.SceneObject));
            Driver.Wheel(x > width ? -1 : 1);
        }
        throw new InvalidOperationException("The card never came into view.");
    }

    public void Dispose()
    {
        var data = Game.DataDir;
        Game.Dispose();
        Directory.Delete(pictures, recursive: true);
        ScratchFolder.Delete(data);
    }

    /// <summary>
    /// The real importer, held at the halfway mark of making the picture, or before storing it,
    /// until released (or cancelled), to see the window while it works; a full disk on demand.
    /// </summary>
    public sealed class HeldImporter(IPictureImporter inner, bool holdStore = false) : IPictureImporter
    {
        private readonly ManualResetEventSlim gate = new();
        private volatile bool cancelled;
        private volatile bool storing;
        private volatile bool stored;
        private int storeFailures;

        public bool SawCancel => cancelled;

        public bool IsStoring => storing;

        /// <summary>The inner importer has written the picture.</summary>
        public bool HasStored => stored;

        public void Release() => gate.Set();

        /// <summary>The next stores throw as a full disk does.</summary>
        public void FailStores(int count) => storeFailures = count;

        public PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken cancel)
        {
            progress?.Report(0.5f);
            if (!holdStore)
            {
                try
                {
                    gate.Wait(cancel);
                }
                catch (OperationCanceledException)
                {
                    cancelled = true;
                    throw;
                }
            }
            return inner.Prepare(path, pieces, progress, cancel);
        }

        public StoredPicture Store(PreparedPicture prepared, string name)
        {
            storing = true;
            if (holdStore)
            {
                gate.Wait();
            }
            if (Interlocked.Decrement(ref storeFailures) >= 0)
            {
                return new StoredPicture(null, false, "No space left on device");
            }
            var result = inner.Store(prepared, name);
            stored = true;
            return result;
        }
    }

    public sealed class NoChooser : IFileChooser
    {
        public bool IsAvailable => false;

        public string? Choose(string title) => null;
    }

    /// <summary>A chooser that answers with a given path, and counts how often it was asked.</summary>
    public sealed class FixedChooser(Func<string?> answer) : IFileChooser
    {
        private int asked;

        public int Asked => asked;

        public bool IsAvailable => true;

        public string? Choose(string title)
        {
            Interlocked.Increment(ref asked);
            return answer();
        }
    }
}
