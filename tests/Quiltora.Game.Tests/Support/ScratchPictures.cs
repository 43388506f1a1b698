using System.Runtime.CompilerServices;
using Quiltora.Engine;

namespace Quiltora.Game.Tests.Support;

/// <summary>No test saves into the real Pictures folder: the desktop's share goes to a scratch folder of this run.</summary>
internal static class ScratchPictures
{
    public static string Folder { get; private set; } = "";

    [ModuleInitializer]
    internal static void Redirect()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"quiltora-test-pictures-{Environment.ProcessId}");
        Environment.SetEnvironmentVariable(PicturesFolder.Variable, Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => ScratchFolder.Delete(Folder);
    }
}
