using System.Collections.Concurrent;
using Quiltora.Engine;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>Plays recorded parts back in parallel into trimmed sprites and bakes the pieces' outline masks.</summary>
internal static class SceneDrawing
{
    private enum Kind
    {
        Piece,
        Other,
    }

    /// <summary>Threads one drawing plays back on, whatever the cores.</summary>
    public const int MaxThreads = 4;

    public static string TooManyPixels(long maxSpritePixels) =>
        $"its sprites need more than {maxSpritePixels} pixels; make the picture or its pieces smaller";

    public static RenderedArtwork Draw(SceneJobs scene, long maxSpritePixels)
    {
        // Pieces first: they are the largest and also bake their masks.
        var jobs = new List<(DrawJob Job, Kind Kind)>();
        jobs.AddRange(scene.Pieces.Select(p => (p.Sprite, Kind.Piece)));
        if (scene.Background is { } background)
        {
            jobs.Add((background, Kind.Other));
        }
        jobs.AddRange(scene.Pieces.SelectMany(p => p.Details).Select(d => (d, Kind.Other)));
        jobs.AddRange(scene.Done.Select(d => (d, Kind.Other)));
        jobs.AddRange(scene.Pieces.Select(p => p.Authored).OfType<DrawJob>().Select(a => (a, Kind.Other)));

        var previewTask = Task.Run(() =>
        {
            using var canvas = new ScratchCanvas(scene.PreviewWidth, scene.PreviewHeight);
            return canvas.DrawWhole(scene.Preview);
        });

        var images = new Dictionary<DrawJob, SpriteImage>(ReferenceEqualityComparer.Instance);
        var masks = new ConcurrentDictionary<DrawJob, (byte[] Fill, byte[] Edge)>(ReferenceEqualityComparer.Instance);
        long spritePixels = 0;
        var drawn = new SpriteImage[jobs.Count];
        // Each worker keeps one picture-sized bitmap and the sprites it drew: bound their
        // memory, and bound the threads, so the peak does not grow with the cores.
        var bytesPerCanvas = (long)scene.Width * scene.Height * 4;
        var workers = (int)Math.Clamp(256L * 1024 * 1024 / bytesPerCanvas, 1, Math.Min(Environment.ProcessorCount, MaxThreads));
        // Handed out one at a time, so a few large sprites do not queue behind each other.
        try
        {
            Parallel.ForEach(
                Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = workers },
                () => new ScratchCanvas(scene.Width, scene.Height),
                (i, _, canvas) =>
                {
                    var (job, kind) = jobs[i];
                    var image = canvas.Draw(job);
                    if (Interlocked.Add(ref spritePixels, (long)image.Width * image.Height * (kind == Kind.Piece ? 3 : 1)) > maxSpritePixels)
                    {
                        throw new ArtworkException($"{scene.Id}: {TooManyPixels(maxSpritePixels)}");
                    }
                    if (kind == Kind.Piece && !image.IsEmpty)
                    {
                        masks[job] = OutlineMasks.Bake(image, OutlineMasks.EdgeWidth * scene.Scale);
                    }
                    drawn[i] = image;
                    return canvas;
                },
                canvas => canvas.Dispose());
        }
        catch
        {
            // The preview draws from the same native scene the caller frees when this throws:
            // let it finish first, or it would read freed memory.
            try
            {
#pragma warning disable RS0030 // Drawing runs on an artwork worker or the validator, never on the frame.
                previewTask.Wait();
#pragma warning restore RS0030
            }
            catch (AggregateException)
            {
                // The drawing's own failure is the one to report.
            }
            throw;
        }
        for (var i = 0; i < jobs.Count; i++)
        {
            images[jobs[i].Job] = drawn[i];
        }
#pragma warning disable RS0030 // As above: a worker waits for its own preview.
        var preview = new SpriteImage("preview", 0, 0, 0, scene.PreviewWidth, scene.PreviewHeight, previewTask.GetAwaiter().GetResult());
#pragma warning restore RS0030

        var pieces = new List<RenderedPiece>(scene.Pieces.Count);
        var differing = new List<int>();
        foreach (var piece in scene.Pieces)
        {
            var sprite = images[piece.Sprite];
            var (fill, edge) = masks.TryGetValue(piece.Sprite, out var baked) ? baked : ([], []);
            var details = piece.Details.Select(d => images[d]).ToList();
            pieces.Add(new RenderedPiece(
                piece.Name,
                sprite,
                sprite.WithPixels($"{sprite.Name}/fill", fill, TextureFormat.Alpha),
                sprite.WithPixels($"{sprite.Name}/edge", edge, TextureFormat.Alpha),
                details));
            if (piece.Authored is { } authored && !AuthoredLook.Matches(images[authored], [sprite, .. details]))
            {
                differing.Add(pieces.Count - 1);
            }
        }
        // Top-level <defs> and the like record as pictures that draw nothing: no background then.
        var backgroundImage = scene.Background is { } bg && !images[bg].IsEmpty ? images[bg] : null;
        return new RenderedArtwork(scene.Id, scene.Width, scene.Height, backgroundImage, pieces, scene.Done.Select(d => images[d]).ToList(), preview)
        {
            DrawnDifferently = differing,
            Scale = scene.Scale,
        };
    }
}
