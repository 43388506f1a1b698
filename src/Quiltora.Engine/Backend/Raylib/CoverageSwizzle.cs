using Raylib_cs;

namespace Quiltora.Engine;

/// <summary>
/// One-channel textures (<see cref="TextureFormat.Alpha"/>) go to the GPU as single-channel
/// images read as premultiplied white: every channel swizzled to the one stored. Raylib's own
/// grayscale swizzle keeps alpha at one, and Raylib-cs has no call for the GL parameter, so the
/// GL function is asked of the window library. Where it cannot be found the coverage is widened
/// to RGBA on upload, as before.
/// </summary>
internal sealed unsafe class CoverageSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int Red = 0x1903;
    private static readonly int[] Channels = [0x8E42, 0x8E43, 0x8E44, 0x8E45]; // GL_TEXTURE_SWIZZLE_R, G, B, A

    private readonly delegate* unmanaged[Cdecl]<int, int, int, void> texParameteri;

    private CoverageSwizzle(nint texParameteri)
    {
        this.texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)texParameteri;
    }

    public bool Available => texParameteri != null;

    /// <summary>Call once the window and its GL context are open.</summary>
    public static CoverageSwizzle Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new CoverageSwizzle(0);
        }
        try
        {
            var functions = WindowLibrary.Functions("GetWindowHandle", "glfwGetProcAddress");
            if (functions == null)
            {
                PlatformLog.Info("One-channel textures are widened to RGBA: the window library's GL loader was not found.");
                return new CoverageSwizzle(0);
            }
            var getProcAddress = (delegate* unmanaged[Cdecl]<byte*, nint>)functions["glfwGetProcAddress"];
            var name = "glTexParameteri\0"u8;
            fixed (byte* p = name)
            {
                return new CoverageSwizzle(getProcAddress(p));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or DllNotFoundException or EntryPointNotFoundException)
        {
            PlatformLog.Info($"One-channel textures are widened to RGBA: {e.Message}");
            return new CoverageSwizzle(0);
        }
    }

    /// <summary>Makes the single-channel texture read as (c, c, c, c).</summary>
    public void Apply(uint textureId)
    {
        Rlgl.EnableTexture(textureId);
        foreach (var channel in Channels)
        {
            texParameteri(Texture2D, channel, Red);
        }
        Rlgl.DisableTexture();
    }
}
