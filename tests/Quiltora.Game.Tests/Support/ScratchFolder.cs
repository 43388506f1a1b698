namespace Quiltora.Game.Tests.Support;

public static class ScratchFolder
{
    // A sound or artwork worker may still be finishing a cache file after the game shut down; the
    // folder is the test's own, so try again briefly and leave it to /tmp rather than fail.
    public static void Delete(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, recursive: true);
                }
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}
