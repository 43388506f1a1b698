using System.Runtime.InteropServices;

namespace Quiltora.Engine;

/// <summary>Finds functions of the loaded native Raylib library, exported or not.</summary>
internal static class WindowLibrary
{
    private const string FileName = "libraylib.so";

    /// <summary>
    /// The address of each named function in the loaded library, or null when any is missing. The
    /// first name must be an exported function: it fixes where the library was loaded.
    /// </summary>
    public static Dictionary<string, nint>? Functions(string exported, params string[] names)
    {
        var path = LoadedPath();
        if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, exported, out var exportedAt))
        {
            return null;
        }
        var symbols = ElfSymbols.Find(path, [exported, .. names]);
        if (!symbols.TryGetValue(exported, out var exportedValue))
        {
            return null;
        }
        var loadBias = (long)exportedAt - (long)exportedValue;
        var functions = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!symbols.TryGetValue(name, out var value))
            {
                return null;
            }
            functions[name] = (nint)(loadBias + (long)value);
        }
        return functions;
    }

    /// <summary>The file the process mapped the library from, as the system lists it.</summary>
    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash > 0 && line.EndsWith("/" + FileName, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }
        return null;
    }
}
